/*
 * Follows the player's settings from the file into a running game and back. GameSettings.Load
 * reads the file, replaces unusable values one at a time with a message, and sets a file aside
 * when it holds no JSON object. GameBoot.CreateEngine passes the values on to the engine's
 * services. RunSettings then holds the values of the run, and SettingsKeeper writes changes back
 * when Tick finds them settled or Flush is called. Tests that launch twice over one folder dispose
 * the first store before the second launch.
 */
using Curbside.State;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Vehicle;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

using Engine = Curbside.Platform.Engine;

public class GameSettingsTests
{
    [Fact]
    public void A_missing_file_gives_the_defaults_and_is_written_out_for_the_player()
    {
        using var scratch = new Scratch();
        string path = scratch.File("cfg", "settings.json");
        var messages = new List<string>();

        var settings = GameSettings.Load(path, messages);

        Assert.Equal(GameSettings.Defaults, settings);
        Assert.Empty(messages);
        // Load returns the defaults and also writes them, so the file is parsed again to check the
        // second half.
        Assert.Equal(GameSettings.Defaults, GameSettings.FromJson(File.ReadAllText(path)));
        Assert.Equal(ControlScheme.TouchScreen, settings.Scheme);
    }

    [Fact]
    public void Saved_settings_load_back_unchanged()
    {
        using var scratch = new Scratch();
        string path = scratch.File("settings.json");
        // The values set here all differ from their defaults, so one that was not saved would come
        // back as its default and break the equality below.
        var mine = new GameSettings
        {
            Fullscreen = true, Width = 1920, Height = 1080, MasterVolume = 0.25f, EffectsVolume = 0.5f, Vsync = false,
            ControlScheme = "SteeringWheel", PromoUrl = "http://127.0.0.1:8080/",
        };
        mine.Save(path);
        var messages = new List<string>();

        Assert.Equal(mine, GameSettings.Load(path, messages));
        Assert.Empty(messages);
        Assert.Contains("\"masterVolume\": 0.25", File.ReadAllText(path));
    }

    /// <summary>
    /// The rows cover an object cut short, plain text, valid JSON that is not an object (null and a
    /// list), and an empty file. All of them count as damage to the whole file, unlike a single bad
    /// value.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_file_falls_back_to_the_defaults_and_is_kept_aside(string damaged)
    {
        using var scratch = new Scratch();
        string path = scratch.Write("settings.json", damaged);
        var messages = new List<string>();

        var settings = GameSettings.Load(path, messages);

        Assert.Equal(GameSettings.Defaults, settings);
        var message = Assert.Single(messages);
        Assert.Contains("damaged", message);
        // The message has to name the file set aside, so the player can find the old content,
        // which is kept character for character.
        var aside = Assert.Single(Directory.GetFiles(scratch.Root, "settings.json.damaged-*"));
        Assert.Contains(aside, message);
        Assert.Equal(damaged, File.ReadAllText(aside));
        // a fresh default file takes its place, and the next launch is clean
        var again = new List<string>();
        Assert.Equal(GameSettings.Defaults, GameSettings.Load(path, again));
        Assert.Empty(again);
    }

    [Fact]
    public void Out_of_range_values_fall_back_one_by_one_with_a_message()
    {
        using var scratch = new Scratch();
        // The comment and the trailing comma are accepted and do not make the file damaged. Four
        // values are unusable: width 20, masterVolume 3, the scheme Hover and an address that is
        // not a web one. That gives four messages, while height and effectsVolume are kept.
        string path = scratch.Write("settings.json", """
            {
              // hand-edited
              "fullscreen": true,
              "width": 20, "height": 720,
              "masterVolume": 3,
              "effectsVolume": 0.4,
              "controlScheme": "Hover",
              "promoUrl": "file:///etc/passwd",
            }
            """);
        var messages = new List<string>();

        var s = GameSettings.Load(path, messages);

        Assert.True(s.Fullscreen);
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.Equal(GameSettings.Defaults.MasterVolume, s.MasterVolume);
        Assert.Equal(0.4f, s.EffectsVolume);
        Assert.Equal("TouchScreen", s.ControlScheme);
        Assert.Equal("", s.PromoUrl);
        Assert.Equal(4, messages.Count);
        Assert.All(messages, m => Assert.StartsWith($"Settings {path}:", m));
        Assert.Contains(messages, m => m.Contains("controlScheme 'Hover'"));
    }

    /// <summary>
    /// Names match without regard to case, as "gyro" shows. "2" is refused although .NET's own enum
    /// parsing takes numbers, so a scheme can only be given by name. A refused text yields
    /// TouchScreen and a message.
    /// </summary>
    [Theory]
    [InlineData("TouchScreen", ControlScheme.TouchScreen, true)]
    [InlineData("gyro", ControlScheme.Gyro, true)]
    [InlineData("SteeringWheel", ControlScheme.SteeringWheel, true)]
    [InlineData("Joystick", ControlScheme.Joystick, true)]
    [InlineData("2", ControlScheme.TouchScreen, false)]
    [InlineData("", ControlScheme.TouchScreen, false)]
    public void The_control_scheme_is_named_in_the_settings(string text, ControlScheme expected, bool valid)
    {
        var messages = new List<string>();
        var s = new GameSettings { ControlScheme = text }.Validated(messages);
        Assert.Equal(expected, s.Scheme);
        Assert.Equal(valid, messages.Count == 0);
    }

    [Fact]
    public void Each_launch_begins_with_the_configured_scheme_whatever_was_chosen_before()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        var options = new BootOptions { Paths = paths, Settings = new GameSettings { ControlScheme = "Gyro" } };

        var first = GameBoot.CreateEngine(options, new GameLog());
        Assert.Equal(ControlScheme.Gyro, first.GetService<VehicleSettings>()!.Scheme);
        // The choice is made in the first run only. The second launch uses the same folder and
        // options, and must show Gyro again and not SteeringWheel.
        first.GetService<VehicleSettings>()!.setControlScheme(ControlScheme.SteeringWheel);
        // The first launch must let go of its store before the second opens the same folder.
        first.Store.Dispose();

        var second = GameBoot.CreateEngine(options, new GameLog());
        Assert.Equal(ControlScheme.Gyro, second.GetService<VehicleSettings>()!.Scheme);
        Assert.Equal(0, second.ActiveScene!.BuildIndex);
        second.Store.Dispose();
    }

    [Fact]
    public void A_damaged_save_store_is_reported_to_the_player_and_the_game_still_starts()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        File.WriteAllText(paths.SaveFile, "this is not a database, but the player's file all the same");
        var notices = new List<string>();

        var engine = GameBoot.CreateEngine(new BootOptions { Paths = paths, Notice = notices.Add }, new GameLog());

        var notice = Assert.Single(notices);
        // The player sees the store's own recovery text, passed on unchanged and only once.
        Assert.Equal(((SaveStore)engine.Store).RecoveryMessage, notice);
        Assert.Equal("MainMenu", engine.ActiveScene!.Name);
        engine.Store.Dispose();
    }

    [Fact]
    public void A_store_with_a_truck_index_past_the_list_still_opens_the_garage_on_truck_0()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        // The block closes the store before CreateEngine opens the same file.
        using (var store = SaveStore.Open(paths.SaveFile))
        {
            // 7 lies outside the list's range of 0 to 4, and the second key gets an index that is
            // too large as well; both must read 0 afterwards.
            store.setInt(Keys.SeciliArac, 7);
            store.setInt(Keys.GecerliEgzoz, 77);
        }
        var log = new GameLog();

        var engine = GameBoot.CreateEngine(new BootOptions { Paths = paths }, log);
        engine.Frame(1 / 60.0);

        Assert.Contains("[store] \"SeciliArac\" held 7, outside 0..4; set back to 0", log.Lines);
        Assert.Equal(0, engine.Store.getInt(Keys.SeciliArac));
        Assert.Equal(0, engine.Store.getInt(Keys.GecerliEgzoz));
        Assert.Equal(1000, engine.Store.getInt(Keys.Para)); // the scene start ran to its end: first-launch grant
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("[engine]", StringComparison.Ordinal));
        engine.Store.Dispose();
    }

    /// <summary>
    /// With both sources blank the service still exists, but its Url is null and not an empty
    /// address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9000/apps", "", "http://127.0.0.1:9000/apps")]
    [InlineData("", "http://127.0.0.1:9001/list", "http://127.0.0.1:9001/list")]
    [InlineData("http://127.0.0.1:9000/apps", "http://127.0.0.1:9001/list", "http://127.0.0.1:9000/apps")] // the command line stands over the file
    [InlineData("", "", null)]
    public void The_promo_address_is_a_service_of_the_run(string commandLine, string inSettings, string? expected)
    {
        using var scratch = new Scratch();
        var engine = GameBoot.CreateEngine(new BootOptions
        {
            Paths = HostPaths.InFolder(scratch.Root),
            Settings = GameSettings.Defaults with { PromoUrl = inSettings },
            PromoUrl = PromoSettings.ParseUrl(commandLine),
        }, new GameLog());
        Assert.Equal(expected, engine.Service<PromoSettings>().Url?.ToString());
        engine.Store.Dispose();
    }
    [Fact]
    public void Changes_made_in_the_game_are_written_back_once_still_and_one_run_options_are_not()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        new GameSettings { Fullscreen = true, MasterVolume = 0.8f }.Save(paths.SettingsFile);
        var file = SettingsFile.Load(paths.SettingsFile, new List<string>());
        // The run and the file now disagree about Fullscreen before anything is changed in the
        // game. That difference belongs to this run alone and must not reach the file.
        var running = file.Values with { Fullscreen = false }; // --windowed
        var engine = GameBoot.CreateEngine(new BootOptions { Paths = paths, Settings = running }, new GameLog());
        var run = engine.GetService<RunSettings>()!;
        // The keeper reads its time from this variable, so the test moves the clock by hand and
        // never sleeps.
        double now = 0;
        using var keeper = new SettingsKeeper(file, run, () => now, _ => { });

        // A difference that was there from the start is not a change, so nothing is pending.
        keeper.Tick();
        Assert.False(keeper.Pending);
        now = 1.0;
        Assert.Equal(0.3f, run.Change(s => s with { MasterVolume = 0.3f }).MasterVolume);
        now = 1.2;
        run.Change(s => s with { MasterVolume = 0.2f }); // still dragging
        // Only 0.3 seconds have passed since the last change at 1.2, so the file still holds its
        // first volume of 0.8. By 1.8 it is 0.6 seconds, and the write takes place with the last
        // value, 0.2, while the 0.3 in between is never saved.
        now = 1.5;
        keeper.Tick();
        Assert.Equal(0.8f, GameSettings.FromJson(File.ReadAllText(paths.SettingsFile)).MasterVolume); // not yet

        now = 1.8;
        keeper.Tick();
        var saved = GameSettings.FromJson(File.ReadAllText(paths.SettingsFile));
        Assert.Equal(0.2f, saved.MasterVolume);
        // The file keeps its own true although the run was started with false.
        Assert.True(saved.Fullscreen);

        now = 2.0;
        // Here Fullscreen is changed during the run, so it now counts as the player's choice. A
        // volume of 7 is outside 0 to 1 and ends as 1, the default. Flush writes at once, with the
        // clock still at 2.0.
        run.Change(s => s with { Fullscreen = true, EffectsVolume = 7f });
        keeper.Flush();
        saved = GameSettings.FromJson(File.ReadAllText(paths.SettingsFile));
        Assert.Equal((true, 1f), (saved.Fullscreen, saved.EffectsVolume)); // an impossible volume is not kept
        engine.Store.Dispose();
    }

    /// <summary>
    /// The second column is raw JSON and the third is the message without its "Settings path:"
    /// start and final full stop. A value can fail by its JSON type, by not fitting the number
    /// type, or by its range. So 1e12 is reported as no whole number because it is past an int,
    /// while 20 is a fine int and is reported as outside 640–16384.
    /// </summary>
    [Theory]
    [InlineData("vsync", "\"yes\"", "vsync \"yes\" is not true or false; using true")]
    [InlineData("fullscreen", "1", "fullscreen 1 is not true or false; using false")]
    [InlineData("width", "1e12", "width 1e12 is not a whole number; using 1280")]
    [InlineData("width", "\"big\"", "width \"big\" is not a whole number; using 1280")]
    [InlineData("height", "720.5", "height 720.5 is not a whole number; using 720")]
    [InlineData("height", "null", "height null is not a whole number; using 720")]
    [InlineData("width", "20", "width 20 is outside 640–16384; using 1280")]
    [InlineData("masterVolume", "1e300", "masterVolume 1e300 is not a number; using 0.8")]
    [InlineData("masterVolume", "[0.5]", "masterVolume [0.5] is not a number; using 0.8")]
    [InlineData("effectsVolume", "-0.5", "effectsVolume -0.5 is outside 0–1; using 1")]
    [InlineData("controlScheme", "2", "controlScheme 2 is not text; using TouchScreen")]
    [InlineData("promoUrl", "{\"a\":1}", "promoUrl {\"a\":1} is not text; using \"\"")]
    [InlineData("antiAliasing", "8", "antiAliasing 8 is outside 0–4; using 4")]
    [InlineData("renderScale", "20", "renderScale 20 is outside 50–100; using 100")]
    [InlineData("renderScale", "75.5", "renderScale 75.5 is not a whole number; using 100")]
    [InlineData("shadows", "\"off\"", "shadows \"off\" is not true or false; using true")]
    [InlineData("frameCap", "-5", "frameCap -5 is outside 0–1000; using 60")]
    [InlineData("graphicsAuto", "0", "graphicsAuto 0 is not true or false; using true")]
    public void A_value_that_cannot_be_used_falls_back_alone_and_the_file_is_left_as_written(string key, string bad, string said)
    {
        using var scratch = new Scratch();
        // Every value set here differs from its default, so if a bad neighbour reset one of them
        // as well, the comparison with the loaded settings would fail.
        var mine = new GameSettings
        {
            Fullscreen = true, Width = 1920, Height = 1080, MasterVolume = 0.25f, EffectsVolume = 0.5f, Vsync = false,
            ControlScheme = "Gyro", PromoUrl = "http://127.0.0.1:8080/",
            GraphicsAuto = false, AntiAliasing = 0, RenderScale = 75, Shadows = false, FrameCap = 120,
        };
        // The bad value is put in through the JSON tree, because a GameSettings could not hold a
        // text in place of a number or a switch.
        var node = System.Text.Json.Nodes.JsonNode.Parse(mine.ToJson())!.AsObject();
        node[key] = System.Text.Json.Nodes.JsonNode.Parse(bad);
        string text = node.ToJsonString();
        string path = scratch.Write("settings.json", text);
        var messages = new List<string>();

        var s = GameSettings.Load(path, messages);

        var setting = SettingsTable.All.Single(x => x.Name == key);
        // CopyTo gives the expected result: mine, with this one setting taken from the defaults.
        Assert.Equal(setting.CopyTo(mine, GameSettings.Defaults), s); // only that one is at its default
        Assert.Equal($"Settings {path}: {said}.", Assert.Single(messages));
        // Loading must not write over the bad value, so the player can still see and correct it.
        // One bad value does not make the file damaged either, so no copy is set aside.
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(scratch.Root, "settings.json.damaged-*"));
    }

    [Fact]
    public void Only_what_the_game_changes_is_rewritten_and_the_rest_of_the_file_stays_as_the_player_wrote_it()
    {
        using var scratch = new Scratch();
        // The file holds two unusable values, a good one and a key the game does not know, with
        // comments and trailing commas among them. The two messages below belong to vsync and
        // width; the unknown key causes none.
        string path = scratch.Write("settings.json", """
            {
              "vsync": "yes",
              "width": 1e12,
              "masterVolume": 0.5, // quieter
              "myOwnNote": {"keep": [1, /* two */ 2,],}
            }
            """);
        var messages = new List<string>();
        var file = SettingsFile.Load(path, messages);
        Assert.Equal(2, messages.Count);
        Assert.Contains(messages, m => m.Contains("vsync \"yes\""));
        Assert.Contains(messages, m => m.Contains("width 1e12"));
        var run = new RunSettings(file.Values with { Fullscreen = true }); // a one-run --fullscreen
        using var keeper = new SettingsKeeper(file, run, () => 0, _ => { });

        run.Change(s => s with { EffectsVolume = 0.25f });
        keeper.Flush();

        // Parse without options refuses comments and trailing commas, so this also shows that the
        // rewritten file is plain JSON.
        var written = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Keys already in the file keep their order, and the changed one, which was not there
        // before, is added at the end. There is no "fullscreen" key, since that value was set for
        // this run only.
        Assert.Equal(["vsync", "width", "masterVolume", "myOwnNote", "effectsVolume"], written.Select(p => p.Key));
        Assert.Equal("\"yes\"", written["vsync"]!.ToJsonString());
        // Comparing the JSON text and not the number shows that the player's way of writing it is
        // kept: 1e12 is not turned into a default or into 1000000000000.
        Assert.Equal("1e12", written["width"]!.ToJsonString());
        Assert.Equal("0.5", written["masterVolume"]!.ToJsonString());
        Assert.Equal("{\"keep\":[1,2]}", written["myOwnNote"]!.ToJsonString());
        Assert.Equal("0.25", written["effectsVolume"]!.ToJsonString());
        // keeper.File stands for what is saved, so it has the new volume but not the run's own
        // Fullscreen.
        Assert.Equal(0.25f, keeper.File.EffectsVolume);
        Assert.False(keeper.File.Fullscreen);
    }

    [Fact]
    public void The_run_tells_its_listeners_of_each_change_once_and_keeps_out_of_range_values_out()
    {
        var log = new List<string>();
        var run = new RunSettings(GameSettings.Defaults, log.Add);
        var told = new List<(GameSettings Before, GameSettings After)>();
        run.Changed += (b, a) => told.Add((b, a));

        run.Change(s => s with { MasterVolume = 0.5f });
        run.Change(s => s with { MasterVolume = 0.5f }); // no change: nobody is told
        // The value 2 falls back to 1, which is already the current volume, so Changed is not
        // raised. The message is still logged, which is why the log has one line although only the
        // first change was told.
        run.Change(s => s with { EffectsVolume = 2f });  // out of range: stays at its default, so no change either

        // The listener gets the settings from before and after the change, here 0.8 and 0.5.
        var (before, after) = Assert.Single(told);
        Assert.Equal((0.8f, 0.5f), (before.MasterVolume, after.MasterVolume));
        Assert.Equal("Settings: effectsVolume 2 is outside 0–1; using 1.", Assert.Single(log));
    }

    [Fact]
    public void The_window_takes_its_options_from_the_declarations()
    {
        // These values differ from the defaults too, so an option that was not passed on to the
        // window would be noticed.
        var s = new GameSettings { Fullscreen = true, Width = 1600, Height = 900, MasterVolume = 0.3f, EffectsVolume = 0.6f, Vsync = false };
        var o = DesktopHost.Options(s);
        Assert.Equal((true, 1600, 900, 0.3f, 0.6f, false), (o.Fullscreen, o.Width, o.Height, o.MasterVolume, o.EffectsVolume, o.Vsync));
    }
}
