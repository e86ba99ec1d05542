using Curbside.Ads;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Ads;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Ads;

/// <summary>
/// A headless engine over a real save store, with the run's ad services made by
/// <see cref="AdsSetup.EnsureServices(Engine)"/> (short loads and videos) and small scenes:
/// 0 a garage-like scene and 2 a city-like one, each with a ReklamPanel holding "AdButtons",
/// wired by <see cref="AdsSetup.AttachTo"/>; 1 an empty scene without ads.
/// </summary>
internal sealed class AdsSceneKit : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;
    public const double LoadSeconds = 0.25;
    public const double VideoSeconds = 0.5;

    private readonly string _dir = AdTestKit.TempDir();
    private readonly GameWorld _world = new(realScenes: false, log: _ => { });

    public AdsSceneKit(double fillRate = 1.0, int extraWatchButtons = 0)
    {
        File.WriteAllText(UnitIdsPath, $$"""
            { "Rewardid": "{{AdTestKit.RewardedUnit}}", "interstitialid": "{{AdTestKit.InterstitialUnit}}", "bannerid": "{{AdTestKit.BannerUnit}}" }
            """);
        Ads = AdsSetup.EnsureServices(Engine, UnitIdsPath, Path.Combine(_dir, "no-mediator-settings.json"), o => o with
        {
            LoadLatencySeconds = LoadSeconds,
            RewardedSeconds = VideoSeconds,
            InterstitialCloseDelaySeconds = 0.2,
            FillRate = fillRate,
        });
        ExtraWatchButtons = extraWatchButtons;
        Engine.Scenes.Register(0, "MainMenu", s => Build(s, city: false));
        Engine.Scenes.Register(1, "Loading", _ => { });
        Engine.Scenes.Register(2, "City", s => Build(s, city: true));
    }

    public string UnitIdsPath => Path.Combine(_dir, "adunits.json");
    public SaveStore Store => _world.Store;
    public Platform.Engine Engine => _world.Engine;
    public AdOverlays Ads { get; }
    public AdNetwork Network => Ads.Network;
    public AdMediator Mediator => Ads.Mediator!;
    public int ExtraWatchButtons { get; set; }

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene loaded");
    public reklamkontrol Controller => Scene.FindObjectOfType<reklamkontrol>()!;
    public watchad1 Watch => Scene.FindObjectOfType<watchad1>()!;
    public RewardAD Bonus => Scene.FindObjectOfType<RewardAD>()!;
    public int Para => Store.getInt(Keys.Para);

    public Scene Load(int index)
    {
        Engine.Scenes.LoadScene(index);
        return Scene;
    }

    public void Run(double seconds) => Engine.RunSeconds(seconds, Frame60);

    public IReadOnlyList<string> LogSince(long mark) => Engine.Log.Since(mark);

    /// <summary>
    /// Runs 1/60 s frames until the condition holds, and after each frame waits until the ad networks have
    /// delivered every notification they raised in it, so a notification always reaches the game in the
    /// frame after the one that raised it, however busy the machine. False after <paramref name="maxSeconds"/>
    /// of frames, or when a notification is not delivered within <see cref="AdTestKit.WaitMs"/>.
    /// </summary>
    public bool RunUntil(Func<bool> done, double maxSeconds = 20)
    {
        int maxFrames = (int)Math.Ceiling(maxSeconds / Frame60);
        for (int frame = 0; !done(); frame++)
        {
            if (frame == maxFrames)
                return false;
            Engine.Frame(Frame60);
            if (!Ads.WaitForNotifications(AdTestKit.WaitMs))
                return false;
        }
        return true;
    }

    /// <summary>Watches the controller's video through: press, wait for the countdown and the reward, close.</summary>
    public void WatchThrough(Action press, Func<bool> paid)
    {
        press();
        Assert.NotNull(Ads.CurrentOverlay);
        Assert.True(RunUntil(paid), "the reward never arrived");
        Assert.True(Ads.PressClose());
        Run(0.1);
    }

    private void Build(Scene scene, bool city)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new RectTransform { Width = Canvas.Width, Height = Canvas.Height });
        var label = scene.Create("ParaText", canvas);
        label.AddComponent(new RectTransform { X = 24, Y = 24, Width = 300, Height = 60 });
        var paraText = label.AddComponent(new Text { text = "" });

        if (city)
        {
            var gm = scene.Create("GameManager").AddComponent<GameManager>();
            gm.ParaText = paraText;
        }

        var panel = scene.Create("ReklamPanel", canvas);
        panel.AddComponent(new RectTransform { X = 390, Y = 160, Width = 500, Height = 400 });
        var buttons = scene.Create("AdButtons", panel);
        buttons.AddComponent(new RectTransform { X = 16, Y = 200, Width = 468, Height = 160 });
        panel.SetActive(false);

        for (int i = 0; i < ExtraWatchButtons; i++)
            scene.Create("ExtraWatch" + i).AddComponent(new watchad1 { ParaPlayerPref = Keys.Para, VerilicekPara = AdsSetup.WatchReward });

        var menu = scene.Create("Menu", canvas);
        menu.AddComponent(new RectTransform { X = 24, Y = 600, Width = 400, Height = 80 });

        AdsSetup.AttachTo(scene, panel, menu);
    }

    public void Dispose()
    {
        _world.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
