using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// The scene's pointer dispatch: hit-tests the topmost shown element under the pointer and reports
/// presses, releases, clicks and hovering to its button; keeps grids and scroll views arranged.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private Button? _hover;
    private Button? _pressed;
    private readonly List<(RectTransform Rect, int Order)> _scratch = new();

    internal UiSystem(Scene scene)
    {
        _scene = scene;
        Panels.ScreenFocus.Reset(scene.Canvases);
    }

    /// <summary>Whether keys and the pad move a focus over the screen's own controls while no modal panel is open (off where the same keys drive).</summary>
    public bool ScreenNavigation = true;

    /// <summary>Whether the focused control wears its ring: keys or the pad were used since the pointer last was.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>The control to draw the focus ring on, or null.</summary>
    public Button? FocusRing
    {
        get
        {
            if (!FocusShown) return null;
            var f = Panels.Focus;
            if (f == Panels.ScreenFocus && !ScreenNavigation) return null;
            return f.Focused is { } b && b.IsActiveAndEnabled && b.interactable ? b : null;
        }
    }

    private FocusMove? _stick;

    /// <summary>Whether the pointer is over any shown UI element that blocks it this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>When set, the pointer is held away from the scene's UI (an ad overlay is up).</summary>
    public Func<bool>? Blocked;

    internal void ProcessPointer()
    {
        var input = _scene.Engine.Input;
        if (Blocked?.Invoke() == true)
        {
            PointerOverUi = true;
            return;
        }
        var hit = HitTest(input.PointerPosition, out bool overUi);
        PointerOverUi = overUi;
        if (hit != _hover)
        {
            if (_hover != null && !_hover.GameObject.IsDestroyed) _hover.Exit();
            _hover = hit;
            _hover?.Enter();
        }
        if (input.PointerPressed && hit != null && hit.interactable)
        {
            _pressed = hit;
            // the focus follows the pointer's press (without its ring), so a panel the press opens hands it back here
            if (hit.Focusable && Panels.Focus.Contains(hit)) Panels.Focus.Set(hit);
            hit.PointerDown();
        }
        if (input.PointerReleased && _pressed != null)
        {
            var p = _pressed;
            _pressed = null;
            if (!p.GameObject.IsDestroyed) p.PointerUp(click: p == hit);
        }
        // keys: the back action closes the top panel (and only it); a modal top panel keeps the other keys to its
        // own buttons, else every shown button answers its action except those of panels beneath the top one
        Panels.Sync();
        if (Panels.Top != null && input.Pressed(InputAction.Back))
        {
            input.Consume(InputAction.Back);
            Panels.CloseTop();
        }
        Navigate(input);
        var top = Panels.Top;
        if (top is { Modal: true })
        {
            ShortcutWalk(top.Root, input);
            return;
        }
        foreach (var cv in _scene.Canvases)
        {
            if (!cv.IsActiveAndEnabled) continue;
            ShortcutWalk(cv.GameObject, input);
        }
    }

    /// <summary>
    /// Keys and the pad over the focus: the arrows, WASD, the D-pad and the left stick move it to the nearest control that
    /// way (left and right move a focused slider instead); Enter, Space and the pad's A press it, as a click would. The
    /// first such key after the pointer was in use only shows the ring where the focus is.
    /// </summary>
    private void Navigate(InputState input)
    {
        bool wasShown = FocusShown;
        var move = StickMove(input);
        FocusShown = input.LastDevice != InputDevice.Pointer;
        var top = Panels.Top;
        if (!ScreenNavigation && top is not { Modal: true }) return;
        // a focused control that went away (Buy, once bought) hands the ring to the nearest one
        // and on a screen the keys came to (back from a drive), the ring starts on its first control
        if (FocusShown && (Panels.Focus.Focused is not { } f || !(f.IsActiveAndEnabled && f.interactable))) Panels.EnsureFocus();
        if (move == null)
        {
            if (input.Pressed(InputAction.FocusUp)) move = FocusMove.Up;
            else if (input.Pressed(InputAction.FocusDown)) move = FocusMove.Down;
            else if (input.Pressed(InputAction.FocusLeft)) move = FocusMove.Left;
            else if (input.Pressed(InputAction.FocusRight)) move = FocusMove.Right;
        }
        bool press = input.Pressed(InputAction.Press);
        if (move == null && !press) return;
        var focus = Panels.Focus;
        if (move != null)
        {
            input.Consume(InputAction.FocusUp);
            input.Consume(InputAction.FocusDown);
            input.Consume(InputAction.FocusLeft);
            input.Consume(InputAction.FocusRight);
            bool had = focus.Focused != null && focus.Contains(focus.Focused);
            Panels.EnsureFocus();
            if (wasShown && had)
            {
                var slider = focus.Focused!.GameObject.GetComponent<Slider>();
                if (slider != null && slider.Enabled && move is FocusMove.Left or FocusMove.Right)
                    slider.value += (move == FocusMove.Right ? 1f : -1f) * (slider.maxValue - slider.minValue) / 20f;
                else focus.Move(move.Value);
            }
            if (focus.Focused != null) FollowInScroll(focus.Focused);
        }
        if (press && wasShown && focus.Focused != null && focus.Contains(focus.Focused))
        {
            // the focused control takes the press, and the shortcuts of the same keys (Enter for Drive) do not
            input.Consume(InputAction.Press);
            input.Consume(InputAction.Confirm);
            focus.Press();
        }
    }

    /// <summary>The left stick pushed past half its travel counts once as a move, until it comes back.</summary>
    private FocusMove? StickMove(InputState input)
    {
        float x = input.SteerAxis, y = input.StickY;
        if (MathF.Abs(x) < 0.3f && MathF.Abs(y) < 0.3f) { _stick = null; return null; }
        if (MathF.Abs(x) < 0.6f && MathF.Abs(y) < 0.6f) return null;
        FocusMove dir = MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? FocusMove.Right : FocusMove.Left) : (y > 0 ? FocusMove.Down : FocusMove.Up);
        if (_stick == dir) return null;
        _stick = dir;
        input.LastDevice = InputDevice.Pad;
        return dir;
    }

    /// <summary>Scrolls every scroll view holding the control so that it is in sight.</summary>
    private static void FollowInScroll(Button b)
    {
        var rt = b.GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        for (var q = b.GameObject.Parent; q != null; q = q.Parent)
        {
            if (q.GetComponent<ScrollView>() is not { } sv || q.GetComponent<RectTransform>() is not { } view) continue;
            var r = rt.CanvasRect;
            var v = view.Placed(out float vs);
            vs = MathF.Max(0.01f, vs);
            if (r.Y < v.Y) sv.Scroll -= (v.Y - r.Y) / vs;
            else if (r.Y + r.W > v.Y + v.W) sv.Scroll += (r.Y + r.W - (v.Y + v.W)) / vs;
            float max = sv.Content == null ? 0f : MathF.Max(0f, sv.Content.Height - view.Height);
            sv.Scroll = MathX.Clamp(sv.Scroll, 0f, max);
            view.ContentOffset = new Vector2(0f, -sv.Scroll);
        }
    }

    /// <summary>The scene's open panels and where focus lives.</summary>
    public PanelStack Panels { get; } = new();

    private void ShortcutWalk(GameObject o, InputState input)
    {
        if (!o.ActiveInHierarchy || Panels.UnderTop(o)) return;
        if (o.GetComponent<Button>() is { } b && b.Enabled
            && ((b.Shortcut != Key.None && input.GetKeyDown(b.Shortcut)) || (b.Action != InputAction.None && input.Pressed(b.Action)))) b.Press();
        for (int i = 0; i < o.Children.Count; i++) ShortcutWalk(o.Children[i], input);
    }

    /// <summary>The topmost shown button under a point (drawing order: canvases by sort order, then depth first).</summary>
    public Button? HitTest(Vector2 p, out bool overUi)
    {
        overUi = false;
        Button? best = null;
        // a modal panel on top takes the pointer everywhere: only its own controls answer, the rest lies dimmed
        if (Panels.Top is { Modal: true, Shown: true } modal)
        {
            overUi = true;
            bool overPanel = false;
            Walk(modal.Root, p, ref best, ref overPanel, false);
            return best;
        }
        int bestCanvas = int.MinValue;
        foreach (var cv in _scene.Canvases)
        {
            if (!cv.IsActiveAndEnabled || cv.SortOrder < bestCanvas) continue;
            Button? found = null;
            bool over = false;
            Walk(cv.GameObject, p, ref found, ref over, false);
            if (over)
            {
                overUi = true;
                if (cv.SortOrder >= bestCanvas) { best = found; bestCanvas = cv.SortOrder; }
            }
        }
        return best;
    }

    private static void Walk(GameObject o, Vector2 p, ref Button? found, ref bool over, bool clipped)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && rt.Contains(p))
        {
            var img = o.GetComponent<Image>();
            var btn = o.GetComponent<Button>();
            bool blocks = (img != null && img.Enabled && img.raycastTarget && img.color.A > 0.01f) || (btn != null && btn.Enabled);
            if (blocks)
            {
                over = true;
                found = btn != null && btn.Enabled ? btn : FindButtonUp(o);
            }
        }
        if (o.GetComponent<ScrollView>() is { } && rt != null && !rt.Contains(p)) return; // clipped content
        for (int i = 0; i < o.Children.Count; i++) Walk(o.Children[i], p, ref found, ref over, clipped);
    }

    private static Button? FindButtonUp(GameObject o)
    {
        for (var q = o.Parent; q != null; q = q.Parent)
            if (q.GetComponent<Button>() is { } b && b.Enabled) return b;
        return null;
    }

    internal void Layout()
    {
        var input = _scene.Engine.Input;
        foreach (var cv in _scene.Canvases)
            if (cv.IsActiveAndEnabled) LayoutWalk(cv.GameObject, input);
    }

    private static void LayoutWalk(GameObject o, InputState input)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<GridLayout>() is { } g) g.Arrange();
        if (o.GetComponent<ScrollView>() is { } sv && o.GetComponent<RectTransform>() is { } rt) sv.Apply(input, rt);
        for (int i = 0; i < o.Children.Count; i++) LayoutWalk(o.Children[i], input);
    }
}
