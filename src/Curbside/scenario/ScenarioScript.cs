using System.Globalization;
using Curbside.Platform;


namespace Curbside.Platform.Scenario;

/// <summary>Comparison of an expectation.</summary>
public enum CompareOp { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual }

/// <summary>A scene by build index or by name.</summary>
public readonly record struct SceneRef(int? Index, string? Name)
{
    public override string ToString() => Index?.ToString(CultureInfo.InvariantCulture) ?? Name ?? "";
}

/// <summary>A literal argument of a <c>call</c> step.</summary>
public readonly record struct ScenarioValue(object Value)
{
    public override string ToString() => Value switch
    {
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(Value, CultureInfo.InvariantCulture) ?? "",
    };
}

/// <summary>One line of a scenario: what to do or what to check.</summary>
public abstract record ScenarioStep
{
    public int Line { get; init; }
    public string Text { get; init; } = "";
    public virtual bool IsExpectation => false;
}

public sealed record SceneStep(SceneRef Scene) : ScenarioStep;
public sealed record PressStep(string Name) : ScenarioStep;
public sealed record PointerStep(string Name, bool Down) : ScenarioStep;
public sealed record KeyStep(Key Key, bool Down) : ScenarioStep;
public sealed record PadStep(PadButton Button, bool Down) : ScenarioStep;
/// <summary>Holds the pad's left stick at X (right positive) and Y (down positive), each -1..1.</summary>
public sealed record StickStep(float X, float Y) : ScenarioStep;
public sealed record FramesStep(int Count) : ScenarioStep;
public sealed record FixedStepsStep(int Count) : ScenarioStep;
public sealed record SecondsStep(double Seconds) : ScenarioStep;
public sealed record SetStoreStep(string Key, int Value) : ScenarioStep;
/// <summary>Changes one setting of the run by its name in settings.json, as the settings panel would.</summary>
public sealed record SettingStep(string Name, System.Text.Json.Nodes.JsonNode? Value) : ScenarioStep;
public sealed record FillStep(string Name, float Amount) : ScenarioStep;
public sealed record MoveStep(string Name, float X, float Z, float? Yaw) : ScenarioStep;
public sealed record PlaceStep(string Name, string Other) : ScenarioStep;
public sealed record CallStep(string TypeName, string Operation, IReadOnlyList<ScenarioValue> Args) : ScenarioStep;
public sealed record ScreenshotStep(string Path) : ScenarioStep;
/// <summary>Runs frames until the game's web requests are done; fails after <see cref="Seconds"/> of real time.</summary>
public sealed record WaitNetStep(double Seconds) : ScenarioStep
{
    public const double DefaultSeconds = 10;
}

/// <summary><c>record audio FILE</c>: starts recording the mix; the WAV file is written by <c>stop audio</c>.</summary>
public sealed record RecordAudioStep(string Path) : ScenarioStep;
public sealed record StopAudioStep : ScenarioStep;
/// <summary><c>mark audio NAME</c>: names the recording's present moment for later checks.</summary>
public sealed record MarkAudioStep(string Mark) : ScenarioStep;

/// <summary>A moment of a recording: seconds from its start, or from a mark (<c>reverse+1.5</c>), or its end.</summary>
public readonly record struct AudioTime(string? Mark, double Offset)
{
    public const string End = "end";
    public override string ToString() => Mark == null ? Offset.ToString("R", CultureInfo.InvariantCulture)
        : Offset == 0 ? Mark : Mark + (Offset > 0 ? "+" : "") + Offset.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>What <c>expect audio</c> measures over a stretch of the recording.</summary>
public enum AudioMeasure { Level, Peak, Freq, Pan }

public abstract record ExpectStep : ScenarioStep
{
    public override bool IsExpectation => true;
}

public sealed record ExpectStoreStep(string Key, CompareOp Op, long Value) : ExpectStep;
public sealed record ExpectFillStep(string Name, CompareOp Op, double Value) : ExpectStep;
/// <summary>Value is a double or a bool.</summary>
public sealed record ExpectFieldStep(string TypeName, string Field, CompareOp Op, object Value) : ExpectStep;
public sealed record ExpectTextStep(string Name, string Expected) : ExpectStep;
public sealed record ExpectActiveStep(string Name, bool Active) : ExpectStep;
/// <summary>The control keys and the pad would press now is the button on <see cref="Name"/>.</summary>
public sealed record ExpectFocusStep(string Name) : ExpectStep;
/// <summary>The component of class <see cref="TypeName"/> on the object <see cref="Name"/> is (not) switched on.</summary>
public sealed record ExpectEnabledStep(string Name, string TypeName, bool Enabled) : ExpectStep;
/// <summary><c>expect view CAMERA clear-to NAME</c> (or <c>blocked-to</c>): whether the town stands between a camera and an object.</summary>
public sealed record ExpectViewStep(string Camera, string Target, bool Clear) : ExpectStep;
/// <summary><c>expect view CAMERA shows NAME OP PERCENT</c>: the share of an object's pixels a camera shows past everything drawn.</summary>
public sealed record ExpectShownStep(string Camera, string Target, CompareOp Op, double Percent) : ExpectStep;
public sealed record ExpectSceneStep(SceneRef Scene) : ExpectStep;
public sealed record ExpectLogStep(string LogLine, bool Present) : ExpectStep;
/// <summary>Every one of <see cref="Lines"/> was written since the mark, in this order (others may stand between).</summary>
public sealed record ExpectLogInOrderStep(IReadOnlyList<string> Lines) : ExpectStep;
/// <summary><c>expect audio SOUND MEASURE FROM TO OP V</c>: a measure of one sound (or the mix) between two moments.</summary>
public sealed record ExpectAudioStep(string Sound, AudioMeasure Measure, AudioTime From, AudioTime To, CompareOp Op, double Value) : ExpectStep;
public sealed record ExpectLoadsStep(SceneRef Scene, CompareOp Op, long Value) : ExpectStep;

/// <summary>A problem with a line of the file, found before anything runs.</summary>
public sealed record ScenarioError(int Line, string Text, string Message)
{
    public override string ToString() => $"line {Line}: {Message}: {Text}";
}

/// <summary>A parsed scenario: its steps in order, or the errors that keep it from running.</summary>
public sealed class ScenarioScript
{
    public ScenarioScript(IReadOnlyList<ScenarioStep> steps, IReadOnlyList<ScenarioError> errors)
    {
        Steps = steps;
        Errors = errors;
    }

    public IReadOnlyList<ScenarioStep> Steps { get; }
    public IReadOnlyList<ScenarioError> Errors { get; }
    public bool IsValid => Errors.Count == 0;
}
