using System.Net.Sockets;
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Net;
using Curbside.Promo;
using Curbside.Scenes;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Promo;

/// <summary>The panels as the garage gets them: its controls, the catalogue address of the run, our own service.</summary>
public sealed class PromoSetupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so engine, opened links and
    /// catalogue service are not shared between cases. Disposing the harness leaves the panel scene
    /// first, then stops the catalogue service if one was started.
    /// </summary>
    private readonly PanelHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A garage stand-in: a canvas holding a hidden MoreGamesButton (or none), with the promo set-up attached.</summary>
    private void LoadGarage(bool withButton)
    {
        _game.Engine.Scenes.Register(PanelHarness.PanelScene, "Garage", scene =>
        {
            var canvas = PanelHarness.Canvas(scene);
            if (withButton)
            {
                var button = scene.Create("MoreGamesButton", canvas);
                button.AddComponent(new RectTransform { X = 24, Y = 24, Width = 200, Height = 64 });
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                // Hidden on purpose: the test of the control expects it active after the load, so
                // the set-up has to show it.
                button.SetActive(false);
            }
            PromoSetup.AttachTo(scene, canvas);
        });
        _game.Engine.Scenes.LoadScene(PanelHarness.PanelScene);
    }

    /// <summary>
    /// Looked up afresh on each use, so after a scene reload it yields the new scene's panel.
    /// Inactive objects are included because the list starts hidden.
    /// </summary>
    private AppSystem MoreGames => _game.Scene.FindObjectOfType<AppSystem>(includeInactive: true)!;
    private AppSystemX FreeMoney => _game.Scene.FindObjectOfType<AppSystemX>(includeInactive: true)!;

    /// <summary>
    /// With false the garage has no button, yet the test still finds an active "MoreGamesButton",
    /// so the set-up must supply one under that name.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_more_games_control_opens_the_list_filled_from_our_own_catalogue_service(bool garageHasButton)
    {
        LoadGarage(garageHasButton);
        var service = _game.Engine.GetService<EmbeddedPromoCatalog>()!;
        Assert.True(service.IsRunning);
        Assert.Equal(service.BaseUrl, MoreGames.appSystemURL);
        Assert.Equal(service.BaseUrl, FreeMoney.appSystemURL);

        var control = _game.Scene.Find("MoreGamesButton")!;
        Assert.True(control.ActiveInHierarchy);
        Assert.False(MoreGames.GameObject.ActiveSelf);
        Assert.Empty(MoreGames.appNames); // the list loads when the panel first shows

        control.GetComponent<Button>()!.Press();
        Assert.True(MoreGames.GameObject.ActiveInHierarchy);
        int apps = PromoCatalogService.DefaultCatalogue.Count;
        Assert.True(_game.Pump(() => PanelHarness.Rows(MoreGames.Content).Count == apps && PanelHarness.Rows(FreeMoney.Content).Count == apps));
        Assert.Equal("Bakery Bu.", PanelHarness.RowName(PanelHarness.Rows(MoreGames.Content)[0]));
        Assert.Equal("Street Sweeper Simulator: City.", PanelHarness.RowName(PanelHarness.Rows(FreeMoney.Content)[4]));
        Assert.Equal(128, PanelHarness.RowSprite(PanelHarness.Rows(MoreGames.Content)[0]).Texture.Width);
        Assert.Equal(1, PanelHarness.RowSprite(PanelHarness.Rows(MoreGames.Content)[0]).Texture.Version);

        PanelHarness.RowButton(PanelHarness.Rows(MoreGames.Content)[2]).Press();
        // The opened link and the click reported to the service are awaited separately, so the
        // test relies on no order between them.
        Assert.True(_game.Pump(() => _game.Opened.Count == 1));
        Assert.Equal(["market://details?id=com.curbside.dumpsterduel"], _game.Opened);
        Assert.True(_game.Pump(() => service.Service.Clicks.Count == 1));
        Assert.Equal(["com.curbside.dumpsterduel"], service.Service.Clicks);
    }

    [Fact]
    public void The_free_money_control_shows_its_panel_where_it_was_set_up()
    {
        LoadGarage(withButton: true);
        var panel = FreeMoney;
        // Step holds game time still while a request is under way. An active button is not enough:
        // scheduled calls must also have run out before the panel is opened.
        Assert.True(_game.Step(() => panel.dfmButton.ActiveInHierarchy && !_game.Scene.PendingCalls().Any()));
        Assert.False(panel.dfmPanel.ActiveSelf);

        panel.dfmButton.GetComponent<Button>()!.Press();

        Assert.True(panel.dfmPanel.ActiveInHierarchy);
        Assert.Equal(panel.kayitdfmpanel, PromoPanelKit.GetPosition(panel.dfmPanel));
        Assert.Equal(Vector3.Zero, panel.kayitdfmpanel);
        // The open panel lies over the garage's controls: a click on MoreGamesButton's place reaches the panel.
        var hit = _game.Scene.Ui.HitTest(new Vector2(100, 50), out bool overUi);
        Assert.True(overUi);
        Assert.NotEqual(_game.Scene.Find("MoreGamesButton")!.GetComponent<Button>(), hit);
    }

    [Fact]
    public void Escape_closes_the_free_money_panel_only_once_it_has_been_opened()
    {
        LoadGarage(withButton: true);
        var panel = FreeMoney;
        // Counted after the garage has loaded, so only loads asked for by Escape can change the
        // figure.
        int loads = _game.Engine.Scenes.LoadRequests.Count;
        Assert.True(_game.Pump(() => PanelHarness.Rows(panel.Content).Count > 0));
        Assert.True(panel.dfmPanel.ActiveInHierarchy); // out of view, but active

        PressEscape();
        Assert.Equal(loads, _game.Engine.Scenes.LoadRequests.Count);

        Assert.True(_game.Step(() => panel.dfmButton.ActiveInHierarchy && !_game.Scene.PendingCalls().Any()));
        panel.dfmButton.GetComponent<Button>()!.Press();
        PressEscape();
        Assert.Equal("MainMenu", _game.Scene.Name);
        Assert.Equal(loads + 1, _game.Engine.Scenes.LoadRequests.Count);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a second call counts as
    /// a new press.
    /// </summary>
    private void PressEscape()
    {
        _game.Engine.Input.SetKey(Key.Escape, true);
        _game.Engine.Frame(1.0 / 60.0);
        _game.Engine.Input.SetKey(Key.Escape, false);
        _game.Engine.Frame(1.0 / 60.0);
    }

    [Fact]
    public void A_configured_address_is_used_and_our_own_service_is_not_started()
    {
        // Set before the load because the address is chosen while the scene is built. The test
        // waits for no reply, so nothing has to answer there.
        _game.Engine.SetService(new PromoSettings(new Uri("http://127.0.0.1:9/promo/list.php")));
        LoadGarage(withButton: true);

        Assert.Equal("http://127.0.0.1:9/promo/list.php", MoreGames.appSystemURL);
        Assert.Equal("http://127.0.0.1:9/promo/list.php", FreeMoney.appSystemURL);
        Assert.Null(_game.Engine.GetService<EmbeddedPromoCatalog>());
    }

    [Fact]
    public void Our_own_service_starts_once_per_run_and_stops_when_disposed()
    {
        LoadGarage(withButton: true);
        var service = _game.Engine.GetService<EmbeddedPromoCatalog>()!;
        _game.Engine.Scenes.LoadScene(PanelHarness.PanelScene); // the garage again
        Assert.Same(service, _game.Engine.GetService<EmbeddedPromoCatalog>());
        Assert.Equal(service.BaseUrl, MoreGames.appSystemURL);

        // Read while the service still runs; the refused connection below then shows that this
        // port was let go.
        int port = service.Service.Port;
        _game.Engine.Scenes.LoadScene(0);
        service.Dispose();
        Assert.False(service.IsRunning);
        using var probe = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", port));
    }
}
