using System.Numerics;

namespace Curbside.Platform;

/// <summary>A direction for moving focus on the screen.</summary>
public enum FocusMove { Up, Down, Left, Right }

/// <summary>
/// The focused element among a panel's buttons: an order (the panel's shown, interactable buttons as built, top to
/// bottom in the tree) for next / previous, and spatial moves to the nearest button in a direction.
/// </summary>
public sealed class UiFocus
{
    private GameObject? _root;
    private IReadOnlyList<Canvas>? _canvases;
    private readonly List<Button> _scratch = new();

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Starts over on a root: nothing focused until asked.</summary>
    public void Reset(GameObject? root)
    {
        _root = root;
        _canvases = null;
        Focused = null;
    }

    /// <summary>Spans every shown canvas of a scene (the screen's focus), canvases drawn later first.</summary>
    public void Reset(IReadOnlyList<Canvas> canvases)
    {
        _root = null;
        _canvases = canvases;
        Focused = null;
    }

    /// <summary>The buttons focus can go to, in order.</summary>
    public IReadOnlyList<Button> Order()
    {
        _scratch.Clear();
        if (_root != null) Collect(_root, _scratch);
        if (_canvases != null)
        {
            // the canvas drawn on top comes first
            int last = int.MaxValue;
            while (true)
            {
                int best = int.MinValue;
                for (int i = 0; i < _canvases.Count; i++)
                    if (_canvases[i].IsActiveAndEnabled && _canvases[i].SortOrder < last && _canvases[i].SortOrder > best) best = _canvases[i].SortOrder;
                if (best == int.MinValue) break;
                for (int i = 0; i < _canvases.Count; i++)
                    if (_canvases[i].IsActiveAndEnabled && _canvases[i].SortOrder == best) Collect(_canvases[i].GameObject, _scratch);
                last = best;
            }
        }
        return _scratch;
    }

    /// <summary>Whether focus can go to the button now (shown, interactable, within this focus's reach).</summary>
    public bool Contains(Button b) => IndexOf(Order(), b) >= 0;

    private static void Collect(GameObject o, List<Button> into, bool scrolled = false)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<Button>() is { } b && b.Enabled && b.interactable && b.Focusable && o.GetComponent<RectTransform>() is { } rt
            && (scrolled || OnCanvas(rt))) into.Add(b);
        scrolled |= o.GetComponent<ScrollView>() != null;
        for (int i = 0; i < o.Children.Count; i++) Collect(o.Children[i], into, scrolled);
    }

    /// <summary>Whether an element's centre is on the canvas (a panel slid out of sight keeps its controls out of reach; a scroll view's are brought into sight).</summary>
    private static bool OnCanvas(RectTransform rt)
    {
        var r = rt.CanvasRect;
        float x = r.X + r.Z / 2f, y = r.Y + r.W / 2f;
        return x >= 0f && x <= Canvas.Width && y >= 0f && y <= Canvas.Height;
    }

    /// <summary>Focuses a button of this root (null clears the focus).</summary>
    public void Set(Button? b)
    {
        Focused = b;
        if (b?.GameObject.GetComponent<RectTransform>() is { } rt) LastCentre = Centre(rt.CanvasRect);
    }

    /// <summary>The centre of the control focused last, on the canvas.</summary>
    public Vector2 LastCentre { get; private set; }

    /// <summary>The shown control (under <paramref name="within"/> when given) whose centre is nearest a point, or null when there is none.</summary>
    public Button? Nearest(Vector2 p, GameObject? within = null)
    {
        Button? best = null;
        float bestDistance = float.MaxValue;
        var order = Order();
        for (int i = 0; i < order.Count; i++)
        {
            if (within != null && !order[i].GameObject.IsWithin(within)) continue;
            float d = Vector2.DistanceSquared(Centre(Rect(order[i])), p);
            if (d < bestDistance) { bestDistance = d; best = order[i]; }
        }
        return best;
    }

    /// <summary>The next button in order, wrapping; the first when nothing is focused.</summary>
    public Button? Next() => Step(+1);

    /// <summary>The previous button in order, wrapping; the last when nothing is focused.</summary>
    public Button? Previous() => Step(-1);

    private Button? Step(int by)
    {
        var order = Order();
        if (order.Count == 0) return Focused = null;
        int i = Focused == null ? -1 : IndexOf(order, Focused);
        Set(i < 0 ? (by > 0 ? order[0] : order[^1]) : order[(i + by + order.Count) % order.Count]);
        return Focused;
    }

    /// <summary>Where a button stands in a list of them, -1 when it is not there.</summary>
    internal static int IndexOf(IReadOnlyList<Button> list, Button b)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == b) return i;
        return -1;
    }

    /// <summary>
    /// Moves to the nearest button that lies in that direction from the focused one (within 45° of it, from centre to
    /// centre or from the nearer edges). Nearest
    /// counts the gap between the two controls' edges that way, twice any sideways gap between them, and a little of
    /// their centres' sideways offset (of two equally near, the better lined up). Stays when there is none; from nothing it takes the first.
    /// </summary>
    public Button? Move(FocusMove move)
    {
        var order = Order();
        if (order.Count == 0) return Focused = null;
        if (Focused == null || IndexOf(order, Focused) < 0)
        {
            Set(order[0]);
            return Focused;
        }
        var fromRect = Rect(Focused);
        var from = Centre(fromRect);
        var dir = move switch
        {
            FocusMove.Up => new Vector2(0f, -1f),
            FocusMove.Down => new Vector2(0f, 1f),
            FocusMove.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        bool vertical = dir.X == 0f;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in order)
        {
            if (b == Focused) continue;
            var r = Rect(b);
            var d = Centre(r) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float gap = vertical
                ? (dir.Y > 0 ? r.Y - (fromRect.Y + fromRect.W) : fromRect.Y - (r.Y + r.W))
                : (dir.X > 0 ? r.X - (fromRect.X + fromRect.Z) : fromRect.X - (r.X + r.Z));
            float sideGap = vertical
                ? MathF.Max(0f, MathF.Max(r.X - (fromRect.X + fromRect.Z), fromRect.X - (r.X + r.Z)))
                : MathF.Max(0f, MathF.Max(r.Y - (fromRect.Y + fromRect.W), fromRect.Y - (r.Y + r.W)));
            // within 45° of the way, centre to centre or edge to edge
            if (side > along && sideGap > MathF.Max(0f, gap)) continue;
            float score = MathF.Max(0f, gap) + 2f * sideGap + 0.25f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Set(best);
        return Focused;
    }

    private static Vector4 Rect(Button b) => b.GameObject.GetComponent<RectTransform>()!.CanvasRect;

    private static Vector2 Centre(Vector4 r) => new(r.X + r.Z / 2f, r.Y + r.W / 2f);


    /// <summary>Presses the focused button (confirm); false when nothing is focused or it is not shown.</summary>
    public bool Press()
    {
        if (Focused == null || !Focused.IsActiveAndEnabled || !Focused.interactable) return false;
        Focused.Press();
        return true;
    }
}
