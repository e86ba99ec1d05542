/*
 * Drives a running Engine through the steps of a ScenarioScript and gathers what did not hold in a
 * ScenarioReport. Run takes the steps in order and hands each to Execute, which acts on the engine
 * or compares its state with what the step expects. A helper that finds something wrong throws
 * Failed, and Run turns that into a ScenarioFailure and goes on to the next step. Steps that let
 * time pass go through RunFrame, which also feeds a running audio recording and shows the frame in
 * the window. The log and load marks set at the start of Run decide which lines and requests later
 * expectations see.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Curbside.Platform;
using Curbside.Platform.Settings;


namespace Curbside.Platform.Scenario;

/// <summary>What a windowed scenario run draws into (the desktop window); headless runs have none.</summary>
public interface IScenarioView
{
    /// <summary>True once the player closed the window.</summary>
    bool Closed { get; }

    /// <summary>Shows the frame just run.</summary>
    void Present(Engine engine);

    /// <summary>
    /// False fails the screenshot step, so an implementation reports a failed save through the
    /// result.
    /// </summary>
    bool SaveScreenshot(string path);
}

/// <summary>A line whose step or expectation did not hold, with what the runner saw.</summary>
public sealed record ScenarioFailure(int Line, string Text, string Saw)
{
    public override string ToString() => $"line {Line}: {Text}  -> saw {Saw}";
}

/// <summary>
/// Filled by Run while it plays. A step that fails still counts in StepsRun, but the step reported
/// because the window was closed or the game had quit before it began does not.
/// </summary>
public sealed class ScenarioReport
{
    public List<ScenarioFailure> Failures { get; } = new();
    public int StepsRun { get; internal set; }
    /// <summary>
    /// Counted before the step is executed, so expectations that failed are included.
    /// </summary>
    public int Expectations { get; internal set; }
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Plays a parsed scenario against a running engine with a fixed frame time of 1/60 s.
/// Every step runs even after a failure, so one run reports every line that did not hold.
/// </summary>
public sealed partial class ScenarioRunner
{
    /// <summary>
    /// The seconds step divides by this and the audio block length is derived from it, so game time
    /// and recorded sound advance together.
    /// </summary>
    public const double FrameSeconds = 1.0 / 60.0;
    /// <summary>Floats (fill amounts, float fields) count as equal within this.</summary>
    public const double FloatTolerance = 1e-4;

    private readonly Engine _engine;
    private readonly IScenarioView? _view;
    private readonly string _baseFolder;
    private readonly Action<string> _note;
    /// <summary>
    /// Position in the engine's log up to which log expectations have read; each one moves it to
    /// the end.
    /// </summary>
    private long _logMark;
    /// <summary>
    /// Number of load requests that existed when Run began. Unlike the log mark it stays put, so
    /// each expect loads counts from the start of the run.
    /// </summary>
    private int _loadMark;

    /// <summary>
    /// Ends the current step. Its message becomes the failure's Saw text, so throw it with what was
    /// seen. It is private to the runner, and Run catches no other exception type.
    /// </summary>
    private sealed class Failed : Exception
    {
        public Failed(string saw) : base(saw) { }
    }

    /// <param name="baseFolder">Where relative screenshot paths point (the scenario file's folder).</param>
    /// <param name="note">Receives notes that are not failures (a screenshot skipped in a headless run).</param>
    public ScenarioRunner(Engine engine, IScenarioView? view, string baseFolder, Action<string>? note = null)
    {
        _engine = engine;
        _view = view;
        _baseFolder = baseFolder;
        // An empty action stands in for a missing one, so callers need no null check.
        _note = note ?? (_ => { });
    }

    /// <summary>
    /// Plays the steps in script order and returns a fresh report. A script with errors is refused
    /// before the marks or the engine are touched.
    /// </summary>
    public ScenarioReport Run(ScenarioScript script)
    {
        if (!script.IsValid) throw new ArgumentException("the scenario has errors", nameof(script));
        var report = new ScenarioReport();
        // Zero lets the first log expectation see lines written before the run began, such as
        // those from the engine's start.
        _logMark = 0;
        _loadMark = _engine.Scenes.LoadRequests.Count;
        // Line of the step after which the engine asked to quit; 0 means it has not. A quit in the
        // last step leaves only a note, since no later step is there to be reported.
        int quitAt = 0;
        foreach (var step in script.Steps)
        {
            // Catches a window closed while no frame was being run, for which RunFrame had no
            // chance to throw.
            if (_view is { Closed: true })
            {
                report.Failures.Add(new ScenarioFailure(step.Line, step.Text, WindowClosed));
                break;
            }
            if (quitAt > 0)
            {
                // a game that has quit plays no more: a scenario that quits ends with it
                report.Failures.Add(new ScenarioFailure(step.Line, step.Text, $"the game quit at line {quitAt}; the rest was not run"));
                break;
            }
            if (step.IsExpectation) report.Expectations++;
            report.StepsRun++;
            // a step's writes (a press that buys something) reach the store whole, as a frame's do
            _engine.Store.BeginWrites();
            try
            {
                Execute(step);
            }
            catch (Failed f)
            {
                // The loop goes on after this, so later steps act on whatever state the failed
                // step left behind.
                report.Failures.Add(new ScenarioFailure(step.Line, step.Text, f.Message));
            }
            finally
            {
                // In a finally, so the batch opened for this step is closed even when the step
                // fails part way, and the next BeginWrites starts from a closed one.
                _engine.Store.CommitWrites();
            }
            // When RunFrame has already reported the closing for this step, stopping here keeps
            // the check at the top of the loop from reporting it again for the next step.
            if (_view is { Closed: true } && report.Failures.Count > 0 && report.Failures[^1].Saw == WindowClosed) break;
            if (_engine.QuitRequested && quitAt == 0)
            {
                quitAt = step.Line;
                _note($"line {step.Line}: the game quit");
            }
        }
        // Stands after the loop so that a break for a closed window or a quit game passes through
        // it too. A recording that cannot be written here becomes a note, not a failure.
        FinishRecording();
        return report;
    }

    /// <summary>
    /// For steps that need a scene: having none fails the step instead of giving a null reference.
    /// </summary>
    private Scene Active => _engine.ActiveScene ?? throw new Failed("no scene is running");

    /// <summary>
    /// Returns normally when the step was done or its expectation held, and throws Failed
    /// otherwise. A new step type needs a case here, or it ends in the default and fails.
    /// </summary>
    private void Execute(ScenarioStep step)
    {
        switch (step)
        {
            case SceneStep s:
            {
                // Resolved first, so an unknown scene fails before any load is asked for.
                int index = SceneIndex(s.Scene);
                _engine.Scenes.LoadScene(index);
                // No frame is run in between: the scene has to be the active one as soon as
                // LoadScene returns.
                if (_engine.ActiveScene?.BuildIndex != index) throw new Failed($"scene {index} did not load (running: {Describe(_engine.ActiveScene)})");
                break;
            }
            case PressStep p:
            {
                var button = ShownButton(p.Name);
                // Only press asks for this; the pointer step works on a button that is shown but
                // not interactable.
                if (!button.interactable) throw new Failed($"{p.Name} is not interactable");
                // a click is the mouse's: what follows the device in use (hints, focus ring, the driving controls) sees it
                _engine.Input.LastDevice = InputDevice.Pointer;
                Guarded(button.Press);
                break;
            }
            case PointerStep p:
            {
                var button = ShownButton(p.Name);
                _engine.Input.LastDevice = InputDevice.Pointer;
                if (p.Down) Guarded(button.PointerDown);
                else Guarded(() => button.PointerUp(click: false));
                break;
            }
            case KeyStep k:
                // Key, pad and stick steps set input state and run no frame, so a script needs a
                // separate step to let frames pass with that input.
                _engine.Input.SetKey(k.Key, k.Down);
                break;
            case PadStep p:
                _engine.Input.GamepadConnected = true;
                _engine.Input.SetPad(p.Button, p.Down);
                break;
            case StickStep st:
                _engine.Input.GamepadConnected = true;
                _engine.Input.SteerAxis = st.X;
                _engine.Input.StickY = st.Y;
                break;
            case FramesStep f:
                for (int i = 0; i < f.Count; i++) RunFrame();
                break;
            case FixedStepsStep s:
                RunFixedSteps(s.Count);
                break;
            case SecondsStep s:
            {
                // Rounds up to whole frames: 0.5 s gives 30, and 0.51 s is 30.6 frames and gives
                // 31. The small subtraction keeps a quotient that rounding left a hair above a
                // whole number from costing one frame more. Zero seconds run no frame.
                int frames = (int)Math.Ceiling(s.Seconds / FrameSeconds - 1e-9);
                for (int i = 0; i < frames; i++) RunFrame();
                break;
            }
            case SetStoreStep s:
                _engine.Store.setInt(s.Key, s.Value);
                break;
            case SettingStep st:
            {
                var run = _engine.Service<RunSettings>();
                // The single setting is changed in a full copy of the current ones and parsed
                // again, so it goes through the same checks as a settings file and the others keep
                // their values.
                var doc = SettingsFile.Whole(run.Current);
                // A JSON node can have only one parent, so the document gets a clone and the step
                // keeps its own node.
                doc[st.Name] = st.Value?.DeepClone();
                var messages = new List<string>();
                var next = SettingsFile.Parse(doc.ToJsonString(), messages).Values;
                // Any message stops the step before Set, which leaves the run's settings as they
                // were.
                if (messages.Count > 0) throw new Failed(string.Join("; ", messages));
                run.Set(next);
                break;
            }
            case FillStep f:
                ImageOf(f.Name).fillAmount = f.Amount;
                break;
            case MoveStep m:
            {
                var t = Object(m.Name).Transform;
                // X and Z are in the parent's space and the height is kept. The reach is measured
                // in world space, hence the conversion: with a parent moved 1990 m along X and not
                // turned or scaled, a local X of 20 lands at 2010 and is refused.
                var local = new Vector3(m.X, t.LocalPosition.Y, m.Z);
                var world = t.Parent is { } parent ? parent.TransformPoint(local) : local;
                // Checked before the assignment, so a refused move leaves the object where it was.
                InTown(world);
                t.LocalPosition = local;
                if (m.Yaw is float yaw) t.LocalRotation = MathX.Yaw(yaw);
                break;
            }
            case PlaceStep p:
            {
                var target = Object(p.Other);
                var o = Object(p.Name);
                // The other object's position is checked as well, since it may itself have left
                // the town. The whole world position is then copied, height included, while the
                // rotation stays.
                InTown(target.Transform.Position);
                o.Transform.Position = target.Transform.Position;
                break;
            }
            case CallStep c:
                Call(c);
                break;
            case ScreenshotStep s:
                Screenshot(s);
                break;
            case WaitNetStep w:
                WaitNet(w);
                break;
            case RecordAudioStep r:
                StartRecording(r);
                break;
            case StopAudioStep:
                StopRecording();
                break;
            case MarkAudioStep m:
                Mark(m);
                break;
            case ExpectAudioStep e:
                ExpectAudio(e);
                break;
            case ExpectStoreStep e:
            {
                int v = _engine.Store.getInt(e.Key);
                if (!Compare(v, e.Op, e.Value, exact: true)) throw new Failed($"\"{e.Key}\" = {v}");
                break;
            }
            case ExpectFillStep e:
            {
                float v = ImageOf(e.Name).fillAmount;
                // Fill is a float, so = and != allow for FloatTolerance here, whereas store values
                // are whole numbers and are compared exactly.
                if (!Compare(v, e.Op, e.Value, exact: false)) throw new Failed($"fill {Num(v)}");
                break;
            }
            case ExpectFieldStep e:
                ExpectField(e);
                break;
            case ExpectTextStep e:
            {
                var go = Object(e.Name);
                var text = go.GetComponent<Text>() ?? throw new Failed($"{go.Path} has no text");
                if (text.text != e.Expected) throw new Failed($"\"{text.text}\"");
                break;
            }
            case ExpectActiveStep e:
            {
                var go = Object(e.Name);
                // The reasons go from the most specific to the plainest: an object whose own
                // switch is on but which is still inactive must have an inactive parent.
                if (go.ActiveInHierarchy != e.Active) throw new Failed(go.ActiveInHierarchy ? "active" : go.IsDestroyed ? "destroyed" : go.ActiveSelf ? "inactive (a parent is inactive)" : "inactive");
                break;
            }
            case ExpectEnabledStep e:
                ExpectEnabled(e);
                break;
            case ExpectFocusStep e:
            {
                var go = Object(e.Name);
                var focused = Active.Ui.Panels.Focus.Focused;
                if (focused == null || focused.GameObject != go) throw new Failed(focused == null ? "nothing focused" : $"focus on {focused.GameObject.Name}");
                break;
            }
            case ExpectViewStep e:
                ExpectView(e);
                break;
            case ExpectShownStep e:
                ExpectShown(e);
                break;
            case ExpectSceneStep e:
            {
                var scene = _engine.ActiveScene;
                // A reference with an index is compared by build index; otherwise the name must
                // match exactly.
                bool ok = scene != null && (e.Scene.Index is int i ? scene.BuildIndex == i : scene.Name == e.Scene.Name);
                if (!ok) throw new Failed($"scene {Describe(scene)}");
                break;
            }
            case ExpectLogStep e:
                ExpectLog(e);
                break;
            case ExpectLogInOrderStep e:
                ExpectLogInOrder(e);
                break;
            case ExpectLoadsStep e:
            {
                int index = SceneIndex(e.Scene);
                var requests = _engine.Scenes.LoadRequests;
                int n = 0;
                // Starts at the mark, so requests made before the run are left out.
                for (int i = _loadMark; i < requests.Count; i++) if (requests[i] == index) n++;
                if (!Compare(n, e.Op, e.Value, exact: true)) throw new Failed($"{n} load requests of scene {index}");
                break;
            }
            // Reached by a step type without a case above; it fails that step and the run
            // continues.
            default:
                throw new Failed($"the runner cannot do '{step.GetType().Name}'");
        }
    }

    // ----- frames -----

    private void RunFrame()
    {
        // The order matters: the sound block and the picture are taken from the frame that has
        // just run, and both are done before a closed window ends the step.
        _engine.Frame(FrameSeconds);
        RecordFrame();
        _view?.Present(_engine);
        // a close request is answered after the frame it came in, even in the middle of a long step
        if (_view is { Closed: true }) throw new Failed(WindowClosed);
    }

    /// <summary>
    /// Run compares a failure's Saw with this text to recognise a closing already reported, so use
    /// it for nothing else.
    /// </summary>
    private const string WindowClosed = "the window was closed; the rest was not run";

    /// <summary>
    /// Runs whole frames until the engine has done count more fixed steps: from 250 with a count of
    /// 10 it stops at 260 or, if the last frame ran several, just beyond. A count of 0 runs no
    /// frame.
    /// </summary>
    private void RunFixedSteps(int count)
    {
        // gives up after 2 s of frames in which no step runs (the game is paused)
        const int StallFrames = 120;
        long target = _engine.Time.FixedStepCount + count;
        long start = _engine.Time.FixedStepCount;
        int frames = 0, still = 0;
        while (_engine.Time.FixedStepCount < target)
        {
            if (still == StallFrames || _view is { Closed: true })
                throw new Failed($"only {_engine.Time.FixedStepCount - start} of {count} fixed steps ran in {frames} frames (time scale {Num(_engine.Time.TimeScale)})");
            long before = _engine.Time.FixedStepCount;
            RunFrame();
            frames++;
            // Counts frames in a row without a step; a single step sets it back to 0, so slow
            // motion that still steps now and then does not count as stalled.
            still = _engine.Time.FixedStepCount == before ? still + 1 : 0;
        }
    }

    // ----- objects -----

    /// <summary>How far from the middle of the scene <c>move</c> and <c>place</c> may put an object, in metres on the ground.</summary>
    public const float TownReach = 2000f;

    // A position far outside the town (or not a number) would send the physics into the void.
    private static void InTown(Vector3 p)
    {
        // The finite tests are needed because a comparison with NaN is false and would let it
        // through. The limit is on X and Z separately, so (2000, 2000) is still allowed, and the
        // height need only be finite.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || MathF.Abs(p.X) > TownReach || MathF.Abs(p.Z) > TownReach)
            throw new Failed($"a place far outside the town ({Num(p.X)}, {Num(p.Z)}; at most {TownReach:0} m from its middle)");
    }

    /// <summary>
    /// Looks the name up in the active scene. The resolver's own account of the problem becomes the
    /// failure text.
    /// </summary>
    private GameObject Object(string name) =>
        ScenarioNames.Resolve(Active, name, out string problem) ?? throw new Failed(problem);

    /// <summary>
    /// Gives the button only if a player could reach it now: it must be active with its parents,
    /// enabled, and not covered. The checks run in that order, so the message names the first
    /// obstacle.
    /// </summary>
    private Button ShownButton(string name)
    {
        var go = Object(name);
        var button = go.GetComponent<Button>() ?? throw new Failed($"{go.Path} is not a button");
        if (!go.ActiveInHierarchy) throw new Failed($"{name} is not shown");
        if (!button.Enabled) throw new Failed($"{name} is not shown (its button is disabled)");
        // The hook is optional; without one the screen counts as free.
        if (go.Scene.Ui.Blocked?.Invoke() == true) throw new Failed($"{name} cannot be reached: an overlay (an ad) holds the screen");
        return button;
    }

    private Image ImageOf(string name)
    {
        var go = Object(name);
        return go.GetComponent<Image>() ?? throw new Failed($"{go.Path} has no image");
    }

    private int SceneIndex(SceneRef scene)
    {
        // An index is only checked for existence; a name is used when no index was given, and a
        // negative result from IndexOf means it is unknown.
        if (scene.Index is int i)
        {
            if (_engine.Scenes.NameOf(i) == null) throw new Failed($"there is no scene with build index {i}");
            return i;
        }
        int found = _engine.Scenes.IndexOf(scene.Name!);
        return found >= 0 ? found : throw new Failed($"there is no scene named '{scene.Name}'");
    }

    private static string Describe(Scene? scene) => scene == null ? "none" : $"{scene.BuildIndex} ({scene.Name})";

    /// <summary>Runs a handler the step triggers; a handler that fails fails the step.</summary>
    private void Guarded(Action action)
    {
        // Handler failures are noticed through the engine's fault counter, not through an
        // exception: if it changed during the action, the last "[engine]" line written since then
        // is reported. Reading the log here does not move _logMark, so a later log expectation
        // still sees these lines.
        int faults = _engine.HandlerFaults;
        long mark = _engine.Log.Count;
        action();
        if (_engine.HandlerFaults != faults)
        {
            var fault = _engine.Log.Since(mark).LastOrDefault(l => l.StartsWith("[engine]", StringComparison.Ordinal)) ?? "a handler failed";
            throw new Failed(fault);
        }
    }

    // ----- call and fields -----

    private Component ComponentOf(string typeName) =>
        ScenarioNames.FindComponent(Active, typeName) ?? throw new Failed($"no {typeName} in scene {Describe(Active)}");

    /// <summary>
    /// Calls a public method by name through reflection. The first overload whose argument count
    /// and types fit is used, in the order reflection lists them, with no search for a closer
    /// match.
    /// </summary>
    private void Call(CallStep c)
    {
        var component = ComponentOf(c.TypeName);
        var type = component.GetType();
        // Inherited methods are included, except those that object itself declares; an override of
        // ToString belongs to the class that overrides it and can be called.
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == c.Operation && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object))
            .ToList();
        if (candidates.Count == 0) throw new Failed($"{type.Name} has no public operation {c.Operation}");
        // Reason shown if no overload fits. A wrong argument replaces an earlier reason, while a
        // wrong count is kept only when there is none yet, because the type mismatch tells more.
        string? why = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            int required = ps.Count(p => !p.IsOptional);
            // For (int a, int b = 5) one or two arguments pass. With one, b is filled with 5
            // below, since Invoke needs a value for each parameter.
            if (c.Args.Count < required || c.Args.Count > ps.Length)
            {
                why ??= $"{type.Name}.{c.Operation} takes {Signature(ps)}";
                continue;
            }
            var args = new object?[ps.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length; i++)
            {
                if (i >= c.Args.Count) { args[i] = ps[i].DefaultValue; continue; }
                if (!TryConvert(c.Args[i].Value, ps[i].ParameterType, out args[i]))
                {
                    why = $"argument {i + 1} ({c.Args[i]}) does not fit {ps[i].ParameterType.Name} {ps[i].Name}";
                    ok = false;
                    break;
                }
            }
            if (!ok) continue;
            object? result;
            try
            {
                // Reflection wraps what the method throws, so the catch reports the inner
                // exception, which is the one the game raised. For an iterator method this call
                // runs none of its body; that begins with StartRoutine.
                result = m.Invoke(component, args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                throw new Failed($"{type.Name}.{c.Operation} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
            }
            // an operation that is a routine is started as one on its component
            if (result is IEnumerator routine) component.StartRoutine(routine);
            // One successful call ends the step; further overloads are not tried.
            return;
        }
        throw new Failed(why ?? $"{type.Name}.{c.Operation} cannot be called with these arguments");
    }

    private static string Signature(ParameterInfo[] ps) =>
        ps.Length == 0 ? "no arguments" : "(" + string.Join(", ", ps.Select(p => $"{p.ParameterType.Name} {p.Name}")) + ")";

    /// <summary>
    /// Turns a script value into a parameter's type, or returns false if it does not fit. Whole
    /// numbers go into integer, floating and decimal types, but a double goes into no integer type,
    /// so 2.0 does not fit an int.
    /// </summary>
    private static bool TryConvert(object value, Type target, out object? result)
    {
        result = null;
        // An int? parameter is treated as int; a boxed int is accepted for it by Invoke.
        var t = Nullable.GetUnderlyingType(target) ?? target;
        try
        {
            switch (value)
            {
                case string s when t == typeof(string):
                    result = s; return true;
                // Names are matched without regard to case; a string that names no member falls
                // through to the later cases.
                case string s when t.IsEnum && Enum.TryParse(t, s, ignoreCase: true, out var e):
                    result = e; return true;
                case bool b when t == typeof(bool):
                    result = b; return true;
                case long l when t.IsEnum:
                    // ToObject accepts undefined numbers too, so IsDefined decides: 7 does not fit
                    // an enum whose members are 0 to 2.
                    result = Enum.ToObject(t, l); return Enum.IsDefined(t, result);
                case long l when t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(float) || t == typeof(double) || t == typeof(decimal):
                    // The conversion is checked: 300 for a byte overflows, which the catch below
                    // turns into "does not fit".
                    result = Convert.ChangeType(l, t, CultureInfo.InvariantCulture); return true;
                case double d when t == typeof(float) || t == typeof(double) || t == typeof(decimal):
                    result = Convert.ChangeType(d, t, CultureInfo.InvariantCulture); return true;
                case var o when t == typeof(object):
                    result = o; return true;
            }
        }
        catch (OverflowException) { }
        return false;
    }

    /// <summary>
    /// Reads a public field or, failing that, a readable property without an index, from the first
    /// component found of that type, and compares it by the kind of value it holds.
    /// </summary>
    private void ExpectField(ExpectFieldStep e)
    {
        var component = ComponentOf(e.TypeName);
        var type = component.GetType();
        object? value;
        // Kept beside the value because a null has no type of its own to name in the last message.
        Type valueType;
        var field = type.GetField(e.Field, BindingFlags.Instance | BindingFlags.Public);
        if (field != null)
        {
            value = field.GetValue(component);
            valueType = field.FieldType;
        }
        else if (type.GetProperty(e.Field, BindingFlags.Instance | BindingFlags.Public) is { CanRead: true } prop && prop.GetIndexParameters().Length == 0)
        {
            value = prop.GetValue(component);
            valueType = prop.PropertyType;
        }
        else throw new Failed($"{type.Name} has no public field {e.Field}");

        switch (value)
        {
            case bool b when e.Value is bool want:
                // With = the two must agree, with != they must differ: true against true gives
                // true != true for =, which passes, and true != false for !=, which fails.
                if ((b == want) != (e.Op == CompareOp.Equal)) throw new Failed($"{e.Field} = {(b ? "true" : "false")}");
                return;
            case bool b:
                throw new Failed($"{e.Field} is a bool ({(b ? "true" : "false")}); compare it with true or false");
            // Whole numbers are compared exactly, so an int of 3 does not equal 3.00001.
            case int or long or short or byte when e.Value is double want:
            {
                long v = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                if (!Compare(v, e.Op, want, exact: true)) throw new Failed($"{e.Field} = {v}");
                return;
            }
            // The float 0.1 becomes about 0.1000000015 as a double, so comparing it with 0.1 needs
            // the tolerance.
            case float or double when e.Value is double want:
            {
                double v = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!Compare(v, e.Op, want, exact: false)) throw new Failed($"{e.Field} = {Num(v)}");
                return;
            }
            // The value is a number but the script compares it with something else. The cases
            // above take the matching pairs first, so their order matters.
            case int or long or short or byte or float or double:
                throw new Failed($"{e.Field} is a number ({Convert.ToString(value, CultureInfo.InvariantCulture)}); compare it with a number");
            default:
                throw new Failed($"{e.Field} is a {valueType.Name}, not an int, float or bool");
        }
    }

    /// <summary>
    /// The tolerance applies to = and != only; the ordering operators stay strict. Inexactly,
    /// 0.50005 both equals 0.5 and is greater than it. With NaN no operator holds, so the
    /// expectation fails whichever way it is put.
    /// </summary>
    private static bool Compare(double actual, CompareOp op, double expected, bool exact)
    {
        double tol = exact ? 0 : FloatTolerance;
        return op switch
        {
            CompareOp.Equal => Math.Abs(actual - expected) <= tol,
            CompareOp.NotEqual => Math.Abs(actual - expected) > tol,
            CompareOp.Less => actual < expected,
            CompareOp.LessOrEqual => actual <= expected,
            CompareOp.Greater => actual > expected,
            CompareOp.GreaterOrEqual => actual >= expected,
            _ => false,
        };
    }

    /// <summary>
    /// Up to six decimals with a point whatever the system's language, so a float of 0.1 is
    /// reported as 0.1 without its rounding tail.
    /// </summary>
    private static string Num(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);

    // ----- screenshots -----

    private void Screenshot(ScreenshotStep s)
    {
        string path = Path.IsPathFullyQualified(s.Path) ? s.Path : Path.GetFullPath(Path.Combine(_baseFolder, s.Path));
        // A note and not a failure, so the same scenario can pass with and without a window. No
        // folder is created in that case.
        if (_view == null)
        {
            _note($"line {s.Line}: headless run, no screenshot taken for {s.Path}");
            return;
        }
        try
        {
            // Creating a folder that already exists does nothing, so repeated runs can write to
            // the same place.
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Failed($"cannot create the folder for {path}: {e.Message}");
        }
        if (!_view.SaveScreenshot(path)) throw new Failed($"the screenshot {path} could not be saved");
    }
}
