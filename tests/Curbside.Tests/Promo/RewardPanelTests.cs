/*
 * Follows AppSystemX from its fetch to its rewards, using a scripted loopback server and an engine
 * that is stepped by hand. A reply with data reveals the button two seconds later, and each row
 * built queues a destroyTexts call for 1.5 seconds after it, which hides the panel and puts it
 * back in place. Until then the panel sits out of view at x = 10000. Opening starts the fetch, so
 * a test writes saved values to the store before it calls Open, and Open scripts the reply before
 * it creates the panel.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.Promo;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.Promo;

/// <summary>The rewarding "Free money" panel against a real loopback catalogue, on the headless engine.</summary>
public sealed class RewardPanelTests : IDisposable
{
    /// <summary>
    /// Length of one engine step in seconds of game time.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private readonly PanelServer _server = new();
    private readonly PanelHarness _game = new();

    public void Dispose()
    {
        // The game goes first, so its panel is gone before the server it talks to.
        _game.Dispose();
        _server.Dispose();
    }

    private AppSystemX Open(string reply)
    {
        _server.Apps(reply);
        return _game.FreeMoney(_server.ServiceUrl);
    }

    /// <summary>
    /// Gives the game times at which the scene's waiting calls of this name will run. The result is
    /// empty before the call is queued and again after it has run, so tests use it to detect both
    /// moments.
    /// </summary>
    private IEnumerable<double> Due(string call) => _game.Scene.PendingCalls().Where(p => p.Name == call).Select(p => p.Due);

    /// <summary>Runs frames until the given game time has been reached.</summary>
    private void RunUntil(double gameTime)
    {
        // Adding 1/60 many times leaves a small rounding error. The tolerance keeps a sum that
        // falls just short of the target from costing one more frame.
        while (_game.Engine.Time.Time < gameTime - 1e-9)
            _game.Engine.Frame(Frame);
    }

    [Fact]
    public void Five_presses_pay_and_every_later_press_pays_nothing()
    {
        _game.Store.setInt(Keys.Para, 1000);
        var panel = Open(_server.ReplyWithApps(2));
        Assert.Equal("Free money: open our games! +$500 for each of the first five", panel.moneyText.text);
        // The button must be visible and no tidy-up may be waiting, or a late one would hide the
        // panel while the rows are being pressed.
        Assert.True(_game.Step(() => panel.dfmButton.ActiveSelf && !Due("destroyTexts").Any()));
        panel.dfmButton.GetComponent<Button>()!.Press();
        Assert.True(panel.dfmPanel.ActiveInHierarchy);

        var rows = PanelHarness.Rows(panel.Content);
        Assert.Equal(2, rows.Count);
        // Keeps the array from before the first press, so that each label can still be checked
        // after it has been destroyed.
        GameObject[] labels = panel.money;
        Assert.Equal(rows.Select(r => r.Find("reward")), labels);
        Assert.All(labels, l => Assert.Equal("+$500", l.GetComponent<Text>()!.text));

        for (int press = 1; press <= 6; press++)
        {
            // Marks the log's current end, so each press is compared with its own three lines
            // only.
            long mark = _game.Engine.Log.Count;
            PanelHarness.RowButton(rows[0]).Press(); // the same app every time
            Assert.True(_game.Pump(() => _game.Opened.Count == press));

            // The count stops at five. Press 3 gives 1000 + 500 * 3 = 2500, while presses 5 and 6
            // both leave 3500.
            int paid = Math.Min(press, 5);
            Assert.Equal(paid, _game.Store.getInt(Keys.moneyForDownload));
            Assert.Equal(1000 + 500 * paid, _game.Store.getInt(Keys.Para));
            Assert.Equal(["tıklandı sayılıyor.", "uyg linke gidiliyior", (1000 + 500 * paid).ToString()], _game.Engine.Log.Since(mark));
            // Reward k's label goes with reward k; later presses reach past the two labels there are.
            Assert.Equal(press >= 1, labels[0].IsDestroyed);
            Assert.Equal(press >= 2, labels[1].IsDestroyed);
        }
        // The sixth press pays nothing but is still reported to the server.
        Assert.Equal(6, _server.Count("clickApp"));
        // Rewards three to five have no label to remove, as there are only two rows; reaching past
        // the array must not raise a fault in the handler.
        Assert.Equal(0, _game.Engine.HandlerFaults);
    }

    [Fact]
    public void A_failed_fetch_never_reveals_the_button_and_leaves_the_panel_out_of_view()
    {
        var panel = Open("APPS:");
        Assert.True(_game.Pump(() => panel.status.text == "Error! Data is not received"));
        // Five seconds is well past both the two-second reveal and the 1.5-second tidy-up, so a
        // call queued by mistake would have run by now.
        RunUntil(_game.Engine.Time.Time + 5);

        Assert.False(panel.dfmButton.ActiveSelf);
        Assert.True(panel.dfmPanel.ActiveSelf);
        Assert.Equal(new Vector3(10000, 0, 0), PromoPanelKit.GetPosition(panel.dfmPanel));
        Assert.Equal(0, _game.Scene.PendingCallCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_button_is_revealed_two_seconds_after_a_reply_with_data(int apps)
    {
        // "a<->b" makes two pieces, which is a success without a single record. The button is
        // therefore revealed even though the list stays empty.
        var panel = Open(apps == 0 ? "APPS:a<->b" : _server.ReplyWithApps(apps));
        Assert.False(panel.dfmButton.ActiveSelf);
        // Stops at the frame in which the timer is queued, so the clock read next is the time of
        // the reply.
        Assert.True(_game.Step(() => Due("dfmButtonTimer").Any()));
        double replied = _game.Engine.Time.Time;
        double due = Due("dfmButtonTimer").Single();
        Assert.Equal(replied + 2, due, 5);

        // Checks one frame before and one frame after the due time, which pins the reveal down
        // without depending on how frames round.
        RunUntil(due - Frame);
        Assert.False(panel.dfmButton.ActiveSelf);
        RunUntil(due + Frame);
        Assert.True(panel.dfmButton.ActiveSelf);
        // The tidy-up is queued by rows, so with no rows the panel remains parked out of view.
        if (apps == 0)
            Assert.Equal(new Vector3(10000, 0, 0), PromoPanelKit.GetPosition(panel.dfmPanel));
    }

    [Fact]
    public void Each_row_collects_the_labels_and_tidies_up_one_and_a_half_seconds_later()
    {
        // Stands for two rewards paid earlier; it has to be in the store before the panel opens
        // and builds its rows.
        _game.Store.setInt(Keys.moneyForDownload, 2);
        var panel = Open(_server.ReplyWithApps(3));
        Vector3 setUp = panel.kayitdfmpanel;
        Assert.Equal(new Vector3(10000, 0, 0), PromoPanelKit.GetPosition(panel.dfmPanel));

        var rowTimes = new List<double>();
        var labelCounts = new List<int>();
        var tidyUps = new HashSet<double>();
        // Runs on each frame. A new row count records the time and the number of labels collected
        // so far, and the set keeps each due time once although a waiting call is seen for many
        // frames.
        void Watch()
        {
            int rows = PanelHarness.Rows(panel.Content).Count;
            if (rows > rowTimes.Count)
            {
                rowTimes.Add(_game.Engine.Time.Time);
                labelCounts.Add(panel.money.Length);
            }
            tidyUps.UnionWith(Due("destroyTexts"));
        }
        // game time waits for each reply, so every row is built well within the 1.5 s of the row before
        Assert.True(_game.Step(() => rowTimes.Count == 3 && !Due("destroyTexts").Any(), eachFrame: Watch));

        // The labels are searched for again with each row, so the array grows by one each time and
        // is not filled only at the end.
        Assert.Equal([1, 2, 3], labelCounts);
        // Each row queues a call of its own: a row built at time t must have one due at t + 1.5.
        // Rounding to four places absorbs floating-point noise.
        Assert.Equal(rowTimes.Select(t => Math.Round(t + 1.5, 4)), tidyUps.Select(t => Math.Round(t, 4)).Order());
        Assert.False(panel.dfmPanel.ActiveSelf);
        Assert.Equal(setUp, PromoPanelKit.GetPosition(panel.dfmPanel));
        // Two rewards were paid before: the first two labels of the latest search are gone.
        Assert.Equal([true, true, false], panel.money.Select(l => l.IsDestroyed));
        Assert.Equal(0, _game.Engine.HandlerFaults);
    }

    /// <summary>
    /// Exactly thirty characters stay whole and thirty-one are cut and get a dot. In the third row
    /// the thirtieth character is a space, which is dropped before the dot, leaving 29 characters
    /// and the dot.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123", "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234", "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123.")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ012 45", "ABCDEFGHIJKLMNOPQRSTUVWXYZ012.")]
    [InlineData("Street Sweeper Simulator: City Nights Edition", "Street Sweeper Simulator: City.")]
    public void Names_are_cut_to_thirty_characters(string name, string shown)
    {
        var panel = Open(PanelServer.Reply(("pkg.0", name, _server.Icon(0))));
        Assert.True(_game.Pump(() => PanelHarness.Rows(panel.Content).Count == 1));
        Assert.Equal(shown, PanelHarness.RowName(PanelHarness.Rows(panel.Content)[0]));
    }

    [Fact]
    public void Close_loads_the_main_menu_by_name()
    {
        // Closing does not depend on the list, so a reply without data is enough.
        var panel = Open("APPS:");
        panel.Close();
        Assert.Equal("MainMenu", _game.Scene.Name);
    }
}
