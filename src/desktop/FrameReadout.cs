using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The frame-time readout (F3): the mean frame time and rate over the last half second, the 3D view's scale,
/// anti-aliasing and the GL renderer, and the physics steps the loop has dropped (when it has), in the
/// window's top-left corner. Its lines are cached by value, so a
/// steady frame allocates nothing while it shows.
/// </summary>
internal sealed class FrameReadout
{
    public const double Period = 0.5;

    /// <summary>Where the readout's box starts in a window of this height: 42 % of the way down.</summary>
    public static int Top(int windowHeight) => (int)(windowHeight * 0.42f);

    private readonly Dictionary<long, string> _lines = new();
    private double _sum;
    private int _frames;
    private double _shownMs;
    private string _line = "";
    private string _detail = "";
    private long _detailKey = -1;
    private long _droppedShown;
    private string _dropped = "";

    public bool Shown { get; set; }

    /// <summary>Mean frame time in milliseconds over the last full period (0 before one has passed).</summary>
    public double MeanMs => _shownMs;

    /// <summary>Adds one frame's length (seconds); every half second the shown figures move on.</summary>
    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        _sum += seconds;
        _frames++;
        if (_sum < Period) return;
        _shownMs = _sum / _frames * 1000.0;
        _sum = 0;
        _frames = 0;
    }

    /// <summary>The readout's first line for a mean frame time: "16.4 ms  61 fps".</summary>
    public static string Line(double ms) =>
        ms <= 0 ? "-- ms" : FormattableString.Invariant($"{ms:F1} ms  {1000.0 / ms:F0} fps");

    /// <summary>The readout's line for the fixed steps dropped since start: empty while none has been.</summary>
    public static string DroppedLine(long steps) =>
        steps <= 0 ? "" : FormattableString.Invariant($"{steps} physics {(steps == 1 ? "step" : "steps")} dropped");

    public void Draw(DesktopWindow window, float frameSeconds, long droppedSteps = 0)
    {
        Add(frameSeconds);
        if (!Shown) return;
        long key = (long)Math.Round(_shownMs * 10);
        if (!_lines.TryGetValue(key, out var line))
        {
            if (_lines.Count > 4000) _lines.Clear();
            _lines[key] = line = Line(_shownMs);
        }
        _line = line;
        int scalePct = (int)Math.Round(window.RenderScale * 100);
        long detailKey = scalePct * 100 + window.Multisampling;
        if (detailKey != _detailKey)
        {
            _detailKey = detailKey;
            _detail = FormattableString.Invariant($"3D {scalePct}%  MSAA {(window.Multisampling >= 2 ? window.Multisampling + "x" : "off")}  {window.GlRenderer}");
        }
        if (droppedSteps != _droppedShown)
        {
            _droppedShown = droppedSteps;
            _dropped = DroppedLine(droppedSteps);
        }
        int height = _dropped.Length > 0 ? 64 : 46;
        // at the left edge halfway down, clear of the HUD's corners (money and objective above, the controls below)
        int top = Top(Raylib.GetScreenHeight());
        Raylib.DrawRectangle(8, top, Math.Max(220, Raylib.MeasureText(_detail, 14) + 16), height, new Color(0, 0, 0, 170));
        Raylib.DrawText(_line, 16, top + 5, 20, Color.White);
        Raylib.DrawText(_detail, 16, top + 27, 14, new Color(210, 220, 230, 255));
        if (_dropped.Length > 0) Raylib.DrawText(_dropped, 16, top + 45, 14, new Color(255, 190, 120, 255));
    }
}
