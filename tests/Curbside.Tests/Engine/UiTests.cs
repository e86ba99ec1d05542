/*
 * Drives the UI through simulated pointer input and checks what buttons, images, sliders and grids
 * do with it. Pointer tests set a pointer state, run a frame so the scene handles it, and then
 * read the click counters or the recorded events. BuildButtons must run before a test touches the
 * two button fields, which are null until then. The fill tests need no scene, since an Image on
 * its own already limits its value.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

public class UiTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private GameObject _a = null!, _b = null!;
    /// <summary>
    /// Raised by the click handlers of the two buttons; they start at 0 in each case because xUnit
    /// creates a new instance.
    /// </summary>
    private int _aClicks, _bClicks;

    /// <summary>Button A at (100,100) 200×100; button B at (250,150) 200×100, drawn after A so it lies on top.</summary>
    private void BuildButtons()
    {
        _h.Load(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            _a = MakeButton(s, canvas, "A", 100, 100, () => _aClicks++);
            _b = MakeButton(s, canvas, "B", 250, 150, () => _bClicks++);
        });
    }

    private static GameObject MakeButton(Scene s, GameObject parent, string name, float x, float y, Action click)
    {
        var o = s.Create(name, parent);
        o.AddComponent(new RectTransform { X = x, Y = y, Width = 200, Height = 100 });
        o.AddComponent(new Image());
        o.AddComponent<Button>().OnClick(click);
        var label = s.Create("Label", o);
        // The label has the same size as its button but no Button component, so a press that lands
        // on it has to be passed up to the parent.
        label.AddComponent(new RectTransform { Width = 200, Height = 100 });
        label.AddComponent(new Text { text = name });
        label.AddComponent(new Image { Icon = UiIcon.Coin }); // an icon on top still presses its button
        return o;
    }

    /// <summary>
    /// A covers x 100 to 300 and y 100 to 200, B covers x 250 to 450 and y 150 to 250. The point
    /// (280,170) lies in both, (150,120) only in A and (420,220) only in B.
    /// </summary>
    [Theory]
    [InlineData(150f, 120f, 150f, 120f, true, 1, 0)]   // press and release on A
    [InlineData(150f, 120f, 420f, 220f, true, 0, 0)]   // press on A, release on B
    [InlineData(420f, 220f, 150f, 120f, true, 0, 0)]   // press on B, release on A
    [InlineData(280f, 170f, 280f, 170f, true, 0, 1)]   // where they overlap the topmost (B) wins
    [InlineData(280f, 170f, 280f, 170f, false, 1, 0)]  // an inactive B is not hit
    [InlineData(600f, 500f, 600f, 500f, true, 0, 0)]   // nothing there
    [InlineData(150f, 120f, 170f, 140f, true, 1, 0)]   // a small drag within the button still clicks
    public void A_press_and_release_on_the_same_button_clicks_it(float downX, float downY, float upX, float upY, bool bActive, int aClicks, int bClicks)
    {
        BuildButtons();
        _b.SetActive(bActive);
        _h.Frame();
        _h.Click(new Vector2(downX, downY), new Vector2(upX, upY));
        Assert.Equal(aClicks, _aClicks);
        Assert.Equal(bClicks, _bClicks);
    }

    [Fact]
    public void Pointer_down_up_enter_and_exit_reach_the_button()
    {
        BuildButtons();
        var events = new List<string>();
        var button = _a.GetComponent<Button>()!;
        button.onPointerDown.Add(() => events.Add("down"));
        button.onPointerUp.Add(() => events.Add("up"));
        button.onPointerEnter.Add(() => events.Add("enter"));
        button.onPointerExit.Add(() => events.Add("exit"));
        // Each pointer state gets a frame of its own, so hovering, pressing, releasing and leaving
        // are seen as separate changes in a known order.
        _h.Input.SetPointer(new Vector2(150, 120), false);
        _h.Frame();
        _h.Input.SetPointer(new Vector2(150, 120), true);
        _h.Frame();
        Assert.True(button.IsPressed);
        _h.Input.SetPointer(new Vector2(150, 120), false);
        _h.Frame();
        // This point is outside both buttons, so it produces the exit, which has to follow the up.
        _h.Input.SetPointer(new Vector2(900, 600), false);
        _h.Frame();
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, events);
        Assert.Equal(1, _aClicks);
    }

    [Fact]
    public void A_non_interactable_or_disabled_button_does_not_click_and_a_throwing_handler_spares_the_rest()
    {
        BuildButtons();
        var a = _a.GetComponent<Button>()!;
        a.interactable = false;
        _h.Frame();
        _h.Click(new Vector2(150, 120));
        // Calling Press directly goes round the pointer, yet it must respect interactable just the
        // same.
        a.Press();
        Assert.Equal(0, _aClicks);

        a.interactable = true;
        // Placed ahead of the counting handler, the throwing one runs first; the count can reach 1
        // only if the remaining handlers still run after the exception.
        a.onClick.Insert(0, () => throw new InvalidOperationException("bad handler"));
        _h.Click(new Vector2(150, 120));
        Assert.Equal(1, _aClicks);
        Assert.Contains("[engine] Button.click failed: InvalidOperationException: bad handler", _h.Log);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_and_a_blocking_image_hides_what_lies_beneath()
    {
        int lowClicks = 0;
        GameObject cover = null!;
        _h.Load(s =>
        {
            // The canvas with the higher order is created first, so if creation order decided, the
            // button below would win and the test would fail.
            var top = s.Create("Top");
            top.AddComponent(new Canvas { SortOrder = 5 });
            cover = s.Create("Cover", top);
            cover.AddComponent(new RectTransform { X = 0, Y = 0, Width = 400, Height = 400 });
            // The cover is half transparent and has no Button; it still takes the press, because
            // blocking depends on raycastTarget and not on opacity.
            cover.AddComponent(new Image { color = new Color4(0, 0, 0, 0.5f) });
            var low = s.Create("Low");
            low.AddComponent(new Canvas { SortOrder = 0 });
            MakeButton(s, low, "Under", 100, 100, () => lowClicks++);
        });
        _h.Frame();
        _h.Click(new Vector2(150, 120));
        Assert.Equal(0, lowClicks);
        Assert.True(_h.Scene.Ui.PointerOverUi);

        cover.GetComponent<Image>()!.raycastTarget = false;
        _h.Click(new Vector2(150, 120));
        Assert.Equal(1, lowClicks);
    }

    [Fact]
    public void Repeated_small_steps_end_the_fill_exactly_at_0_and_1()
    {
        var gauge = new Image { fillAmount = 1f };
        // 0.0001 has no exact binary form, so rounding errors pile up over the run. The value must
        // still be above 0 after 9999 steps and exactly 0 after the next one.
        for (int i = 0; i < 9999; i++) gauge.fillAmount -= 0.0001f;
        Assert.True(gauge.fillAmount > 0f);
        gauge.fillAmount -= 0.0001f;
        Assert.Equal(0f, gauge.fillAmount);
        gauge.fillAmount -= 0.0001f;
        Assert.Equal(0f, gauge.fillAmount);

        // A thousand float additions of 0.001 stop just short of 1, and the value must not be
        // rounded up early. One more step would overshoot and is cut to exactly 1.
        for (int i = 0; i < 1000; i++) gauge.fillAmount += 0.001f;
        Assert.True(gauge.fillAmount < 1f);
        gauge.fillAmount += 0.001f;
        Assert.Equal(1f, gauge.fillAmount);
    }

    /// <summary>
    /// NaN needs a rule of its own, since Math.Clamp would hand it back unchanged; here it reads as
    /// 0, while the infinities go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Fill_amount_is_clamped_on_every_write(float written, float read) =>
        Assert.Equal(read, new Image { fillAmount = written }.fillAmount);

    /// <summary>
    /// The change is judged after clamping: 2 becomes 1, which differs from the starting 0 and is
    /// reported once, while -3 becomes 0 and is not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1)]
    [InlineData(2f, 1f, 1)]
    [InlineData(-3f, 0f, 0)]   // already at 0: no change reported
    public void A_slider_clamps_its_value_and_reports_changes(float written, float read, int reports)
    {
        Slider slider = null!;
        var seen = new List<float>();
        _h.Load(s => slider = s.Create("Slider").AddComponent(new Slider { minValue = 0f, maxValue = 1f }));
        slider.onValueChanged.Add(seen.Add);
        // This listener runs after the recording one and throws; its exception must end up in the
        // log, once per report, and not reach the code that sets the value.
        slider.onValueChanged.Add(_ => throw new InvalidOperationException("listener"));
        slider.value = written;
        Assert.Equal(read, slider.value);
        Assert.Equal(reports, seen.Count);
        Assert.Equal(reports, _h.Log.Count(l => l == "[engine] Slider.value changed failed: InvalidOperationException: listener"));
    }

    [Fact]
    public void A_grid_lays_out_its_active_children_and_reports_its_height()
    {
        GridLayout grid = null!;
        GameObject[] cells = null!;
        _h.Load(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var content = s.Create("Content", canvas);
            content.AddComponent(new RectTransform { Width = 700, Height = 100 });
            grid = content.AddComponent(new GridLayout { CellWidth = 200, CellHeight = 100, SpacingX = 10, SpacingY = 20, Columns = 3 });
            cells = Enumerable.Range(0, 5).Select(i =>
            {
                var c = s.Create("Cell" + i, content);
                c.AddComponent(new RectTransform());
                return c;
            }).ToArray();
        });
        cells[1].SetActive(false);
        _h.Frame();
        // Four of the five cells are active, which makes two rows in three columns: 2 × 100 plus
        // one gap of 20. The content's own height of 100 does not limit this.
        Assert.Equal(220f, grid.minHeight);
        var last = cells[4].GetComponent<RectTransform>()!;
        Assert.Equal((0f, 120f), (last.X, last.Y)); // the 4th shown cell starts the second row
        // With cell 1 hidden, cell 2 moves up to the second place, at x = 200 + 10.
        Assert.Equal((210f, 0f), (cells[2].GetComponent<RectTransform>()!.X, cells[2].GetComponent<RectTransform>()!.Y));
    }
}
