/*
 * Checks that rewarded videos pay out in the real city scene, and that the ad buttons and scripts
 * are wired into it once. Each test gets a kit from City, loads scene 2 and then compares the
 * saved money, the money label and the scene's objects. Money can be seeded in the store before
 * loading, as the label test does.
 */
using Curbside.Ads;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.Ads;

/// <summary>The rewarded-money button in the real city scene.</summary>
public sealed class CityRewardTests
{
    /// <summary>
    /// Puts the real city builder at index 2 in place of the kit's small scene, so it must run
    /// before Load(2). The scene is left unloaded and the caller disposes the kit.
    /// </summary>
    private static AdsSceneKit City()
    {
        var kit = new AdsSceneKit();
        kit.Engine.Scenes.Register(2, "City", CityScene.Build);
        return kit;
    }

    [Fact]
    public void After_a_reward_the_money_label_shows_the_bare_number_until_the_next_physics_step()
    {
        using var kit = City();
        kit.Store.setInt(Keys.Para, 1000);
        kit.Load(2);
        kit.Run(0.5);
        var label = kit.Scene.FindObjectOfType<GameManager>()!.ParaText;
        Assert.Equal("$1000", label.text);

        // The handler is called directly, so no video runs: 1000 plus 250 is saved as 1250.
        kit.Watch.HandleUserEarnedReward(kit.Controller.rewardedAd, new Reward("coins", 1));
        kit.Engine.Time.TimeScale = 0f; // a frame without a physics step
        kit.Engine.Frame(AdsSceneKit.Frame60);
        Assert.Equal("1250", label.text);
        Assert.Equal(1250, kit.Para);

        // With time moving again, one physics step rewrites the label with its dollar sign.
        kit.Engine.Time.TimeScale = 1f;
        kit.Engine.RunSteps(1);
        Assert.Equal("$1250", label.text);
    }

    [Fact]
    public void The_city_has_one_set_of_ads_with_the_video_buttons_in_the_offer_panel_and_the_pause_menu()
    {
        using var kit = City();
        kit.Load(2);
        var scene = kit.Scene;
        var gm = scene.FindObjectOfType<GameManager>()!;

        // Inactive objects are counted too, so a second copy hidden in a closed panel would fail
        // here.
        Assert.Single(scene.FindObjectsOfType<reklamkontrol>(includeInactive: true));
        Assert.Single(scene.FindObjectsOfType<watchad1>(includeInactive: true));
        Assert.Single(scene.FindObjectsOfType<AdPump>(includeInactive: true));
        Assert.Same(gm, kit.Watch.gameManager);
        Assert.Null(kit.Watch.aracModfiyeManager);
        Assert.NotNull(gm.ReklamPanel.Find("AdButtons/WatchAdButton"));
        Assert.NotNull(gm.ReklamPanel.Find("AdButtons/BonusVideoButton"));
        Assert.NotNull(scene.Find("PauseCanvas/PauseMenu/Panel/WatchAdForMoney"));
        Assert.Equal(AdsSetup.MoneyKey, kit.Watch.ParaPlayerPref);
        Assert.Equal(AdsSetup.MoneyKey, kit.Bonus.MoneyPrefsName);
    }

    [Fact]
    public void The_pause_menu_video_pays_while_the_game_is_paused()
    {
        using var kit = City();
        kit.Load(2);
        kit.Run(1.5);
        kit.Scene.Find("PauseButton")!.GetComponent<Button>()!.Press();
        kit.Run(0.1);
        Assert.Equal(0f, kit.Engine.Time.TimeScale);
        var button = kit.Scene.Find("PauseCanvas/PauseMenu/Panel/WatchAdForMoney")!.GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled);

        // The wait ends at the reward or more, and the exact check after it catches a double
        // payment.
        kit.WatchThrough(button.Press, () => kit.Para >= AdsSetup.WatchReward);
        Assert.Equal(AdsSetup.WatchReward, kit.Para);
    }
}
