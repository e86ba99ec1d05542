using System.Globalization;
using Curbside.Drive;
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.State;

namespace Curbside.Ads;

/// <summary>
/// The watch-and-earn button: asks the scene's ad controller for its rewarded video and pays
/// <see cref="VerilicekPara"/> into <see cref="ParaPlayerPref"/> when the network reports the reward
/// earned, then shows the new money in the running scene's money label.
/// </summary>
public sealed class watchad1 : Component
{
    public GameManager? gameManager;
    public AracModfiyeManager? aracModfiyeManager;
    public reklamkontrol reklam = null!;
    public string ParaPlayerPref = "";
    public int VerilicekPara;

    private Engine? _engine;
    private RewardedAd? _subscribedTo;
    private volatile bool _ended;

    public override void Start()
    {
        // the scene set-up hands these over; a scene that does not is searched
        reklam ??= FindObjectOfType<reklamkontrol>()!;
        gameManager ??= FindObjectOfType<GameManager>();
        aracModfiyeManager ??= FindObjectOfType<AracModfiyeManager>();
        _engine = Engine;
        _subscribedTo = reklam.rewardedAd;
        _subscribedTo.OnUserEarnedReward += HandleUserEarnedReward;
    }

    public void WatchKazanAd()
    {
        reklam.UserChoseToWatchAd();
    }

    /// <summary>
    /// Raised by the ad network on one of its worker threads: the credit, the label and the log
    /// line are handed to the main loop, where every other write of the money happens.
    /// </summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        var engine = _engine;
        if (engine is null || _ended)
            return;
        engine.Post(CreditReward);
    }

    private void CreditReward()
    {
        // The scene may have been replaced while the notification was on its way.
        if (_ended || GameObject.IsDestroyed || Scene.IsUnloaded)
            return;

        int money = Store.getInt(ParaPlayerPref);
        Store.setInt(ParaPlayerPref, money + VerilicekPara);

        var label = Scenes.Active?.BuildIndex == 2 ? gameManager?.ParaText : aracModfiyeManager?.ParaText;
        string para = Store.getInt(Keys.Para).ToString(CultureInfo.InvariantCulture);
        if (label is not null)
            label.text = para;
        Log(para);
    }

    public override void OnDestroy()
    {
        _ended = true;
        if (_subscribedTo is { } ad)
            ad.OnUserEarnedReward -= HandleUserEarnedReward;
        _subscribedTo = null;
    }
}
