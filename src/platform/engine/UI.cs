using System.Numerics;

namespace Curbside.Platform;

/// <summary>A root of user interface drawn over the 3D view, on the 1280×720 reference canvas.</summary>
public sealed class Canvas : Component
{
    public const float Width = 1280f;
    public const float Height = 720f;
    public int SortOrder;
}

public enum TextAlign { Left, Center, Right }
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// The rectangle of a UI element, relative to its parent element's rectangle (x, y of the top-left corner, y down).
/// Anchors: a fraction of the parent's size added to the position, so elements can stick to edges or centres.
/// </summary>
public sealed class RectTransform : Component
{
    public float X, Y, Width = 100f, Height = 40f;
    public Vector2 Anchor;   // 0,0 top-left of the parent; 1,1 bottom-right
    public Vector2 Pivot;    // 0,0: X,Y name the top-left; 0.5,0.5: they name the centre
    /// <summary>Extra offset given to children (scrolling content).</summary>
    public Vector2 ContentOffset;
    /// <summary>Rotation of the drawn element about its centre, in degrees clockwise (a steering wheel).</summary>
    public float Rotation;

    public Vector4 CanvasRect
    {
        get
        {
            float px = 0, py = 0, pw = Canvas.Width, ph = Canvas.Height;
            var parent = GameObject.Parent?.GetComponent<RectTransform>();
            if (parent != null)
            {
                var r = parent.CanvasRect;
                px = r.X + parent.ContentOffset.X; py = r.Y + parent.ContentOffset.Y; pw = r.Z; ph = r.W;
            }
            float x = px + Anchor.X * pw + X - Pivot.X * Width;
            float y = py + Anchor.Y * ph + Y - Pivot.Y * Height;
            return new Vector4(x, y, Width, Height);
        }
    }

    public bool Contains(Vector2 p)
    {
        var r = CanvasRect;
        return p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Z && p.Y < r.Y + r.W;
    }
}

/// <summary>A sprite: a whole texture or a part of it.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public Vector4 Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public static Sprite Whole(Texture2D t) => new(t, new Vector4(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f));
}

/// <summary>Built-in vector icons the renderer can draw without a texture.</summary>
public enum UiIcon
{
    None, Fuel, Garbage, Flag, Pause, Play, Horn, Padlock, Coin, Gear, ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Brake, Gas, Wheel, Exhaust, BullBar, SunVisor, Paint, Video, Close, Restart, Home, Controls, Games, Truck, Marker, Check,
    TurnLeft, TurnRight, Straight, TurnAround,
}

/// <summary>A filled rectangle, sprite or built-in icon; with a fill amount it draws a gauge.</summary>
public sealed class Image : Component
{
    public Color4 color = Color4.White;
    public Sprite? sprite;
    public UiIcon Icon;
    public Color4 IconColor = Color4.White;
    public float fillAmount_ = 1f;
    public FillMethod fillMethod = FillMethod.None;
    public float CornerRadius;
    /// <summary>Blocks the pointer for what lies beneath.</summary>
    public bool raycastTarget = true;
    /// <summary>Outline drawn around the shape (0 = none).</summary>
    public float Outline;
    public Color4 OutlineColor = Color4.White;

    /// <summary>Fill from 0 to 1; every write is clamped.</summary>
    public float fillAmount
    {
        get => fillAmount_;
        set => fillAmount_ = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    public bool enabled { get => Enabled; set => Enabled = value; }
}

/// <summary>A text label.</summary>
public sealed class Text : Component
{
    public string text = "";
    public float FontSize = 24f;
    public Color4 color = Color4.White;
    public TextAlign Align = TextAlign.Left;
    public bool Bold;
    /// <summary>Vertically centred in its rectangle.</summary>
    public bool MiddleAligned = true;
}

/// <summary>
/// A pressable control. A click is a pointer press and release on it; pointer down and up and
/// enter and exit are reported too.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public readonly List<Action> onClick = new();
    public readonly List<Action> onPointerDown = new();
    public readonly List<Action> onPointerUp = new();
    public readonly List<Action> onPointerEnter = new();
    public readonly List<Action> onPointerExit = new();

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Keyboard or gamepad shortcut that presses it while it is shown.</summary>
    public Key Shortcut = Key.None;

    /// <summary>The named action (its keys and pad buttons in the input's action table) that presses it while it is shown.</summary>
    public InputAction Action = InputAction.None;

    /// <summary>Whether keys and the pad can focus it (false for an area that only watches the pointer, such as a view behind the interface).</summary>
    public bool Focusable = true;

    public Button OnClick(Action a) { onClick.Add(a); return this; }
    public Button OnDown(Action a) { onPointerDown.Add(a); return this; }
    public Button OnUp(Action a) { onPointerUp.Add(a); return this; }

    /// <summary>A whole click: pointer down, up, then the click handlers.</summary>
    public void Press()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        PointerDown();
        PointerUp(click: true);
    }

    public void PointerDown()
    {
        IsPressed = true;
        Run(onPointerDown, "pointer down");
    }

    public void PointerUp(bool click)
    {
        bool was = IsPressed;
        IsPressed = false;
        Run(onPointerUp, "pointer up");
        if (click && was && interactable) Run(onClick, "click");
    }

    internal void Enter() { IsHovered = true; Run(onPointerEnter, "pointer enter"); }
    internal void Exit() { IsHovered = false; Run(onPointerExit, "pointer exit"); }

    private void Run(List<Action> handlers, string what)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            Engine.Guard(this, what, h);
        }
    }
}

/// <summary>A horizontal slider from Min to Max, dragged with the pointer.</summary>
/// <summary>
/// Fades everything drawn from its object down: each image, icon, outline and text beneath it is drawn at its own
/// opacity times <see cref="Alpha"/> (groups within groups multiply). The elements keep their colours, states and
/// pointer handling; only the drawing fades.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (not drawn) to 1 (as built); every write is clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}

public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    private float _value;
    public readonly List<Action<float>> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            var v = MathX.Clamp(value, minValue, maxValue);
            if (v == _value) return;
            _value = v;
            for (int i = 0; i < onValueChanged.Count; i++)
            {
                if (GameObject == null) onValueChanged[i](v); // not on an object yet: nothing to report a fault to
                else Engine.Guard(this, "value changed", onValueChanged[i], v);
            }
        }
    }

    /// <summary>The knob's radius for a slider this tall; the track is inset by it at both ends so the knob stays inside.</summary>
    public static float KnobRadius(float height) => height * 0.42f;

    /// <summary>
    /// Where along the inset track (0..1) a pointer at <paramref name="pointerX"/> falls on a slider whose
    /// rectangle starts at <paramref name="x"/>, so the knob stays under the pointer.
    /// </summary>
    public static float FractionAt(float pointerX, float x, float width, float height)
    {
        float inset = MathF.Min(KnobRadius(height), width / 2f);
        float run = width - 2f * inset;
        if (run <= 0f) return pointerX < x + width / 2f ? 0f : 1f;
        return MathX.Clamp01((pointerX - x - inset) / run);
    }
}

/// <summary>Arranges its active children in a grid and reports the height they need.</summary>
public sealed class GridLayout : Component
{
    public float CellWidth = 200f, CellHeight = 200f, SpacingX = 16f, SpacingY = 16f, PaddingLeft, PaddingTop, PaddingBottom;
    public int Columns = 3;

    /// <summary>The minimum height of the arranged content.</summary>
    public float minHeight
    {
        get
        {
            int n = 0;
            foreach (var c in GameObject.Children) if (c.ActiveSelf && !c.IsDestroyed) n++;
            int rows = (n + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);
            return PaddingTop + PaddingBottom + rows * CellHeight + Math.Max(0, rows - 1) * SpacingY;
        }
    }

    internal void Arrange()
    {
        int i = 0;
        int cols = Math.Max(1, Columns);
        foreach (var c in GameObject.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (c.GetComponent<RectTransform>() is { } rt)
            {
                rt.Anchor = Vector2.Zero;
                rt.Pivot = Vector2.Zero;
                rt.X = PaddingLeft + (i % cols) * (CellWidth + SpacingX);
                rt.Y = PaddingTop + (i / cols) * (CellHeight + SpacingY);
                rt.Width = CellWidth;
                rt.Height = CellHeight;
            }
            i++;
        }
    }
}

/// <summary>A clipped viewport whose content scrolls vertically with the wheel or a drag.</summary>
public sealed class ScrollView : Component
{
    public RectTransform? Content;
    public float ScrollSpeed = 60f;
    public float Scroll;

    internal void Apply(InputState input, RectTransform self)
    {
        if (Content == null) return;
        if (self.Contains(input.PointerPosition))
        {
            Scroll -= input.ScrollAxis * ScrollSpeed;
            if (input.PointerHeld) Scroll -= input.PointerDelta.Y;
        }
        float max = MathF.Max(0f, Content.Height - self.Height);
        Scroll = MathX.Clamp(Scroll, 0f, max);
        self.ContentOffset = new Vector2(0f, -Scroll);
    }
}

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
            var v = view.CanvasRect;
            if (r.Y < v.Y) sv.Scroll -= v.Y - r.Y;
            else if (r.Y + r.W > v.Y + v.W) sv.Scroll += r.Y + r.W - (v.Y + v.W);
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
