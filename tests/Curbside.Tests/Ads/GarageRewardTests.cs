/*
 * Runs the garage's three ad entry points in the real scene: the offer for a truck the player
 * can't afford, the banner switch, and the standing video button. Garage returns a kit whose scene
 * is loaded and has run for half a second. The tests then press buttons, advance frames and
 * compare money, labels and overlays.
 */
using Curbside.Ads;
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.Ads;

/// <summary>The ads in the real garage scene.</summary>
public sealed class GarageRewardTests
{
    /// <summary>
    /// Registration comes before Load(0) so that the real garage is built. The half second of
    /// frames outlasts the kit's 0.25 s ad load.
    /// </summary>
    private static AdsSceneKit Garage()
    {
        var kit = new AdsSceneKit();
        kit.Engine.Scenes.Register(0, "MainMenu", GarageScene.Build);
        kit.Load(0);
        kit.Run(0.5);
        return kit;
    }

    [Fact]
    public void Money_short_for_a_truck_opens_the_offer_whose_video_pays_into_the_garage_label()
    {
        using var kit = Garage();
        var manager = kit.Scene.FindObjectOfType<AracModfiyeManager>()!;
        Assert.Same(manager, kit.Watch.aracModfiyeManager);
        Assert.Null(kit.Watch.gameManager);

        manager.SonrakiBtn();
        manager.AracKilit();
        Assert.True(manager.ReklamPanel.ActiveSelf);
        var watch = manager.ReklamPanel.Find("AdButtons/WatchAdButton")!.GetComponent<Button>()!;
        // Marked before the video starts, so the log check sees only lines written from here on.
        long mark = kit.Engine.Log.Count;

        kit.WatchThrough(watch.Press, () => kit.Para == 1000 + AdsSetup.WatchReward);
        Assert.Equal("1250", manager.ParaText.text);
        Assert.Contains("1250", kit.LogSince(mark));
    }

    [Fact]
    public void The_banner_switch_shows_one_banner_and_the_truck_name_steps_below_it()
    {
        using var kit = Garage();
        var title = kit.Scene.Find("GarageCanvas/TruckTitle")!.GetComponent<RectTransform>()!;
        // Kept from before the banner shows, to prove the title returns to exactly this height.
        float y = title.Y;
        var toggle = kit.Scene.Find("GarageCanvas/SettingsPanel/BannerToggle")!.GetComponent<Button>()!;
        var state = kit.Scene.Find("GarageCanvas/SettingsPanel/BannerToggle/State")!.GetComponent<Text>()!;
        kit.Scene.Find("GarageCanvas/SettingsPanel")!.SetActive(true);
        kit.Run(0.1);
        Assert.Equal("Off", state.text);

        toggle.Press();
        kit.Run(0.5);
        var banner = Assert.Single(kit.Ads.VisibleBanners);
        // Y grows downwards, so the title must start at or below the banner's bottom edge.
        Assert.True(title.Y >= banner.Rect.Y + banner.Rect.Height);
        Assert.Equal("On", state.text);

        toggle.Press();
        kit.Run(0.1);
        Assert.Equal("Off", state.text);
        Assert.Empty(kit.Ads.VisibleBanners);
        Assert.Equal(y, title.Y);
    }

    [Fact]
    public void The_standing_control_beside_the_money_plays_a_video_and_clicks_are_held_while_it_runs()
    {
        using var kit = Garage();
        var standing = kit.Scene.Find("GarageCanvas/WatchAdForMoney")!.GetComponent<Button>()!;
        standing.Press();
        Assert.True(kit.Ads.BlocksInput);
        Assert.True(kit.Scene.Ui.Blocked!());
        // Runs 0.1 s past the 0.5 s video, so the reward is earned before the overlay is closed.
        kit.Run(AdsSceneKit.VideoSeconds + 0.1);
        kit.Scene.FindObjectOfType<AdPump>()!.CloseOverlay();
        // After one more frame the payment must be saved and the input block lifted.
        kit.Engine.Frame(AdsSceneKit.Frame60);
        Assert.Equal(1000 + AdsSetup.WatchReward, kit.Para);
        Assert.False(kit.Scene.Ui.Blocked!());
    }
}
