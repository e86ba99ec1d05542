using Curbside.Platform;

namespace Curbside.Tests.EngineCore;

/// <summary>The scene's panel stack: which panel takes the keys, and what the back action closes.</summary>
public class PanelStackTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private GameObject _canvas = null!, _a = null!, _b = null!;
    private Button _screenConfirm = null!, _aConfirm = null!, _bConfirm = null!;
    private readonly List<string> _pressed = new();

    /// <summary>
    /// A screen with a Confirm button of its own, and two panels, A and B, each with a Confirm button and a
    /// close button that records its press.
    /// </summary>
    private PanelStack Build(bool modalA = false, bool modalB = false)
    {
        _h.Load(s =>
        {
            _canvas = Ui.Canvas(s, "Canvas");
            _screenConfirm = Ui.Button(s, _canvas, "ScreenConfirm", "Go", 0, 0, 200, 64, UiPalette.Accent, () => _pressed.Add("screen"), InputAction.Confirm);
            (_a, _aConfirm) = Panel(s, "A", modalA);
            (_b, _bConfirm) = Panel(s, "B", modalB);
        });
        return _h.Scene.Ui.Panels;
    }

    private (GameObject, Button) Panel(Scene s, string name, bool modal)
    {
        var panel = Ui.Panel(s, _canvas, name, 300, 100, 400, 300);
        var confirm = Ui.Button(s, panel, name + "Confirm", "OK", 16, 16, 200, 64, UiPalette.Accent, () => _pressed.Add(name), InputAction.Confirm);
        var close = Ui.IconButton(s, panel, name + "Close", UiIcon.Close, 320, 16, UiPalette.SlateButton, () =>
        {
            _pressed.Add(name + " closed");
            panel.SetActive(false);
        });
        panel.SetActive(false);
        s.Ui.Panels.Add(panel, close, modal);
        return (panel, confirm);
    }

    private void Tap(Key k)
    {
        _h.Input.SetKey(k, true);
        _h.Frame();
        _h.Input.SetKey(k, false);
        _h.Frame();
    }

    [Theory]
    // escapes pressed after opening A then B -> what is still open, bottom to top
    [InlineData(0, "A B")]
    [InlineData(1, "A")]
    [InlineData(2, "")]
    [InlineData(3, "")]
    public void Escape_closes_only_the_top_panel(int escapes, string stillOpen)
    {
        var stack = Build();
        stack.Open(_a);
        stack.Open(_b);
        for (int i = 0; i < escapes; i++) Tap(Key.Escape);
        Assert.Equal(stillOpen, string.Join(" ", Enumerable.Range(0, stack.Count).Select(i => stack[i].Name)));
        Assert.Equal(stillOpen.Length > 0, _b.ActiveSelf || _a.ActiveSelf);
    }

    [Fact]
    public void Escape_presses_the_top_panels_close_button_so_its_own_tidy_up_runs()
    {
        var stack = Build();
        stack.Open(_a);
        stack.Open(_b);
        Tap(Key.Escape);
        Assert.Equal(new[] { "B closed" }, _pressed);
        Assert.False(_b.ActiveSelf);
        Assert.True(_a.ActiveSelf);
    }

    [Fact]
    public void A_panel_shown_by_anything_goes_on_top_and_leaves_when_hidden()
    {
        var stack = Build();
        _b.SetActive(true);
        _h.Frame();
        _a.SetActive(true);
        _h.Frame();
        Assert.Equal("A", stack.Top?.Name);
        _a.SetActive(false);
        _h.Frame();
        Assert.Equal("B", stack.Top?.Name);
        Assert.Equal(1, stack.Count);
    }

    [Fact]
    public void The_back_press_a_panel_took_is_not_seen_by_the_rest_of_the_frame()
    {
        var stack = Build();
        var reader = _h.Scene.Create("Reader").AddComponent(new BackReader());
        stack.Open(_a);
        Tap(Key.Escape); // closes A: the reader sees nothing
        Assert.Equal(0, reader.Seen);
        Tap(Key.Escape); // no panel open: the reader sees it
        Assert.Equal(1, reader.Seen);
    }

    private sealed class BackReader : Component
    {
        public int Seen;
        public override void Update()
        {
            if (Input.Pressed(InputAction.Back)) Seen++;
        }
    }

    [Theory]
    // what answers Enter: nothing open; A open; A modal open; A then B open (B on top)
    [InlineData(false, false, "", "screen")]
    [InlineData(false, false, "A", "screen A")]
    [InlineData(true, false, "A", "A")]
    [InlineData(false, false, "A B", "screen B")]
    [InlineData(false, true, "A B", "B")]
    public void The_top_panel_takes_the_keys(bool modalA, bool modalB, string open, string answered)
    {
        var stack = Build(modalA, modalB);
        foreach (var name in open.Split(' ', StringSplitOptions.RemoveEmptyEntries)) stack.Open(name == "A" ? _a : _b);
        Tap(Key.Enter);
        Assert.Equal(answered, string.Join(" ", _pressed.OrderBy(x => x == "screen" ? 0 : 1)));
    }

    [Fact]
    public void Focus_lives_on_the_top_panel_and_on_the_screen_while_none_is_open()
    {
        var stack = Build();
        Assert.Same(stack.ScreenFocus, stack.Focus);
        stack.Open(_a);
        Assert.Equal(_aConfirm, stack.Focus.Focused); // a panel opens on its first control other than its close button
        stack.Open(_b);
        Assert.Equal(_bConfirm, stack.Focus.Focused);
        Assert.True(stack.Focus.Press());
        Assert.Equal(new[] { "B" }, _pressed);
        Assert.Equal(_screenConfirm.GameObject, _canvas.Find("ScreenConfirm"));
    }
}

/// <summary>Focus within a panel: an order for next and previous, and moves to the nearest button in a direction.</summary>
public class FocusTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A 2×2 grid of buttons (TL, TR, BL, BR, built in that order) and a wide one under them (Wide).</summary>
    private UiFocus Grid(bool hideTR = false)
    {
        GameObject root = null!;
        _h.Load(s =>
        {
            var canvas = Ui.Canvas(s, "Canvas");
            root = Ui.Panel(s, canvas, "Panel", 100, 100, 600, 500);
            foreach (var (name, x, y) in new[] { ("TL", 16f, 16f), ("TR", 300f, 16f), ("BL", 16f, 200f), ("BR", 300f, 200f) })
                Ui.Button(s, root, name, name, x, y, 200, 64, UiPalette.SlateButton, () => { });
            Ui.Button(s, root, "Wide", "Wide", 16, 400, 568, 64, UiPalette.Accent, () => { });
            if (hideTR) root.Find("TR")!.SetActive(false);
        });
        var focus = new UiFocus();
        focus.Reset(root);
        return focus;
    }

    [Fact]
    public void The_order_is_the_panels_shown_buttons_as_built()
    {
        Assert.Equal(new[] { "TL", "TR", "BL", "BR", "Wide" }, Grid().Order().Select(b => b.GameObject.Name));
        Assert.Equal(new[] { "TL", "BL", "BR", "Wide" }, Grid(hideTR: true).Order().Select(b => b.GameObject.Name));
    }

    [Theory]
    [InlineData(1, "TL")]
    [InlineData(2, "TR")]
    [InlineData(5, "Wide")]
    [InlineData(6, "TL")] // wraps
    public void Next_steps_through_the_order_and_wraps(int steps, string expected)
    {
        var f = Grid();
        Button? b = null;
        for (int i = 0; i < steps; i++) b = f.Next();
        Assert.Equal(expected, b?.GameObject.Name);
    }

    [Fact]
    public void Previous_from_nothing_takes_the_last()
    {
        Assert.Equal("Wide", Grid().Previous()?.GameObject.Name);
    }

    [Theory]
    [InlineData("TL", FocusMove.Right, "TR")]
    [InlineData("TL", FocusMove.Down, "BL")]
    [InlineData("TR", FocusMove.Left, "TL")]
    [InlineData("TR", FocusMove.Down, "BR")]
    [InlineData("BR", FocusMove.Up, "TR")]
    [InlineData("BL", FocusMove.Down, "Wide")]
    [InlineData("Wide", FocusMove.Up, "BR")]   // of the two above, the one nearer its centre
    [InlineData("TL", FocusMove.Up, "TL")]     // nothing above: stays
    [InlineData("TR", FocusMove.Right, "TR")]  // nothing to the right: stays
    public void Moves_go_to_the_nearest_button_that_way(string from, FocusMove move, string expected)
    {
        var f = Grid();
        f.Set(f.Order().First(b => b.GameObject.Name == from));
        Assert.Equal(expected, f.Move(move)?.GameObject.Name);
    }

    [Fact]
    public void Nothing_to_focus_in_an_empty_panel()
    {
        _h.Load(s => Ui.Panel(s, Ui.Canvas(s, "Canvas"), "Empty", 0, 0, 100, 100));
        var f = new UiFocus();
        f.Reset(_h.Scene.Find("Canvas/Empty"));
        Assert.Null(f.Next());
        Assert.Null(f.Move(FocusMove.Down));
        Assert.False(f.Press());
    }
}
