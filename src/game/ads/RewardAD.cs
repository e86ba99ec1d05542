using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Scenes;

namespace Curbside.Ads;

/// <summary>
/// The mediated reward: shows the mediation service's rewarded videos and interstitials, and pays
/// <see cref="RewardAmount"/> into <see cref="MoneyPrefsName"/> for every video watched through.
/// The money labels of the garage and the city pick the new value up by themselves.
/// </summary>
public sealed class RewardAD : Component
{
    public string MoneyPrefsName = "";
    public int RewardAmount;

    private AdMediator? _mediator;
    private bool _ended;

    public override void Awake()
    {
        _mediator = AdsSetup.EnsureServices(Engine).Mediator;
    }

    public override void Start()
    {
        _mediator?.Initialize();
        _mediator?.SetUserConsent(true);
    }

    public void AdReward()
    {
        _mediator?.ShowRewardedVideo(OnRewardedClosed);
    }

    public void ADInterstitial()
    {
        _mediator?.ShowInterstitial(OnInterstitialClosed);
    }

    public void CompleteMethod(bool completed, string advertiser)
    {
        Log("Fonksiyon çalışıyor");
        Log("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        if (!completed)
        {
            Log("reklam yüklenmedi veya iptal edildi.");
            return;
        }
        int money = Store.getInt(MoneyPrefsName);
        Store.setInt(MoneyPrefsName, money + RewardAmount);
        Log("ödül verildi sorun yok.");
    }

    public void InterstitialClosed(string advertiser)
    {
        Log("Interstitial closed from: " + advertiser + " -> Resume Game ");
    }

    // The mediator hands its callbacks to the main loop; a callback for a video of a scene that
    // has since been replaced is dropped with it.
    private void OnRewardedClosed(bool completed, string advertiser) =>
        OnMain(() => CompleteMethod(completed, advertiser));

    private void OnInterstitialClosed(string advertiser) =>
        OnMain(() => InterstitialClosed(advertiser));

    private void OnMain(Action action)
    {
        if (_ended)
            return;
        var engine = Engine;
        if (engine.IsMainThread)
        {
            action();
            return;
        }
        engine.Post(() =>
        {
            if (!_ended)
                action();
        });
    }

    public override void OnDestroy()
    {
        _ended = true;
    }
}
