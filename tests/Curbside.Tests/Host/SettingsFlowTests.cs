/*
 * Drives the game's settings through test worlds by way of a table. The names come from
 * SettingsTable.All, and each is looked up in Table, whose rows hold the JSON that sets it, a
 * function that reads the value back from a Run, and the value expected. JSON is layered as Plain,
 * then the row's baseline, then the row's own text. One theory launches a Run with the three
 * layers together; the other launches without the last and brings it in through RunSettings. A
 * setting added to SettingsTable.All needs a row in Build, or both theories fail for its name.
 */
using System.Text.Json.Nodes;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Settings;
using Curbside.Platform.Vehicle;
using Curbside.Tests.Fixtures;
using Curbside.Town;

namespace Curbside.Tests.Host;

/// <summary>
/// Every setting of settings.json reaches the part of the game that takes it, the same way for each: read from
/// the file's text at launch, and changed while the game runs through the run's settings alone.
/// </summary>
public class SettingsFlowTests
{
    /// <summary>What a launched run shows of its settings: the engine's services and the window's options.</summary>
    public sealed class Run : IDisposable
    {
        private readonly GameWorld _world;
        private readonly IDisposable _window;

        public Run(string json)
        {
            var messages = new List<string>();
            var settings = SettingsFile.Parse(json, messages).Values;
            // A row whose text the parser complains about stops here, so a mistyped row is not
            // mistaken for a setting that fails to arrive.
            Assert.Empty(messages);
            _world = new GameWorld(realScenes: false, settings: settings);
            // Settings reads through _world, so the world has to be assigned first. The launch
            // theory looks at Window as soon as the constructor returns, so it counts on the
            // callback having run by then.
            _window = DesktopHost.FollowWindow(Settings, o => Window = o);
        }

        public Engine Engine => _world.Engine;
        public RunSettings Settings => Engine.Service<RunSettings>();
        public DesktopOptions Window { get; private set; } = null!;
        public VehicleSettings Vehicles => Engine.Service<VehicleSettings>();
        public ActionTable Actions => Engine.Input.Actions;

        public void Dispose()
        {
            // The window's subscription ends before the world that holds the settings it follows.
            _window.Dispose();
            _world.Dispose();
        }
    }

    /// <summary>One setting: the file's text for it, what shows it, and what that shows for the text.</summary>
    public sealed record Reach(string Json, Func<Run, object?> Shown, object? Expected, string Baseline = "{}")
    {
        public override string ToString() => Json;
    }

    // The file the runs start from (English, so no run depends on the machine's language); a row's text goes over it.
    private const string Plain = """{ "language": "en" }""";

    private static readonly Dictionary<string, Reach> Table = Build();

    private static Dictionary<string, Reach> Build()
    {
        var t = new Dictionary<string, Reach>
        {
            ["fullscreen"] = new("""{ "fullscreen": true }""", r => r.Window.Fullscreen, true),
            ["width"] = new("""{ "width": 1600 }""", r => r.Window.Width, 1600),
            ["height"] = new("""{ "height": 900 }""", r => r.Window.Height, 900),
            ["masterVolume"] = new("""{ "masterVolume": 0.3 }""", r => r.Window.MasterVolume, 0.3f),
            ["effectsVolume"] = new("""{ "effectsVolume": 0.4 }""", r => r.Window.EffectsVolume, 0.4f),
            ["vsync"] = new("""{ "vsync": false }""", r => r.Window.Vsync, false),
            // until the game has looked at the graphics card, the window opens without anti-aliasing
            ["graphicsAuto"] = new("""{ "graphicsAuto": false }""", r => r.Window.Msaa, 4),
            ["antiAliasing"] = new("""{ "graphicsAuto": false, "antiAliasing": 0 }""", r => r.Window.Msaa, 0, """{ "graphicsAuto": false }"""),
            ["renderScale"] = new("""{ "renderScale": 60 }""", r => r.Window.RenderScale, 0.6f),
            ["shadows"] = new("""{ "shadows": false }""", r => r.Window.Shadows, false),
            ["frameCap"] = new("""{ "frameCap": 30 }""", r => r.Window.TargetFps, 30),
            ["traffic"] = new("""{ "traffic": "many" }""", r => r.Engine.Service<TownLifeSetting>().Level, TownLife.Many),
            ["controlScheme"] = new("""{ "controlScheme": "Gyro" }""", r => r.Vehicles.Scheme, ControlScheme.Gyro),
            ["steeringSensitivity"] = new("""{ "steeringSensitivity": 0.2 }""", r => r.Vehicles.Sensitivity, 0.2f),
            ["steeringAssist"] = new("""{ "steeringAssist": false }""", r => r.Vehicles.Assist, false),
            ["promoUrl"] = new("""{ "promoUrl": "http://127.0.0.1:9/list" }""", r => r.Engine.Service<PromoSettings>().Url?.ToString(), "http://127.0.0.1:9/list"),
            ["language"] = new("""{ "language": "tr" }""", r => r.Engine.Texts().Language, "tr"),
            ["uiScale"] = new("""{ "uiScale": 125 }""", r => r.Engine.UiScaleSetting, 1.25f),
            ["cameraDistance"] = new("""{ "cameraDistance": 120 }""", r => r.Engine.Service<DriveCameraSettings>().DistanceShare, 1.2f),
            ["cameraHeight"] = new("""{ "cameraHeight": 80 }""", r => r.Engine.Service<DriveCameraSettings>().HeightShare, 0.8f),
            ["fieldOfView"] = new("""{ "fieldOfView": 65 }""", r => r.Engine.Service<DriveCameraSettings>().FieldOfView, 65f),
            ["lessMotion"] = new("""{ "lessMotion": true }""", r => r.Engine.Service<DriveCameraSettings>().LessMotion, true),
            ["lookBack"] = new("""{ "lookBack": "toggle" }""", r => r.Engine.Service<DriveCameraSettings>().LookBackToggles, true),
        };
        foreach (var a in ActionTable.Rebindable)
        {
            // The readers built below run long after the loop has ended, so each captures the
            // action of its own turn.
            var action = a;
            // With $$ the doubled braces insert the action's name and single ones stay JSON.
            // Keys[0] needs the action to have a key, while FirstOrDefault in the pad row also
            // copes with an action that has no button.
            t["key" + a] = new($$"""{ "key{{a}}": "F7" }""", r => r.Actions[action].Keys[0], Key.F7);
            t["pad" + a] = new($$"""{ "pad{{a}}": "RightStick" }""", r => r.Actions[action].Buttons.FirstOrDefault(), PadButton.RightStick);
        }
        return t;
    }

    /// <summary>
    /// Feeds both theories from the settings themselves and not from Table's keys, so a setting
    /// without a row still becomes a case and fails in Row.
    /// </summary>
    public static TheoryData<string> Settings()
    {
        var data = new TheoryData<string>();
        foreach (var s in SettingsTable.All) data.Add(s.Name);
        return data;
    }

    /// <summary>
    /// Lays the top-level properties of one JSON object over another; a property in both takes the
    /// upper value whole, without merging inside it. The language row needs this: "tr" over Plain's
    /// "en" leaves only "tr".
    /// </summary>
    private static string Over(string below, string above)
    {
        var merged = JsonNode.Parse(below)!.AsObject();
        // A JsonNode can have just one parent, so assigning it without a clone would throw while
        // it still belongs to the parsed upper object. A JSON null arrives as a null reference and
        // is written as null.
        foreach (var (name, value) in JsonNode.Parse(above)!.AsObject()) merged[name] = value?.DeepClone();
        return merged.ToJsonString();
    }

    private static Reach Row(string name) =>
        Table.TryGetValue(name, out var row) ? row : throw new Xunit.Sdk.XunitException($"the setting \"{name}\" has no row here: say what takes it");

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_in_the_file_reaches_what_takes_it_at_launch(string name)
    {
        var row = Row(name);
        using var run = new Run(Over(Over(Plain, row.Baseline), row.Json));
        Assert.Equal(row.Expected, row.Shown(run));
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_changed_in_the_run_reaches_what_takes_it_at_once(string name)
    {
        var row = Row(name);
        // The antiAliasing row shows why a baseline exists: its expected 0 is also what an
        // untouched launch gives, so it starts from graphicsAuto false, where the window shows 4,
        // and the change to 0 can be seen.
        string baseline = Over(Plain, row.Baseline);
        using var run = new Run(baseline);
        Assert.NotEqual(row.Expected, row.Shown(run)); // the row changes something
        var next = SettingsFile.Parse(Over(baseline, row.Json), new List<string>()).Values;
        // The new values replace the current ones whole, which is why they are parsed from the
        // baseline plus the row and not from the row alone. No frame is played before the check,
        // so the value has to arrive during this call.
        run.Settings.Change(_ => next);
        Assert.Equal(row.Expected, row.Shown(run));
    }

    [Fact]
    public void A_service_nobody_registered_is_an_error_that_names_it()
    {
        // Uri serves as a type that is no service of the engine, and its name is easy to look for
        // in the message.
        using var world = new GameWorld(realScenes: false);
        var e = Assert.Throws<InvalidOperationException>(() => world.Engine.Service<Uri>());
        Assert.Contains("Uri", e.Message);
    }
}
