namespace Curbside.Platform.Desktop;

/// <summary>
/// What one button or key did across the input polls between two game frames. A quick click can go down and
/// up between two frames (at 12 fps that is most clicks); the game must still see it as a press and a release,
/// so <see cref="Take"/> plays the polled states back as the held states to deliver, in order.
/// </summary>
public struct PressLatch
{
    private bool _sawDown, _sawUp, _last, _pendingDown;

    /// <summary>One poll's reading: the press and release edges of that poll (or a queued press) and the state after it.</summary>
    public void Sample(bool pressed, bool released, bool down)
    {
        if (pressed || down) _sawDown = true;
        if (released || !down) _sawUp = true;
        _last = down;
    }

    /// <summary>Whether a press happened since the last <see cref="Take"/> (however short).</summary>
    public readonly bool SawPress => _sawDown || _pendingDown;

    /// <summary>
    /// The held states to deliver now, given what the game holds: one state, or a press and a release
    /// (<paramref name="second"/> set) for a click that came and went. A release and a new press in the same
    /// window deliver the release now and the press next time, so the second click is not merged into a hold.
    /// </summary>
    /// <returns>How many states to deliver (1 or 2).</returns>
    public int Take(bool wasHeld, out bool first, out bool second)
    {
        bool sawDown = _sawDown || _pendingDown;
        bool sawUp = _sawUp;
        _sawDown = _sawUp = _pendingDown = false;
        second = false;
        if (!wasHeld)
        {
            first = _last || sawDown;
            if (first && !_last) { second = false; return 2; }
            return 1;
        }
        first = false;
        if (_last && sawUp) _pendingDown = true;
        else first = _last;
        return 1;
    }

    /// <summary>Forgets everything polled so far (the window lost focus, an ad took the input).</summary>
    public void Clear(bool down)
    {
        _sawDown = _sawUp = _pendingDown = false;
        _last = down;
    }
}
