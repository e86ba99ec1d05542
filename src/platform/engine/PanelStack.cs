using System.Numerics;

namespace Curbside.Platform;

/// <summary>A panel the scene's stack knows: its root, the button that closes it, and whether it takes all keys.</summary>
public sealed class UiPanel
{
    internal UiPanel(GameObject root, Button? close, bool modal)
    {
        Root = root;
        CloseButton = close;
        Modal = modal;
    }

    public GameObject Root { get; }
    /// <summary>Pressed to close the panel (its handlers tidy up after it); without one the panel is just hidden.</summary>
    public Button? CloseButton { get; set; }
    /// <summary>While on top, only this panel's buttons answer their keys; otherwise the screen beneath answers too.</summary>
    public bool Modal { get; set; }
    /// <summary>The focus among this panel's buttons while it is on top.</summary>
    public UiFocus Focus { get; } = new();

    /// <summary>The control focused when the panel opens; unset, its first control other than the close button (the close button when it has no other).</summary>
    public Button? First { get; set; }

    /// <summary>What was focused when the panel opened, focused again when it closes.</summary>
    internal Button? OpenedFrom { get; set; }

    public string Name => Root.Name;
    public bool Shown => !Root.IsDestroyed && Root.ActiveInHierarchy;
}

/// <summary>
/// The scene's open panels, bottom to top. A known panel goes on top when it is shown (by <see cref="Open"/> or by
/// anything that shows its object) and leaves when it is hidden. The top panel takes the keys: the back action
/// (Escape, the pad's B) closes it and only it, and a modal top panel keeps every other key to its own buttons.
/// </summary>
public sealed class PanelStack
{
    private readonly List<UiPanel> _known = new();
    private readonly List<UiPanel> _open = new();

    /// <summary>The focus among the screen's own buttons while no modal panel is open (every shown canvas's buttons).</summary>
    public UiFocus ScreenFocus { get; } = new();

    /// <summary>The screen's controls to focus first (the primary action), the first of them shown; none shown, the first in order.</summary>
    public Button[] ScreenFirst { get; set; } = [];

    /// <summary>Makes a panel known to the stack; it is on the stack whenever it is shown.</summary>
    public UiPanel Add(GameObject root, Button? close = null, bool modal = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var known = Find(root);
        if (known != null) return known;
        var p = new UiPanel(root, close, modal);
        _known.Add(p);
        if (p.Shown) Push(p);
        return p;
    }

    public UiPanel? Find(GameObject root)
    {
        foreach (var p in _known) if (p.Root == root) return p;
        return null;
    }

    /// <summary>How many panels are open.</summary>
    public int Count => _open.Count;

    /// <summary>Open panel i, 0 at the bottom.</summary>
    public UiPanel this[int i] => _open[i];

    public UiPanel? Top => _open.Count == 0 ? null : _open[^1];

    /// <summary>Where focus lives now: a modal top panel's, else the screen's (a panel that is not modal shares the screen's focus).</summary>
    public UiFocus Focus => Top is { Modal: true } t ? t.Focus : ScreenFocus;

    /// <summary>
    /// Focuses a shown control when the focused one is not: the one nearest to where the focus was (a control that hid
    /// itself, such as Buy once bought), else the screen's or the panel's first.
    /// </summary>
    public void EnsureFocus()
    {
        var f = Focus;
        if (f.Focused != null && f.Contains(f.Focused)) return;
        if (f.Focused != null)
        {
            // within the open panel when there is one (Buy gone, the shop's boxes), else anywhere
            var near = (Top is { } open ? f.Nearest(f.LastCentre, open.Root) : null) ?? f.Nearest(f.LastCentre);
            if (near != null) { f.Set(near); return; }
        }
        if (f == ScreenFocus)
            foreach (var b in ScreenFirst)
                if (f.Contains(b)) { f.Set(b); return; }
        if (Top is { } top && f == top.Focus) { f.Set(FirstOf(top)); return; }
        f.Set(null);
        f.Next();
    }

    public bool IsOpen(GameObject root) => _open.Exists(p => p.Root == root);

    /// <summary>Shows a known panel and puts it on top.</summary>
    public void Open(GameObject root)
    {
        var p = Find(root) ?? throw new InvalidOperationException($"'{root.Name}' is not a panel of this scene.");
        p.Root.SetActive(true);
        _open.Remove(p);
        if (p.Shown) Push(p);
    }

    /// <summary>Closes a panel: presses its close button when it has a shown one, else hides it.</summary>
    public void Close(GameObject root)
    {
        var p = Find(root);
        if (p == null) { root.SetActive(false); return; }
        Close(p);
    }

    /// <summary>Closes the top panel; false when none is open.</summary>
    public bool CloseTop()
    {
        Sync();
        var top = Top;
        if (top == null) return false;
        Close(top);
        return true;
    }

    private void Close(UiPanel p)
    {
        var b = p.CloseButton;
        if (b != null && b.interactable && b.IsActiveAndEnabled) b.Press();
        if (p.Shown) p.Root.SetActive(false);
        Leave(p);
        Sync();
    }

    private void Leave(UiPanel p)
    {
        if (!_open.Remove(p)) return;
        // the focus goes back to what opened the panel, when it still can be focused
        if (!p.Modal && p.OpenedFrom != null && (ScreenFocus.Focused == null || !ScreenFocus.Contains(ScreenFocus.Focused) || ScreenFocus.Focused.GameObject.IsWithin(p.Root)))
            ScreenFocus.Set(ScreenFocus.Contains(p.OpenedFrom) ? p.OpenedFrom : null);
    }

    /// <summary>Follows what is shown: hidden panels leave the stack, newly shown ones go on top in the order they were made known.</summary>
    public void Sync()
    {
        for (int i = _open.Count - 1; i >= 0; i--)
            if (!_open[i].Shown) Leave(_open[i]);
        for (int i = 0; i < _known.Count; i++)
            if (_known[i].Shown && !_open.Contains(_known[i])) Push(_known[i]);
    }

    private void Push(UiPanel p)
    {
        p.OpenedFrom = Focus.Focused;
        _open.Add(p);
        p.Focus.Reset(p.Root);
        var first = FirstOf(p);
        p.Focus.Set(first);
        if (!p.Modal && first != null) ScreenFocus.Set(first);
    }

    private static Button? FirstOf(UiPanel p)
    {
        var order = p.Focus.Order();
        if (p.First != null && UiFocus.IndexOf(order, p.First) >= 0) return p.First;
        for (int i = 0; i < order.Count; i++) if (order[i] != p.CloseButton) return order[i];
        return order.Count > 0 ? order[0] : null;
    }

    /// <summary>Whether an object lies inside an open panel other than the top one (its keys sleep until that panel is on top).</summary>
    internal bool UnderTop(GameObject o)
    {
        for (int i = 0; i < _open.Count - 1; i++)
            if (_open[i].Root == o) return true;
        return false;
    }
}
