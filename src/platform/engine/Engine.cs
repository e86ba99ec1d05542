using System.Collections.Concurrent;

namespace Curbside.Platform;

/// <summary>
/// The game loop and its services. One engine runs one game: a window host or a headless host
/// calls <see cref="Frame"/> with each frame's length; everything the game does happens inside it,
/// on the calling (main) thread.
///
/// Order within a frame: queued main-thread work, pending scene starts, the fixed physics steps
/// (each: FixedUpdate of every component, then the physics world with its trigger reports),
/// UI pointer events, Update, animators and audio, due delayed calls, routines, LateUpdate,
/// end-of-frame routines, destruction and scene switches. The store holds the frame's writes and
/// commits them together as the frame ends.
/// </summary>
public sealed class Engine
{
    private readonly ConcurrentQueue<Action> _mainQueue = new();
    private readonly Dictionary<Type, object> _services = new();
    private double _accumulator;
    private bool _nestedFrameLogged;

    public Engine(IPersistentStore store, GameLog? log = null, int? seed = null)
    {
        Store = store;
        Log = log ?? new GameLog();
        Random = new Rng(seed);
        Scenes = new SceneManager(this);
        MainThreadId = Environment.CurrentManagedThreadId;
        // the engine's own services; the launch registers the rest
        SetService(new ScreenNotice());
        SetService(new ModelPictures());
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameLog Log { get; }
    public Rng Random { get; }
    public IPersistentStore Store { get; }
    public SceneManager Scenes { get; }
    public Scene? ActiveScene => Scenes.Active;
    public int MainThreadId { get; private set; }

    /// <summary>
    /// Most fixed steps one frame may run; a slower frame drops the backlog instead of snowballing
    /// (counted in <see cref="GameTime.DroppedStepCount"/>).
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>The player's interface scale, 0.75 to 1.5 (from the settings, at launch and on each change).</summary>
    public float UiScaleSetting { get; set; } = 1f;

    /// <summary>What the window asks for on top of the setting (<see cref="UiScaling.ForWindow"/>; 1 without a window).</summary>
    public float UiScaleWindow { get; set; } = 1f;

    /// <summary>
    /// The interface's scale (1 = the reference canvas' sizes). Every element's rectangle, and so its drawing and
    /// its hit area, follows it.
    /// </summary>
    public float UiScale => UiScaling.Effective(UiScaleSetting, UiScaleWindow);

    /// <summary>True while inside <see cref="Frame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Exceptions caught in handlers since start (each was logged).</summary>
    public int HandlerFaults { get; private set; }

    /// <summary>
    /// True once the game has asked to close (its Quit, confirmed). The host that runs the frames ends its loop and
    /// closes the window; the engine itself stops nothing, so a test or a scenario that plays it on is unharmed.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after this frame (once; later asks change nothing).</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Write("[engine] the game asked to close");
    }

    // ----- services: platform objects that live as long as the app (ad network, vehicle settings, ...) -----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// A service the launch registered; one that is missing is a fault of the launch, not something to stand in for
    /// with a default, so it stops with the service's name.
    /// </summary>
    /// <exception cref="InvalidOperationException">No service of this type was registered.</exception>
    public T Service<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered with the engine; the launch registers every service before the first scene.");

    /// <summary>Forgets a service; false when there was none.</summary>
    public bool RemoveService<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>Queues work for the main loop; safe from any thread. Runs at the start of the next frame.</summary>
    public void Post(Action action) => _mainQueue.Enqueue(action);

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void Frame(double seconds)
    {
        if (InFrame)
        {
            // a handler asking for a frame from inside one would tangle the loop: ignored
            if (!_nestedFrameLogged) Log.Warn("[engine] Frame called from inside a frame; ignored");
            _nestedFrameLogged = true;
            return;
        }
        if (seconds < 0 || double.IsNaN(seconds)) seconds = 0;
        MainThreadId = Environment.CurrentManagedThreadId;
        InFrame = true;
        // what the frame's handlers write reaches storage whole, before the frame is drawn
        Store.BeginWrites();
        try
        {
            DrainMainQueue();
            Scenes.ApplyPendingSwitch();
            var scene = Scenes.Active;
            Time.UnscaledDeltaTime = (float)seconds;
            Time.UnscaledTime += seconds;
            if (scene == null) return;

            float scale = Time.TimeScale;
            double scaled = seconds * scale;
            scene.RunPendingStarts();

            _accumulator += scaled;
            int steps = 0;
            Time.InFixedStep = true;
            Time.DeltaTime = GameTime.FixedStep;
            while (_accumulator >= GameTime.FixedStep - 1e-7 && scale > 0f && !Scenes.HasPendingSwitch)
            {
                if (steps == MaxFixedStepsPerFrame)
                {
                    Time.DroppedStepCount += (long)((_accumulator + 1e-7) / GameTime.FixedStep);
                    _accumulator = 0;
                    break;
                }
                _accumulator -= GameTime.FixedStep;
                steps++;
                Time.FixedStepCount++;
                scene.FixedStep();
                scene.RunPendingStarts();
            }
            Time.InFixedStep = false;
            if (_accumulator < 0) _accumulator = 0;

            Time.DeltaTime = (float)scaled;
            Time.Time += scaled;
            Time.TotalTime += scaled;

            if (!Scenes.HasPendingSwitch) scene.Ui.ProcessPointer();
            if (!Scenes.HasPendingSwitch) scene.UpdatePhase();
            scene.RunSystems();
            if (!Scenes.HasPendingSwitch) scene.RunDueCalls();
            if (!Scenes.HasPendingSwitch) scene.RunRoutines(endOfFrame: false);
            if (!Scenes.HasPendingSwitch) scene.LatePhase();
            if (!Scenes.HasPendingSwitch) scene.Ui.Layout();
            if (!Scenes.HasPendingSwitch) scene.RunRoutines(endOfFrame: true);
            scene.FlushDestroyed();
            Scenes.EndOfFrame();
        }
        finally
        {
            Store.CommitWrites();
            Time.FrameCount++;
            Input.EndFrame();
            InFrame = false;
        }
    }

    private void DrainMainQueue()
    {
        int budget = 10_000;
        while (budget-- > 0 && _mainQueue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Fault("main-thread work", e); }
        }
    }

    /// <summary>Runs frames until the given number of further fixed steps have run (bounded).</summary>
    public void RunSteps(int steps, double frameSeconds = 1.0 / 60.0)
    {
        long target = Time.FixedStepCount + steps;
        int guard = steps * 8 + 1000;
        while (Time.FixedStepCount < target && guard-- > 0) Frame(frameSeconds);
    }

    /// <summary>Runs frames for the given seconds of real frame time.</summary>
    public void RunSeconds(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    internal void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Fault($"{c.GetType().Name}.{what}", e); }
    }

    internal void Guard(Component c, string what, Action call)
    {
        try { call(); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null) { Fault($"{c.GetType().Name}.{what}", e.InnerException); }
        catch (Exception e) { Fault($"{c.GetType().Name}.{what}", e); }
    }

    internal void Guard<T>(Component c, string what, Action<T> call, T arg)
    {
        try { call(arg); }
        catch (Exception e) { Fault($"{c.GetType().Name}.{what}", e); }
    }

    internal void ReportFault(Component c, string what, Exception e) => Fault($"{c.GetType().Name}.{what}", e);

    /// <summary>How many times the same fault (same handler, same exception) is written out in full per scene.</summary>
    public const int RepeatedFaultLines = 5;

    private readonly Dictionary<string, int> _faultCounts = new();
    private Scene? _faultScene;

    private void Fault(string where, Exception e)
    {
        HandlerFaults++;
        var line = $"[engine] {where} failed: {e.GetType().Name}: {e.Message}";
        // A handler that fails on every step (a damaged value in the store, say) must not flood the log:
        // the same fault is written a few times per scene, then only counted, with a tally at 10, 100, 1000...
        if (!ReferenceEquals(_faultScene, Scenes.Active))
        {
            _faultScene = Scenes.Active;
            _faultCounts.Clear();
        }
        _faultCounts.TryGetValue(line, out int n);
        _faultCounts[line] = ++n;
        if (n <= RepeatedFaultLines) Log.Warn(line);
        else if (n == RepeatedFaultLines + 1) Log.Warn($"[engine] {where} keeps failing the same way; further repeats in this scene are counted, not written");
        else if (IsPowerOfTen(n)) Log.Warn($"[engine] {where} has failed {n} times in this scene: {e.GetType().Name}: {e.Message}");
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
