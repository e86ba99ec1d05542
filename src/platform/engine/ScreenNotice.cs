namespace Curbside.Platform;

/// <summary>
/// A short notice to the player over every panel ("Could not open the store page"), shown for a few seconds of real
/// time and then gone. One at a time: a new notice replaces the one showing. A service of the engine; the window
/// draws it, headless runs and tests read it.
/// </summary>
public sealed class ScreenNotice
{
    public const double ShowSeconds = 3.0;

    private double _until;

    /// <summary>The notice showing, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Shows a notice from <paramref name="now"/> (the engine's unscaled clock) for <see cref="ShowSeconds"/>.</summary>
    public void Show(string text, double now)
    {
        Text = text;
        _until = now + ShowSeconds;
    }

    /// <summary>The notice to draw at <paramref name="now"/>; it ends once its time is up.</summary>
    public string? At(double now)
    {
        if (Text != null && now >= _until) Text = null;
        return Text;
    }

    public static ScreenNotice Of(Engine engine) => engine.Service<ScreenNotice>();
}

/// <summary>
/// A notice that stands for as long as its cause lasts (progress not being saved), worded by the game and read by
/// the window each frame; a service of the engine. The wording function should cost nothing while nothing changes.
/// </summary>
public sealed class StandingNotice
{
    private readonly Func<string?> _text;

    public StandingNotice(Func<string?> text) => _text = text;

    /// <summary>The notice to draw now, or null.</summary>
    public string? Text => _text();
}
