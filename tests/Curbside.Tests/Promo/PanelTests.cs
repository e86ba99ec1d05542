/*
 * Runs the promo panel in a headless engine against a loopback HTTP server and checks what it
 * shows, logs, requests and opens. A test first registers the replies, then opens the panel, which
 * starts the catalogue request, and pumps the game until a condition holds. Where something must
 * not happen, or must happen exactly so often, it then lets the game settle before counting. The
 * server and the game are fields, and xUnit builds a new instance for each test case, so requests,
 * log lines and opened links start empty each time.
 */
using System.Numerics;
using System.Text;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.Promo;
using Curbside.Scenes;

namespace Curbside.Tests.Promo;

/// <summary>The "More games" panel against a real loopback catalogue, on the headless engine.</summary>
public sealed class PanelTests : IDisposable
{
    private readonly PanelServer _server = new();
    private readonly PanelHarness _game = new();

    /// <summary>
    /// The harness gets a delegate, not a value, so whenever it asks it sees whether the server is
    /// holding a reply at that moment.
    /// </summary>
    public PanelTests() => _game.Holding = () => _server.Holding;

    /// <summary>
    /// The game goes down first, while the server its requests point at is still up.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The reply is registered before the panel is created, because opening the panel starts the
    /// request. The caller still has to pump before any result shows.
    /// </summary>
    private AppSystem Open(string reply, int status = 200)
    {
        _server.Apps(reply, status);
        return _game.MoreGames(_server.ServiceUrl);
    }

    /// <summary>
    /// Returns true as soon as there are enough rows, so it does not rule out a row too many. Tests
    /// that need an exact count settle and count again.
    /// </summary>
    private bool WaitForRows(AppSystem panel, int rows) => _game.Pump(() => PanelHarness.Rows(panel.Content).Count >= rows);

    /// <summary>
    /// This only proves that the request reached the server, not that the panel has handled the
    /// answer, so callers settle afterwards.
    /// </summary>
    private void WaitForReply() => Assert.True(_game.Pump(() => _server.Count("getApps") == 1));

    /// <summary>
    /// The number of rows is the number of whole threes. Eight pieces give records 0 and 1, and the
    /// leftover package and name without an icon link are dropped. Six pieces and a trailing
    /// separator split into seven, which is still two rows.
    /// </summary>
    [Theory]
    [InlineData(7, false, 2)]
    [InlineData(8, false, 2)]
    [InlineData(9, false, 3)]
    [InlineData(6, true, 2)] // a trailing separator adds one empty piece
    [InlineData(3, false, 1)]
    public void Pieces_are_read_in_threes_and_each_record_gets_one_row(int pieces, bool trailing, int rows)
    {
        // Piece i belongs to record i / 3, and i % 3 picks its field. Piece 7, for example, is the
        // name "App 2".
        var parts = Enumerable.Range(0, pieces).Select(i => (i % 3) switch
        {
            0 => $"pkg.{i / 3}",
            1 => $"App {i / 3}",
            _ => _server.Icon(i / 3),
        });
        var panel = Open("APPS:" + string.Join("<->", parts) + (trailing ? "<->" : ""));

        Assert.True(WaitForRows(panel, rows));
        // Rows beyond the expected number, or a late icon request, get time to appear before the
        // exact counts below.
        _game.Settle();

        var built = PanelHarness.Rows(panel.Content);
        Assert.Equal(rows, built.Count);
        Assert.Equal(Enumerable.Range(0, rows).Select(k => $"App {k}"), built.Select(PanelHarness.RowName));
        Assert.Equal(Enumerable.Range(0, rows).Select(k => $"/icons/{k}.png"), _server.IconPaths);
        Assert.Equal(Enumerable.Range(0, rows).Select(k => $"market://details?id=pkg.{k}"), panel.appLinks);
        // The platform's name is logged once for each record, so the count of these lines follows
        // the rows.
        Assert.Equal(rows, _game.Lines.Count(l => l == "android"));
        Assert.Equal(rows, panel.icons.Count);
        Assert.False(panel.status.GameObject.ActiveSelf);
        Assert.Equal("", panel.status.text);
        // The grid's own height plus the margin below it.
        Assert.Equal(panel.Content.GameObject.GetComponent<GridLayout>()!.minHeight + 90f, panel.Content.Height);
    }

    /// <summary>
    /// None of these replies contains "&lt;-&gt;", and that is what makes them failures: the text
    /// does not split into at least two pieces. The header makes no difference, as the first and
    /// third cases carry it. A reply with a single separator is already accepted, as the two-piece
    /// test shows.
    /// </summary>
    [Theory]
    [InlineData("APPS:")] // exactly the header: one empty piece
    [InlineData("APP")]
    [InlineData("APPS:an error page without separators")]
    [InlineData("")]
    public void A_failed_fetch_shows_the_error_and_requests_no_icon(string reply)
    {
        var panel = Open(reply);
        Assert.True(_game.Pump(() => panel.status.text == "Error! Data is not received"));
        _game.Settle();

        // The log gets the Turkish line and the player sees the English one. Counting after the
        // settle shows that the failure is reported once.
        Assert.Equal(1, _game.Lines.Count(l => l == "Hata. Veriler çekilemedi"));
        Assert.True(panel.status.GameObject.ActiveSelf);
        Assert.Empty(panel.appPackages);
        Assert.Empty(panel.appLinks);
        Assert.Empty(panel.appNames);
        Assert.Empty(panel.appIconLinks);
        Assert.Empty(_server.IconPaths);
        Assert.Empty(PanelHarness.Rows(panel.Content));
    }

    /// <summary>
    /// One separator is enough for the fetch to succeed, but two pieces make 2 / 3 = 0 records. The
    /// panel therefore keeps the status text it was set up with, still visible, and logs no
    /// failure.
    /// </summary>
    [Fact]
    public void Two_pieces_are_an_empty_catalogue_without_rows_or_error()
    {
        var panel = Open("APPS:a<->b");
        // Neither a row nor a new status text will appear here, so the arrival of the request is
        // the only event to wait for.
        WaitForReply();
        _game.Settle();

        Assert.Equal(PromoSetup.MoreGamesStatus, panel.status.text);
        Assert.True(panel.status.GameObject.ActiveSelf);
        Assert.DoesNotContain("Hata. Veriler çekilemedi", _game.Lines);
        Assert.Empty(PanelHarness.Rows(panel.Content));
        Assert.Empty(_server.IconPaths);
    }

    /// <summary>
    /// The text splits into "", "pkg.0", "App 0" and the icon address. Four pieces give one record
    /// made of the first three, and the real icon address is left over, so the server sees no icon
    /// request.
    /// </summary>
    [Fact]
    public void A_separator_right_after_the_header_shifts_every_field_by_one()
    {
        string icon = _server.Icon(0);
        var panel = Open("APPS:<->pkg.0<->App 0<->" + icon);
        Assert.True(WaitForRows(panel, 1));

        // Record 0: empty package, the package as its name, the name as its icon link (not an address).
        Assert.Equal([""], panel.appPackages);
        Assert.Equal(["market://details?id="], panel.appLinks);
        Assert.Equal("pkg.0", PanelHarness.RowName(PanelHarness.Rows(panel.Content)[0]));
        Assert.Equal(["App 0"], panel.appIconLinks);
        Assert.Empty(_server.IconPaths);
        Assert.Equal(128, PanelHarness.RowSprite(PanelHarness.Rows(panel.Content)[0]).Texture.Width);
    }

    /// <summary>
    /// The body alone decides whether a catalogue is read. The HTTP status plays no part, so a 500
    /// with records still gives rows.
    /// </summary>
    [Fact]
    public void An_error_status_whose_body_holds_the_separator_is_read_like_any_reply()
    {
        var panel = Open(PanelServer.Reply(("pkg.0", "App 0", _server.Icon(0))), status: 500);
        Assert.True(WaitForRows(panel, 1));
        Assert.Equal(["pkg.0"], panel.appPackages);
    }

    [Fact]
    public void A_refused_connection_is_a_failed_fetch()
    {
        var panel = _game.MoreGames(PanelHarness.ClosedPortUrl());
        Assert.True(_game.Pump(() => panel.status.text == "Error! Data is not received"));

        // Two layers report the same failure: the panel with its own line, and PromoHttp with the
        // request that failed. No fault is counted in an engine handler.
        Assert.Equal(1, _game.Lines.Count(l => l == "Hata. Veriler çekilemedi"));
        Assert.Contains(_game.Lines, l => l.StartsWith("PromoHttp: POST http://127.0.0.1:", StringComparison.Ordinal) && l.Contains("failed"));
        Assert.Equal(0, _game.Engine.HandlerFaults);
    }

    [Fact]
    public void Icons_become_whole_texture_sprites_and_a_body_that_is_not_an_image_still_gives_a_row()
    {
        string broken = _server.File("/icons/0.png", "text/html", Encoding.UTF8.GetBytes("<html>moved</html>"));
        string good = _server.Icon(1, TestImages.Png(20, 12));
        var panel = Open(PanelServer.Reply(("pkg.0", "App 0", broken), ("pkg.1", "App 1", good)));
        Assert.True(WaitForRows(panel, 2));

        var rows = PanelHarness.Rows(panel.Content);
        Sprite placeholder = PanelHarness.RowSprite(rows[0]);
        // Version 0 marks a texture that no image was loaded into, so this row still has its blank
        // 128 by 128 placeholder.
        Assert.Equal((128, 128, 0), (placeholder.Texture.Width, placeholder.Texture.Height, placeholder.Texture.Version));
        Assert.Equal(new Vector4(0, 0, 128, 128), placeholder.Rect);

        Sprite icon = PanelHarness.RowSprite(rows[1]);
        Assert.Equal((20, 12), (icon.Texture.Width, icon.Texture.Height));
        Assert.Equal(new Vector4(0, 0, 20, 12), icon.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), icon.Pivot);
        Assert.Equal(100f, icon.PixelsPerUnit);
        // Pixel (3, 2) of the served image is (3, 2, 200, 255).
        Assert.Equal(new byte[] { 3, 2, 200, 255 }, icon.Texture.Rgba.AsSpan((2 * 20 + 3) * 4, 4).ToArray());
        // The list keeps one texture per row in row order, placeholders included.
        Assert.Equal([placeholder.Texture, icon.Texture], panel.icons);
        Assert.Contains(_game.Lines, l => l.Contains("is not a PNG or JPEG image"));
    }

    /// <summary>
    /// The scheme is checked before anything is sent. The refused link leaves its row with the
    /// untouched placeholder, and the second record shows that the panel carries on with the next
    /// icon.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname", "file")]
    [InlineData("ftp://127.0.0.1/icon.png", "ftp")]
    public void Only_http_and_https_icons_are_fetched_and_the_row_is_built_all_the_same(string link, string scheme)
    {
        var panel = Open(PanelServer.Reply(("pkg.0", "App 0", link), ("pkg.1", "App 1", _server.Icon(1))));
        Assert.True(WaitForRows(panel, 2));

        Assert.Equal(["/icons/1.png"], _server.IconPaths);
        Assert.Equal(0, PanelHarness.RowSprite(PanelHarness.Rows(panel.Content)[0]).Texture.Version);
        Assert.Contains($"PromoHttp: not requesting a {scheme}: address, only http and https are fetched", _game.Lines);
    }

    /// <summary>
    /// The same scheme rule covers the catalogue post. Its refusal reaches the panel as an ordinary
    /// failed fetch, with the same status text.
    /// </summary>
    [Fact]
    public void A_catalogue_address_that_is_not_http_is_a_failed_fetch_without_traffic()
    {
        var panel = _game.MoreGames("file:///etc/passwd");
        Assert.True(_game.Pump(() => panel.status.text == "Error! Data is not received"));
        Assert.Contains("PromoHttp: not requesting a file: address, only http and https are fetched", _game.Lines);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// Nine characters or fewer stay whole. A longer name keeps its first nine, loses the ninth if
    /// that is a space, and gets a full stop: "Dumpster Duel" is cut to "Dumpster " and ends as
    /// "Dumpster.". The count is in characters, not bytes, so "Çöp Ustası" has ten.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHI", "ABCDEFGHI")]
    [InlineData("ABCDEFGHIJ", "ABCDEFGHI.")]
    [InlineData("Dumpster Duel", "Dumpster.")]
    [InlineData("ABCDEFGH IJ", "ABCDEFGH.")] // a space as the ninth character goes
    [InlineData("ABCDEFG  IJ", "ABCDEFG .")] // only that one space
    [InlineData("", "")]
    [InlineData("Çöp Ustası", "Çöp Ustas.")]
    public void Names_are_cut_to_nine_characters(string name, string shown)
    {
        var panel = Open(PanelServer.Reply(("pkg.0", name, _server.Icon(0))));
        Assert.True(WaitForRows(panel, 1));
        Assert.Equal(shown, PanelHarness.RowName(PanelHarness.Rows(panel.Content)[0]));
        // Only the row's label is shortened, the panel's own list keeps the full name.
        Assert.Equal([name], panel.appNames);
    }

    [Fact]
    public void Rows_are_built_one_at_a_time_in_order_and_a_slow_icon_holds_the_next()
    {
        // The hold has to be in place before the panel opens, or the icon could be answered before
        // the test looks.
        _server.Hold("/icons/1.png");
        var panel = Open(_server.ReplyWithApps(3));
        // A held request is already recorded when it arrives. After the settle, the missing
        // request for icon 2 shows that downloads do not run side by side.
        Assert.True(_game.Pump(() => _server.IconPaths.Count == 2));
        _game.Settle();

        Assert.Single(PanelHarness.Rows(panel.Content));
        Assert.Equal(["/icons/0.png", "/icons/1.png"], _server.IconPaths);

        _server.Release("/icons/1.png");
        Assert.True(WaitForRows(panel, 3));
        _game.Settle();
        Assert.Equal(["/icons/0.png", "/icons/1.png", "/icons/2.png"], _server.IconPaths);
        Assert.Equal(["App 0", "App 1", "App 2"], PanelHarness.Rows(panel.Content).Select(PanelHarness.RowName));
    }

    [Fact]
    public void A_press_reports_the_click_then_opens_that_rows_store_page_and_a_second_press_meanwhile_does_nothing()
    {
        var panel = Open(_server.ReplyWithApps(2));
        Assert.True(WaitForRows(panel, 2));
        var rows = PanelHarness.Rows(panel.Content);
        // Holding the click report keeps the panel busy for as long as the test needs to press
        // again.
        _server.Hold("clickApp");
        long mark = _game.Engine.Log.Count;

        PanelHarness.RowButton(rows[1]).Press();

        // Nothing was pumped since the press, so both lines, the busy flag and the loading text
        // come from the press itself.
        Assert.Equal(["tıklandı sayılıyor.", "uyg linke gidiliyior"], _game.Engine.Log.Since(mark));
        Assert.True(panel.isBusy);
        Assert.True(panel.status2.GameObject.ActiveSelf);
        Assert.Equal("Loading...", panel.status2.text);

        Assert.True(_game.Pump(() => _server.Count("clickApp") == 1));
        // While busy, the panel ignores its other row as well as the one pressed: no second
        // report, no log line and no opened page.
        PanelHarness.RowButton(rows[1]).Press();
        PanelHarness.RowButton(rows[0]).Press();
        _game.Settle();
        Assert.Equal(1, _server.Count("clickApp"));
        Assert.Empty(_game.Opened);
        Assert.Equal(2, _game.Engine.Log.Since(mark).Count);

        _server.Release("clickApp");
        Assert.True(_game.Pump(() => _game.Opened.Count == 1));
        // The store page opens only once the report has been answered. The busy state and the
        // loading text are already cleared at that point.
        Assert.Equal(["market://details?id=pkg.1"], _game.Opened);
        Assert.Equal("Action=clickApp&package=pkg.1", _server.Requests.Single(r => r.Action == "clickApp").Body);
        Assert.False(panel.isBusy);
        Assert.False(panel.status2.GameObject.ActiveSelf);
        Assert.Equal("", panel.status2.text);

        // Idle again: the other row opens its own page.
        PanelHarness.RowButton(rows[0]).Press();
        Assert.True(_game.Pump(() => _game.Opened.Count == 2));
        _game.Settle();
        Assert.Equal(["market://details?id=pkg.1", "market://details?id=pkg.0"], _game.Opened);
        Assert.Equal(2, _server.Count("clickApp"));
    }

    /// <summary>
    /// In the form body "&amp;" becomes %26, "=" becomes %3D and a space becomes "+", so the
    /// package stays a single field. The store link takes the package as it is, which is why the
    /// one with a space is refused.
    /// </summary>
    [Theory]
    [InlineData("com.a&b=c", "Action=clickApp&package=com.a%26b%3Dc", true)]
    [InlineData("com.a b", "Action=clickApp&package=com.a+b", false)] // no store link holds a space: refused, logged
    public void A_package_is_form_encoded_in_the_report_but_unchanged_in_the_store_link(string package, string body, bool opens)
    {
        var panel = Open(PanelServer.Reply((package, "App", _server.Icon(0))));
        Assert.True(WaitForRows(panel, 1));

        PanelHarness.RowButton(PanelHarness.Rows(panel.Content)[0]).Press();
        // The wait is on the busy flag and not on an opened link, since the refused link never
        // opens. The press sets the flag at once, so this cannot pass too early.
        Assert.True(_game.Pump(() => !panel.isBusy));

        string link = "market://details?id=" + package;
        Assert.Equal([link], panel.appLinks);
        Assert.Equal(body, _server.Requests.Single(r => r.Action == "clickApp").Body);
        if (opens)
            Assert.Equal([link], _game.Opened);
        else
        {
            Assert.Empty(_game.Opened);
            Assert.Contains($"UrlOpener: refused to open '{link}': not a store link", _game.Lines);
        }
        Assert.Equal(0, _game.Engine.HandlerFaults);
    }

    [Fact]
    public void On_ios_the_link_is_the_app_store_page_of_the_numeric_id()
    {
        // Open does not take a platform, so this test registers its reply and creates the panel
        // directly.
        _server.Apps(PanelServer.Reply(("284882215", "App", _server.Icon(0))));
        var panel = _game.MoreGames(_server.ServiceUrl, AppSystem.myEnum.iOS);
        Assert.True(WaitForRows(panel, 1));

        PanelHarness.RowButton(PanelHarness.Rows(panel.Content)[0]).Press();
        Assert.True(_game.Pump(() => _game.Opened.Count == 1));
        Assert.Equal(["https://apps.apple.com/app/id284882215"], _game.Opened);
        Assert.Contains("ios", _game.Lines);
    }

    [Fact]
    public void Close_loads_the_main_menu_by_name()
    {
        var panel = Open(_server.ReplyWithApps(1));
        Assert.True(WaitForRows(panel, 1));

        panel.GameObject.FindDeep("CloseButton")!.GetComponent<Button>()!.Press();
        // One frame after the press is enough for the scene change to take effect.
        _game.Engine.Frame(1.0 / 60.0);

        Assert.Equal("MainMenu", _game.Scene.Name);
        // The menu asked for by name is recorded as scene index 0, the index the tests below load
        // directly.
        Assert.Equal(0, _game.Engine.Scenes.LoadRequests[^1]);
    }

    /// <summary>
    /// The peer takes the request and leaves it unanswered, so the download is surely under way
    /// when the scene changes. The connection must then be closed from the client's side, no row
    /// may be built, and the second icon must never be asked for.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_drops_an_icon_download_under_way()
    {
        using var peer = new HoldingPeer(null);
        var panel = Open(PanelServer.Reply(("pkg.0", "App 0", peer.Url("icon.png")), ("pkg.1", "App 1", _server.Icon(1))));
        Assert.True(_game.Pump(() => peer.Held.IsCompleted));
        // Taken while the scene is alive, so that the rows can still be counted after it has
        // ended.
        RectTransform content = panel.Content;
        long mark = _game.Engine.Log.Count;

        _game.Engine.Scenes.LoadScene(0);

        Assert.True(_game.Pump(() => peer.ClosedByClient.IsCompleted));
        Assert.True(_game.Pump(() => _game.Engine.GetService<PromoHttp>()!.Idle)); // its line is written by then
        _game.Settle();
        Assert.Empty(PanelHarness.Rows(content));
        Assert.Equal([$"PromoHttp: GET http://127.0.0.1:{peer.Port}/icon.png abandoned: its scene ended"], _game.Engine.Log.Since(mark));
        Assert.Empty(_server.IconPaths);
        Assert.Equal(0, _game.Engine.HandlerFaults);
    }

    /// <summary>
    /// An abandoned request is not a failed one. The status keeps its setup text, and the single
    /// line since the mark is the client's own, without the panel's error line.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_drops_the_catalogue_request_under_way()
    {
        using var peer = new HoldingPeer(null);
        var panel = _game.MoreGames(peer.Url("promo"));
        Assert.True(_game.Pump(() => peer.Held.IsCompleted));
        long mark = _game.Engine.Log.Count;

        _game.Engine.Scenes.LoadScene(0);

        Assert.True(_game.Pump(() => peer.ClosedByClient.IsCompleted));
        Assert.True(_game.Pump(() => _game.Engine.GetService<PromoHttp>()!.Idle)); // its line is written by then
        _game.Settle();
        Assert.Equal([$"PromoHttp: POST http://127.0.0.1:{peer.Port}/promo abandoned: its scene ended"], _game.Engine.Log.Since(mark));
        Assert.Equal(PromoSetup.MoreGamesStatus, panel.status.text);
        Assert.Equal(0, _game.Engine.HandlerFaults);
    }
}
