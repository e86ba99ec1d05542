using System.Numerics;
using Curbside.Platform.Ads;
using Raylib_cs;

using Curbside.Platform.Settings;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The game's window: the only place that talks to raylib, all on the main thread. Each frame the program calls
/// <see cref="PollInput"/>, runs the engine, then <see cref="SyncAudio"/> and <see cref="Render"/>.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>The game's keys: each one's value is raylib's code for it, so no table maps one to the other.</summary>
    internal static readonly Key[] GameKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    internal static readonly PadButton[] GameButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    internal static KeyboardKey ToRaylib(Key k) => (KeyboardKey)(int)k;
    internal static GamepadButton ToRaylib(PadButton b) => (GamepadButton)(int)b;


    private DesktopOptions _options;
    private readonly GameLog _log;
    private readonly GpuCache _cache = new();
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;
    private readonly AdRenderer _ads;
    private readonly AudioMirror _audio;
    private readonly List<Camera> _viewportCams = new();
    private readonly CameraOrder _cameraOrder = new();
    private readonly Dictionary<Camera, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Camera, MapBackdrop> _backdrops = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _staleTargets = new();
    private readonly Shader _maskShader;
    private readonly int _maskSize, _maskRadius;
    private TriggerAxis _throttle, _brake;
    private Engine? _lastEngine;
    private bool _disposed;
    private bool _frameRendered;
    private bool _wasBlocked;
    private PressLatch _mouse;
    private readonly PressLatch[] _keys = new PressLatch[GameKeys.Length];
    private readonly bool[] _queued = new bool[GameKeys.Length];
    private readonly PressLatch[] _buttons = new PressLatch[GameButtons.Length];
    private bool _f11Pressed;
    private bool _f3Pressed;
    private readonly FrameReadout _readout = new();
    private RenderTexture2D _view3d;
    private float _renderScale = 1f;
    private float _wheel;
    private bool _pumpInput;
    private readonly Action<Camera> _drawViewport;

    public DesktopWindow(DesktopOptions options, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options.Clone();
        _log = log ?? throw new ArgumentNullException(nameof(log));

        if (RaylibLibrary.Problem() is { } missing) throw new RaylibMissingException(missing);
        var why = DisplayProbe.Check();
        if (why != null) throw new DesktopUnavailableException("cannot open the game window: " + why);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa >= 2) flags |= ConfigFlags.Msaa4xHint; // a soft hint: GLFW falls back to a plain framebuffer
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        int w = Math.Clamp(options.Width, 320, 16384), h = Math.Clamp(options.Height, 180, 16384);
        InitWindowIn(CaptureFolderOf(options), w, h, string.IsNullOrWhiteSpace(options.Title) ? "Curbside" : options.Title);
        if (!Raylib.IsWindowReady())
            throw new DesktopUnavailableException("cannot open the game window: the window or its OpenGL context could not be created");
        GameIcon.SetOnWindow();
        DisplayWatch.Install(log);

        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        int fps = options.Vsync ? Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())) : Math.Max(0, options.TargetFps);
        Raylib.SetTargetFPS(fps);
        if (options.Fullscreen) ToggleFullscreen();
        GlRenderer = GlInfo.Renderer();
        Multisampling = options.Msaa >= 2 ? 4 : 0;

        try
        {
            _scene = new SceneRenderer(_cache);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        _maskShader = Raylib.LoadShaderFromMemory(null, MaskFragment);
        _maskSize = Raylib.GetShaderLocation(_maskShader, "size");
        _maskRadius = Raylib.GetShaderLocation(_maskShader, "radius");
        _fonts = new FontSet(log);
        _ui = new UiRenderer(_fonts, _cache);
        _drawViewport = cam => DrawViewport(cam, _ui.Mapping);
        _ads = new AdRenderer(_ui);
        ApplyGraphics(options.RenderScale, options.Shadows, options.Vsync, options.TargetFps);

        // the sound system's own complaints (no sound card: dozens of lines) go to the log, not the terminal
        foreach (string line in NativeOutput.Capture(Raylib.InitAudioDevice)) log.Write("[audio] " + line);
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio) log.Warn("[desktop] no audio device: sound is off");
        _audio = new AudioMirror(audio);
        ApplyVolumes(options.MasterVolume, options.EffectsVolume);
    }

    private static string? CaptureFolderOf(DesktopOptions options)
    {
        try
        {
            var dir = options.CaptureFolder ?? Path.Combine(Path.GetTempPath(), "curbside-captures");
            Directory.CreateDirectory(dir);
            return Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens the window with the working directory briefly set to the capture folder: raylib remembers it then as
    /// the place for its F12 screenshots. The working directory is put back at once.
    /// </summary>
    private static void InitWindowIn(string? captureFolder, int w, int h, string title)
    {
        string? previous = null;
        try
        {
            if (captureFolder != null)
            {
                previous = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(captureFolder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            previous = null;
        }
        try
        {
            Raylib.InitWindow(w, h, title);
        }
        finally
        {
            if (previous != null)
            {
                try { Directory.SetCurrentDirectory(previous); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Rounds the corners of a viewport camera's picture (the minimap).</summary>
    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 size;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord * size;
            vec2 q = abs(p - size * 0.5) - (size * 0.5 - vec2(radius));
            float d = length(max(q, 0.0)) - radius;
            float a = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

    /// <summary>
    /// True once the window has been asked to close. Raylib forgets a close request at its next poll of
    /// input, and a frame polls more than once, so a request seen by any poll is kept here.
    /// </summary>
    public bool ShouldClose => _closeRequested || LatchClose();

    private bool _closeRequested;

    private bool LatchClose()
    {
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        return _closeRequested;
    }

    /// <summary>The OpenGL renderer's name ("" when unknown): software renderers such as llvmpipe get lighter graphics defaults.</summary>
    public string GlRenderer { get; }

    /// <summary>The samples per pixel asked for when the window opened (0 or 4; a change needs a new window).</summary>
    public int Multisampling { get; }

    /// <summary>Share of the window's pixels the 3D view is drawn at now.</summary>
    public float RenderScale => _renderScale;

    /// <summary>Whether the frame-time readout (F3) is showing.</summary>
    public bool ReadoutShown { get => _readout.Shown; set => _readout.Shown = value; }

    /// <summary>
    /// Applies the graphics settings that need no new window: the 3D view's render scale (0.5 to 1), blob shadows,
    /// vsync and the frame cap (0 = none; ignored under vsync).
    /// </summary>
    public void ApplyGraphics(float renderScale, bool shadows, bool vsync, int fpsCap)
    {
        _renderScale = float.IsFinite(renderScale) ? Math.Clamp(renderScale, 0.5f, 1f) : 1f;
        _scene.Shadows = shadows;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // under vsync the cap is the display's rate, in case the driver does not wait (a virtual display)
        Raylib.SetTargetFPS(vsync ? Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())) : Math.Max(0, fpsCap));
    }

    /// <summary>The last frame's real length in seconds, kept between 0 and 0.1 (a dragged or stalled window does not leap the game).</summary>
    public double FrameTime => ClampFrameTime(Raylib.GetFrameTime());

    public static double ClampFrameTime(double seconds) => !double.IsFinite(seconds) || seconds < 0 ? 0 : Math.Min(seconds, 0.1);

    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>False when no sound device could be opened: the game plays silent.</summary>
    public bool AudioAvailable => _audio.Available;

    /// <summary>Audio sources sounding on the device now, and started since the window opened (diagnostics).</summary>
    public (int Active, int Started) AudioVoices => (_audio.ActiveVoices, _audio.StartedVoices);

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Where the reference canvas sits in the window now.</summary>
    public CanvasMapping Mapping => CanvasMapping.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public int RenderWidth => Raylib.GetRenderWidth();
    public int RenderHeight => Raylib.GetRenderHeight();

    /// <summary>Renderers drawn in the main view in the last frame (after culling).</summary>
    public int LastDrawnRenderers { get; private set; }

    /// <summary>Times a map's static picture was drawn since the window opened (once or twice a scene when cached).</summary>
    public int MapPictureRenders
    {
        get
        {
            int n = 0;
            foreach (var b in _backdrops.Values) n += b.Renders;
            return n;
        }
    }

    /// <summary>Pixels in the maps' static pictures now.</summary>
    public int MapPicturePixels
    {
        get
        {
            int n = 0;
            foreach (var b in _backdrops.Values) n += b.Size.Width * b.Size.Height;
            return n;
        }
    }

    /// <summary>Textures and meshes uploaded since the window opened.</summary>
    public int GpuUploads => _cache.Uploads;

    /// <summary>Mesh draw calls of the main view in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>The TTF faces in use (null: raylib's built-in font).</summary>
    public string? FontFile => _fonts.RegularPath;

    /// <summary>Window pixels per display point: the larger of the two axes' factors (1 where the system says nothing).</summary>
    private static float Density
    {
        get
        {
            var dpi = Raylib.GetWindowScaleDPI();
            float d = MathF.Max(dpi.X, dpi.Y);
            return float.IsFinite(d) && d > 0f ? d : 1f;
        }
    }

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void PollInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        SampleInput();
        if (_f11Pressed)
        {
            _f11Pressed = false;
            ToggleFullscreen();
        }
        if (_f3Pressed)
        {
            _f3Pressed = false;
            _readout.Shown = !_readout.Shown;
        }

        var map = Mapping;
        if (_lastEngine != null) _lastEngine.UiScaleWindow = UiScaling.ForWindow(map.Scale, Density);
        var mouse = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        float wheel = _wheel;
        _wheel = 0f;
        var ad = _lastEngine is null ? null : AdOverlays.Of(_lastEngine);
        bool blocked = ad?.BlocksInput == true;

        if (blocked)
        {
            // an ad is up: the close control gets the click; the game sees no pointer, keys or pad
            if (_mouse.SawPress && ad!.CurrentOverlay is { } overlay && overlay.CanClose)
            {
                var p = map.ToCanvas(mouse);
                if (overlay.CloseRect.Contains(p.X, p.Y)) ad.PressClose();
            }
            ForgetPolled(held);
            input.SetPointer(new Vector2(-10000f, -10000f), false);
            input.PointerInside = false;
            input.ScrollAxis = 0f;
            input.ReleaseAll();
            input.SteerAxis = input.StickY = input.ThrottleAxis = input.BrakeAxis = 0f;
            input.Tilt = 0f;
            _wasBlocked = true;
            return;
        }
        if (_wasBlocked)
        {
            // the press that closed the ad is not a press on the game underneath: ignore it until released
            _mouse.Clear(held);
            if (held) held = false;
            else _wasBlocked = false;
        }

        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            // a window in the background may never hear the key-up or button-up: nothing stays held
            ForgetPolled(false);
            input.SetPointer(map.ToCanvas(mouse), false);
            input.PointerInside = false;
            input.ReleaseAll();
            input.SteerAxis = input.StickY = input.ThrottleAxis = input.BrakeAxis = input.Tilt = 0f;
            input.GamepadConnected = Raylib.IsGamepadAvailable(0);
            return;
        }

        input.PointerInside = Raylib.IsCursorOnScreen();
        var pos = map.ToCanvas(mouse);
        if (_wasBlocked) input.SetPointer(pos, false);
        else Deliver(ref _mouse, input.PointerHeld, pos, input);
        input.ScrollAxis += wheel;
        for (int i = 0; i < GameKeys.Length; i++)
        {
            var k = GameKeys[i];
            int n = _keys[i].Take(input.GetKey(k), out bool first, out bool second);
            input.SetKey(k, first);
            if (n == 2) input.SetKey(k, second);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            float steer = GamepadAxes.Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            input.SteerAxis = steer;
            input.StickY = GamepadAxes.Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.ThrottleAxis = _throttle.Update(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            input.BrakeAxis = _brake.Update(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            for (int i = 0; i < GameButtons.Length; i++)
            {
                var b = GameButtons[i];
                int n = _buttons[i].Take(input.GetPad(b), out bool first, out bool second);
                input.SetPad(b, first);
                if (n == 2) input.SetPad(b, second);
            }
            input.Tilt = steer;
        }
        else
        {
            _throttle.Reset();
            _brake.Reset();
            input.SteerAxis = input.StickY = input.ThrottleAxis = input.BrakeAxis = 0f;
            for (int i = 0; i < GameButtons.Length; i++)
            {
                _buttons[i].Clear(false);
                input.SetPad(GameButtons[i], false);
            }
            input.Tilt = input.PointerInside ? map.TiltFromWindowX(mouse.X) : 0f;
        }
    }

    private static void Deliver(ref PressLatch latch, bool wasHeld, Vector2 pos, InputState input)
    {
        int n = latch.Take(wasHeld, out bool first, out bool second);
        input.SetPointer(pos, first);
        if (n == 2) input.SetPointer(pos, second); // a click that came and went between two frames
    }

    private void ForgetPolled(bool mouseDown)
    {
        _mouse.Clear(mouseDown);
        for (int i = 0; i < _keys.Length; i++) _keys[i].Clear(false);
        for (int i = 0; i < _buttons.Length; i++) _buttons[i].Clear(false);
    }

    /// <summary>
    /// Reads raylib's input after one of its polls into the latches: button and key edges of that poll, the
    /// queue of keys pressed in it (a tap shorter than a poll shows only there) and the wheel.
    /// </summary>
    private void SampleInput()
    {
        Array.Clear(_queued);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (code == (int)KeyboardKey.KpEnter) code = (int)KeyboardKey.Enter;
            if (code == (int)KeyboardKey.F11) _f11Pressed = true;
            if (code == (int)KeyboardKey.F3) _f3Pressed = true;
            int at = Array.BinarySearch(GameKeys, (Key)code);
            if (at >= 0) _queued[at] = true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) _f11Pressed = true;
        for (int i = 0; i < GameKeys.Length; i++)
        {
            var rk = ToRaylib(GameKeys[i]);
            bool down = Raylib.IsKeyDown(rk), pressed = _queued[i] || Raylib.IsKeyPressed(rk), released = Raylib.IsKeyReleased(rk);
            if (rk == KeyboardKey.Enter)
            {
                down |= Raylib.IsKeyDown(KeyboardKey.KpEnter);
                pressed |= Raylib.IsKeyPressed(KeyboardKey.KpEnter);
                released |= Raylib.IsKeyReleased(KeyboardKey.KpEnter);
            }
            _keys[i].Sample(pressed, released, down);
        }
        if (Raylib.IsGamepadAvailable(0))
            for (int i = 0; i < GameButtons.Length; i++)
            {
                var rb = ToRaylib(GameButtons[i]);
                _buttons[i].Sample(Raylib.IsGamepadButtonPressed(0, rb), Raylib.IsGamepadButtonReleased(0, rb), Raylib.IsGamepadButtonDown(0, rb));
            }
        _mouse.Sample(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left));
        _wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>
    /// An extra poll between drawing passes: at software-GL frame rates a frame lasts long enough for a whole
    /// click to fit inside it, and raylib keeps only the state at the end of each poll.
    /// </summary>
    private void PumpInput()
    {
        if (!_pumpInput) return;
        Raylib.PollInputEvents();
        LatchClose();
        SampleInput();
    }

    public void Render(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _lastEngine = engine;
        Raylib.BeginDrawing();
        _pumpInput = true;
        try { DrawFrame(engine); }
        finally { _pumpInput = false; }
        Raylib.EndDrawing(); // polls input
        LatchClose();
        _frameRendered = true;
        CollectAfterSceneChange(engine.ActiveScene);
    }

    private Scene? _collectedFor;
    private int _framesInScene;

    /// <summary>
    /// Building a scene leaves large temporary arrays behind (the merged town's vertex lists grow by doubling and
    /// sit on the large-object heap), the scene before it is gone, and its first frames upload its meshes: once
    /// those frames are drawn, while the player has only just arrived, one full compacting collection gives that
    /// memory back instead of carrying it through the drive.
    /// </summary>
    private void CollectAfterSceneChange(Scene? scene)
    {
        if (scene == null || ReferenceEquals(scene, _collectedFor)) return;
        if (++_framesInScene < 3) return;
        _collectedFor = scene;
        _framesInScene = 0;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    private void DrawFrame(Engine engine)
    {
        _cache.BeginFrame(engine.ActiveScene);
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        var map = CanvasMapping.ForWindow(sw, sh);
        engine.UiScaleWindow = UiScaling.ForWindow(map.Scale, Density);
        _ui.SetMapping(map);
        var scene = engine.ActiveScene;
        LastDrawnRenderers = 0;

        if (scene != null)
        {
            Camera? main = null;
            _viewportCams.Clear();
            foreach (var cam in scene.Cameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                if (cam.IsFullScreen) { if (main == null || cam.Depth >= main.Depth) main = cam; }
                else _viewportCams.Add(cam);
            }
            _viewportCams.Sort(_cameraOrder);

            // viewport cameras render into their own targets first (each with its own clear)
            foreach (var cam in _viewportCams)
            {
                var rect = map.ToWindow(cam.ViewportPlaced);
                int tw = Math.Max(1, (int)MathF.Round(rect.Z * rw / (float)Math.Max(1, sw)));
                int th = Math.Max(1, (int)MathF.Round(rect.W * rh / (float)Math.Max(1, sh)));
                var target = Target(cam, tw, th);
                // a top-down map draws the static town from its picture and only the rest live
                MapBackdrop? backdrop = null;
                if (MapBackdrop.Suits(cam))
                {
                    if (!_backdrops.TryGetValue(cam, out backdrop)) _backdrops[cam] = backdrop = new MapBackdrop();
                    if (!backdrop.Prepare(_scene, _cache, scene, cam, th)) backdrop = null;
                }
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(DesktopColors.ToRl(cam.Background with { A = 1f }));
                var view = WorldView.Of(cam);
                if (backdrop != null) view = view with { CullingMask = cam.CullingMask & cam.LiveMask };
                _scene.DrawWorld(scene, view, tw, th, false, backdrop != null ? WorldPass.Live : WorldPass.All, backdrop);
                Raylib.EndTextureMode();
            }
            ReleaseStaleTargets(scene);
            PumpInput();

            if (main != null)
            {
                if (_renderScale < 0.999f)
                {
                    // the 3D view drawn smaller and stretched to the window; the interface stays sharp on top
                    int vw = Math.Max(1, (int)MathF.Round(rw * _renderScale)), vh = Math.Max(1, (int)MathF.Round(rh * _renderScale));
                    var view = ViewTarget(vw, vh);
                    Raylib.BeginTextureMode(view);
                    SceneRenderer.DrawSky(scene, main, vw, vh);
                    _scene.DrawWorld(scene, main, vw, vh, fog: true);
                    Raylib.EndTextureMode();
                    Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, vw, -vh), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, Color.White);
                }
                else
                {
                    SceneRenderer.DrawSky(scene, main, sw, sh);
                    _scene.DrawWorld(scene, main, rw, rh, fog: true);
                }
                LastDrawnRenderers = _scene.DrawnLastPass;
                LastDrawCalls = _scene.DrawCallsLastPass;
            }
            else Raylib.ClearBackground(new Color(24, 28, 34, 255));

            PumpInput();
            _ui.Draw(scene, map, _viewportCams, _drawViewport);
        }
        else Raylib.ClearBackground(new Color(24, 28, 34, 255));

        if (AdOverlays.Of(engine) is { } ads)
        {
            var banners = ads.VisibleBanners;
            if (banners.Count > 0) _ads.DrawBanners(banners, map);
            if (ads.CurrentOverlay is { } overlay) _ads.DrawOverlay(overlay, map, Raylib.GetTime());
        }

        if (engine.GetService<StandingNotice>()?.Text is { } notice) SaveNoticeView.Draw(_ui, map, notice);
        if (engine.GetService<ScreenNotice>()?.At(engine.Time.UnscaledTime) is { } shortNotice) SaveNoticeView.Draw(_ui, map, shortNotice, top: true);
        _readout.Draw(this, Raylib.GetFrameTime(), engine.Time.DroppedStepCount);
    }

    private RenderTexture2D ViewTarget(int w, int h)
    {
        if (_view3d.Id != 0 && _view3d.Texture.Width == w && _view3d.Texture.Height == h) return _view3d;
        if (_view3d.Id != 0) Raylib.UnloadRenderTexture(_view3d);
        _view3d = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_view3d.Texture, TextureFilter.Bilinear);
        return _view3d;
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b) => (a?.Depth ?? 0).CompareTo(b?.Depth ?? 0);
    }

    private RenderTexture2D Target(Camera cam, int w, int h)
    {
        if (_targets.TryGetValue(cam, out var t))
        {
            if (t.Texture.Width == w && t.Texture.Height == h) return t;
            Raylib.UnloadRenderTexture(t);
        }
        t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets[cam] = t;
        return t;
    }

    /// <summary>
    /// Releases the targets (and map pictures) of viewport cameras gone with their scene or destroyed. A camera only
    /// switched off keeps them: a map hidden for a cut-scene comes back without drawing its town picture again.
    /// </summary>
    private void ReleaseStaleTargets(Scene scene)
    {
        _staleTargets.Clear();
        foreach (var cam in _targets.Keys)
            if (cam.GameObject.IsDestroyed || !ReferenceEquals(cam.GameObject.Scene, scene)) _staleTargets.Add(cam);
        foreach (var cam in _staleTargets)
        {
            Raylib.UnloadRenderTexture(_targets[cam]);
            _targets.Remove(cam);
            if (_backdrops.Remove(cam, out var b)) b.Dispose();
        }
    }

    private unsafe void DrawViewport(Camera cam, CanvasMapping map)
    {
        if (!_targets.TryGetValue(cam, out var t)) return;
        var rect = map.ToWindow(cam.ViewportPlaced);
        var dst = new Rectangle(rect.X, rect.Y, rect.Z, rect.W);
        float radius = MathF.Max(0f, cam.FrameRadius) * map.Scale * (cam.IsFullScreen ? 1f : cam.ViewportPlaced.Z / cam.ViewportPixels.Z);
        var size = new Vector2(rect.Z, rect.W);
        Raylib.SetShaderValue(_maskShader, _maskSize, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_maskShader, _maskRadius, MathF.Min(radius, MathF.Min(rect.Z, rect.W) / 2f), ShaderUniformDataType.Float);
        // a soft drop shadow under the frame, the picture (render targets are upside down), then the rim
        Raylib.DrawRectangleRounded(new Rectangle(dst.X + 3 * map.Scale, dst.Y + 4 * map.Scale, dst.Width, dst.Height),
            Roundness(dst, radius), 8, new Color(0, 0, 0, 70));
        Raylib.BeginShaderMode(_maskShader);
        Raylib.DrawTexturePro(t.Texture, new Rectangle(0, 0, t.Texture.Width, -t.Texture.Height), dst, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.DrawRectangleRoundedLinesEx(dst, Roundness(dst, radius), 8, MathF.Max(1f, 3f * map.Scale), new Color(255, 255, 255, 220));
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : MathX.Clamp01(2f * radius / m);
    }

    public void SyncAudio(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _audio.Sync(engine.ActiveScene, Focused);
    }

    private ViewMask? _viewMask;

    /// <summary>
    /// How much of <paramref name="target"/> the full-screen camera in front (a cut-scene's, else the main one) shows
    /// now: its pixels in a small picture of the view and how many of them nothing drawn hides. (0, 0) without a camera.
    /// </summary>
    public (int Pixels, int Seen) MeasureInView(Scene scene, GameObject target)
    {
        Camera? main = null;
        foreach (var cam in scene.Cameras)
            if (cam.IsActiveAndEnabled && cam.IsFullScreen && (main == null || cam.Depth >= main.Depth)) main = cam;
        if (main == null) return (0, 0);
        _viewMask ??= new ViewMask(_scene, _cache);
        return _viewMask.Measure(scene, main, target);
    }

    /// <summary>Saves the last rendered frame as a PNG (folders are created). False when nothing was rendered yet or the file could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !_frameRendered || _lastEngine == null) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // draw the same frame again and read it back before it is presented
            Raylib.BeginDrawing();
            DrawFrame(_lastEngine);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok;
            try
            {
                ok = img.Width > 0 && Raylib.ExportImage(img, full);
            }
            finally
            {
                Raylib.UnloadImage(img);
                Raylib.EndDrawing();
                LatchClose();
            }
            if (!ok) _log.Warn($"[desktop] screenshot could not be written: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warn($"[desktop] screenshot could not be written: {e.Message}");
            return false;
        }
    }

    public void ApplyVolumes(float master, float effects) => _audio.SetVolumes(master, effects);

    /// <summary>
    /// Takes changed options while the window is open: the volumes and the window mode at once; the size,
    /// vsync and multisampling are read when the window opens and wait for the next launch.
    /// </summary>
    public void Apply(DesktopOptions next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (next.Fullscreen != _options.Fullscreen) ToggleFullscreen();
        if (next.MasterVolume != _options.MasterVolume || next.EffectsVolume != _options.EffectsVolume)
            ApplyVolumes(next.MasterVolume, next.EffectsVolume);
        if (next.RenderScale != _options.RenderScale || next.Shadows != _options.Shadows || next.Vsync != _options.Vsync || next.TargetFps != _options.TargetFps)
            ApplyGraphics(next.RenderScale, next.Shadows, next.Vsync, next.TargetFps);
        // anti-aliasing is chosen when the window opens: a change waits for the next launch
        _options = next.Clone();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        if (_audio.Available) Raylib.CloseAudioDevice();
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        foreach (var b in _backdrops.Values) b.Dispose();
        _backdrops.Clear();
        if (_view3d.Id != 0) Raylib.UnloadRenderTexture(_view3d);
        _viewMask?.Dispose();
        _fonts.Dispose();
        _cache.Dispose();
        _scene.Dispose();
        Raylib.UnloadShader(_maskShader);
        Raylib.CloseWindow();
    }
}
