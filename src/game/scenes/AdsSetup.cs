using Curbside.Ads;
using Curbside.Drive;
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Ads;

namespace Curbside.Scenes;

/// <summary>
/// The ads of a scene: the run's ad services (created once, here), and per scene the ad controller,
/// the two reward components, the pump that ticks the ad services, and the buttons that offer money
/// for a video.
/// </summary>
public static class AdsSetup
{
    /// <summary>Money key credited by both reward components.</summary>
    public const string MoneyKey = "Para";

    /// <summary>Paid by <see cref="watchad1"/> per watched video.</summary>
    public const int WatchReward = 250;

    /// <summary>Paid by <see cref="RewardAD"/> per completed mediated video.</summary>
    public const int BonusReward = 500;

    public const string MediatorSettingsFile = "admediator.json";

    /// <summary>Where the build puts the mediator's settings (next to the ad-unit ids).</summary>
    public static string MediatorSettingsPath => Path.Combine(AppContext.BaseDirectory, "platform", "ads", MediatorSettingsFile);

    /// <summary>
    /// The ad services of the run, made on first use: the build's ad-unit ids (checked, with a clear
    /// log line when the file is missing or malformed: ads then stay empty, the game goes on), the
    /// game's ad network (which fetches the next video as soon as one is closed, so the next press
    /// finds it ready), and the mediator with two networks of its own (it keeps them loaded itself). Services a host or a test
    /// has set beforehand are kept.
    /// </summary>
    public static AdOverlays EnsureServices(Engine engine) =>
        EnsureServices(engine, AdUnitIds.DefaultPath, MediatorSettingsPath);

    /// <summary>The same, reading the two settings files from the given places; <paramref name="tune"/> may change each network's options (tests use it for short videos).</summary>
    internal static AdOverlays EnsureServices(Engine engine, string adUnitsPath, string mediatorSettingsPath,
        Func<AdNetworkOptions, AdNetworkOptions>? tune = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<AdOverlays>() is { } ready)
            return ready;
        tune ??= static o => o;

        FirstUse(engine, () =>
        {
            var loaded = AdUnitIds.Load(adUnitsPath);
            if (loaded.Ids is { } ids)
                return ids;
            engine.Log.Warn($"{loaded.Error} No ads will load in this run.");
            return new AdUnitIds("", "", "");
        });

        Action<string> log = engine.Log.Write;
        var network = FirstUse(engine, () => new AdNetwork(tune(new AdNetworkOptions { Creatives = HouseAdCreatives.All, Name = "HouseAds", ReloadAfterClose = true }), log));
        var mediator = FirstUse(engine, () => new AdMediator(
            [
                new AdNetwork(tune(new AdNetworkOptions { Creatives = HouseAdCreatives.All, Name = "HouseAds", Seed = 11 }), log),
                new AdNetwork(tune(new AdNetworkOptions { Creatives = HouseAdCreatives.All, Name = "HouseAdsBackup", Seed = 12 }), log),
            ],
            mediatorSettingsPath,
            engine.Post,
            engine.Store.setInt,
            engine.Store.getInt,
            log));
        return FirstUse(engine, () => new AdOverlays(network, mediator));
    }

    // the ad services start with the first scene that shows ads, not at launch: one a host or a test set beforehand is kept
    private static T FirstUse<T>(Engine engine, Func<T> start) where T : class
    {
        if (engine.GetService<T>() is { } set) return set;
        var started = start();
        engine.SetService(started);
        return started;
    }

    /// <summary>
    /// Puts the ads into a scene: one "Ads" object with <see cref="reklamkontrol"/>, <see cref="watchad1"/>,
    /// <see cref="RewardAD"/> and <see cref="AdPump"/>; inside <paramref name="reklamPanel"/>'s "AdButtons"
    /// the two video buttons; and, when given, a standing watch-for-money button in <paramref name="extraParent"/>.
    /// Holds the scene's clicks while a full-screen ad is up. A second call on the same scene does nothing.
    /// The watch button is handed the scene's drive manager or garage manager (whichever it has) for its money label.
    /// </summary>
    public static void AttachTo(Scene scene, GameObject reklamPanel, GameObject? extraParent,
        GameManager? gameManager = null, AracModfiyeManager? garage = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(reklamPanel);
        if (scene.FindObjectOfType<AdPump>(includeInactive: true) is not null)
            return;

        var ads = EnsureServices(scene.Engine);

        var root = scene.Create("Ads");
        var controller = root.AddComponent<reklamkontrol>();
        var watch = root.AddComponent(new watchad1
        {
            ParaPlayerPref = MoneyKey, VerilicekPara = WatchReward, reklam = controller,
            gameManager = gameManager, aracModfiyeManager = garage,
        });
        var bonus = root.AddComponent(new RewardAD { MoneyPrefsName = MoneyKey, RewardAmount = BonusReward });
        root.AddComponent(new AdPump { Ads = ads });

        scene.Ui.Blocked = () => ads.BlocksInput;

        var buttons = reklamPanel.Find("AdButtons") ?? scene.Create("AdButtons", reklamPanel);
        var area = buttons.GetComponent<RectTransform>() ?? buttons.AddComponent(DefaultArea(reklamPanel));
        float w = Math.Max(320f, area.Width);
        Ui.Button(scene, buttons, "WatchAdButton", scene.T("ads.watch_video", watch.VerilicekPara), 0, 0, w, 72,
            UiPalette.Accent, watch.WatchKazanAd, InputAction.None, UiIcon.Video);
        Ui.Button(scene, buttons, "BonusVideoButton", scene.T("ads.bonus_video", bonus.RewardAmount), 0, 88, w, 72,
            UiPalette.SlateButton, bonus.AdReward, InputAction.None, UiIcon.Video);

        var ctrl = root.GetComponent<reklamkontrol>()!;
        if (extraParent is not null)
            StandingControl(scene, extraParent, watch);
        if (scene.Find("GarageCanvas/SettingsPanel") is { } settings)
            BannerControls(scene, settings, ctrl);

        // what sits under the top banner moves down while one shows
        var underBanner = new[] { "GarageCanvas/TruckTitle", "HUD/PauseButton" }
            .Select(path => scene.Find(path)?.GetComponent<RectTransform>())
            .OfType<RectTransform>()
            .ToArray();
        if (underBanner.Length > 0)
            root.AddComponent(new BannerClearance { Targets = underBanner });
    }

    /// <summary>
    /// The standing watch-for-money control. On a whole canvas (the garage's main interface) it is a
    /// compact video button beside the money counter; in a panel (the city's pause menu) it is a
    /// full-width row added at the panel's foot, the panel growing to hold it.
    /// </summary>
    private static void StandingControl(Scene scene, GameObject parent, watchad1 watch)
    {
        if (parent.GetComponent<Canvas>() is not null)
        {
            var o = Ui.Rect(scene, parent, "WatchAdForMoney", 312, 28, 124, 64);
            o.AddComponent(new Image { color = UiPalette.Accent, CornerRadius = 12f });
            o.AddComponent(new Button()).onClick.Add(watch.WatchKazanAd);
            Ui.Rect(scene, o, "Icon", 10, 14, 36, 36)
                .AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Video, IconColor = UiPalette.Ink, raycastTarget = false });
            Ui.Label(scene, o, "Label", scene.T("ads.reward", watch.VerilicekPara), 48, 0, 72, 64, 24, TextAlign.Center, UiPalette.Ink, bold: true);
            return;
        }

        var rect = parent.GetComponent<RectTransform>() ?? parent.AddComponent(new RectTransform { Width = 420, Height = 0 });
        float top = rect.Height;
        rect.Height += 88f;
        Ui.Button(scene, parent, "WatchAdForMoney", scene.T("ads.watch_ad", watch.VerilicekPara), 16, top, Math.Max(320f, rect.Width - 32f), 72,
            UiPalette.Accent, watch.WatchKazanAd, InputAction.None, UiIcon.Video);
    }

    /// <summary>The "Banner ads" switch in the settings panel's game section: on shows the banner, off hides it.</summary>
    private static void BannerControls(Scene scene, GameObject settings, reklamkontrol ctrl)
    {
        var (x, y) = SettingsPanel.BannerRow;
        var (button, state) = SettingsPanel.ValueRow(scene, settings, "BannerToggle", scene.T("ads.banner_ads"), x, y, () => { });
        var sw = button.GameObject.AddComponent(new BannerSwitch { Controller = ctrl, State = state, OnText = scene.T("garage.on"), OffText = scene.T("garage.off") });
        button.OnClick(sw.Toggle);
    }

    private static RectTransform DefaultArea(GameObject panel)
    {
        var p = panel.GetComponent<RectTransform>();
        float w = p is null ? 420f : Math.Max(320f, p.Width - 32f);
        float y = p is null ? 96f : Math.Max(16f, p.Height - 16f - 160f);
        return new RectTransform { X = 16f, Y = y, Width = w, Height = 160f };
    }
}

/// <summary>
/// Moves interface elements that share the top edge with the banner down below it while a banner
/// is on screen, and back when it goes.
/// </summary>
public sealed class BannerClearance : Component
{
    public RectTransform[] Targets = Array.Empty<RectTransform>();

    private float[] _baseY = Array.Empty<float>();
    private bool _moved;

    public override void Start()
    {
        _baseY = Targets.Select(t => t.Y).ToArray();
    }

    public override void LateUpdate()
    {
        var ads = AdOverlays.Of(Engine);
        float bottom = 0f;
        if (ads is not null)
        {
            // by index: a foreach over the list's interface would allocate an enumerator every frame
            var banners = ads.VisibleBanners;
            for (int i = 0; i < banners.Count; i++)
                if (banners[i].Position == AdPosition.Top)
                    bottom = Math.Max(bottom, banners[i].Rect.Y + banners[i].Rect.Height);
        }
        bool move = bottom > 0f;
        if (move == _moved)
            return;
        _moved = move;
        for (int i = 0; i < Targets.Length; i++)
            Targets[i].Y = move ? Math.Max(_baseY[i], bottom + 8f) : _baseY[i];
    }
}

/// <summary>The banner's on / off switch: shows whether a banner is up (or asked for) and turns it the other way.</summary>
public sealed class BannerSwitch : Component
{
    public reklamkontrol Controller = null!;
    public Text State = null!;
    public string OnText = "On", OffText = "Off";

    public bool On => Controller.bannerView is { IsDestroyed: false, LoadRequests: > 0 };

    public void Toggle()
    {
        if (On) Controller.hideBanner();
        else Controller.showBanner();
        Show();
    }

    public override void Update() => Show();

    private void Show()
    {
        string text = On ? OnText : OffText;
        if (State.text != text) State.text = text;
    }
}
