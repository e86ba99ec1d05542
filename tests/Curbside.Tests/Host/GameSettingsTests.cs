using Curbside.State;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Vehicle;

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
        Assert.Equal(GameSettings.Defaults, GameSettings.FromJson(File.ReadAllText(path)));
        Assert.Equal(ControlScheme.TouchScreen, settings.Scheme);
    }

    [Fact]
    public void Saved_settings_load_back_unchanged()
    {
        using var scratch = new Scratch();
        string path = scratch.File("settings.json");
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

    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"width\": \"big\"}")]
    [InlineData("{\"fullscreen\": 1}")]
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
        first.GetService<VehicleSettings>()!.setControlScheme(ControlScheme.SteeringWheel);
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
        Assert.Equal(engine.Store.RecoveryMessage, notice);
        Assert.Equal("MainMenu", engine.ActiveScene!.Name);
        engine.Store.Dispose();
    }

    [Fact]
    public void A_store_with_a_truck_index_past_the_list_still_opens_the_garage_on_truck_0()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        using (var store = SaveStore.Open(paths.SaveFile))
        {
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

    [Fact]
    public void The_promo_address_is_a_service_of_the_run()
    {
        using var scratch = new Scratch();
        var url = new Uri("http://127.0.0.1:9000/apps");
        var engine = GameBoot.CreateEngine(new BootOptions { Paths = HostPaths.InFolder(scratch.Root), Promo = new PromoSettings(url) }, new GameLog());
        Assert.Equal(url, engine.GetService<PromoSettings>()!.Url);
        engine.Store.Dispose();
    }
    [Fact]
    public void Changes_made_in_the_game_are_written_back_once_still_and_one_run_options_are_not()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        var fromFile = new GameSettings { Fullscreen = true, MasterVolume = 0.8f };
        fromFile.Save(paths.SettingsFile);
        var running = fromFile with { Fullscreen = false }; // --windowed
        var engine = GameBoot.CreateEngine(new BootOptions { Paths = paths, Settings = running }, new GameLog());
        var keeper = new SettingsKeeper(paths.SettingsFile, fromFile, running, _ => { });

        Assert.Null(keeper.Poll(engine, 0.0));
        engine.SetService(engine.GetService<GameSettings>()! with { MasterVolume = 0.3f });
        Assert.Equal(0.3f, keeper.Poll(engine, 1.0)!.MasterVolume);
        engine.SetService(engine.GetService<GameSettings>()! with { MasterVolume = 0.2f }); // still dragging
        Assert.NotNull(keeper.Poll(engine, 1.2));
        keeper.Poll(engine, 1.5);
        Assert.Equal(0.8f, GameSettings.FromJson(File.ReadAllText(paths.SettingsFile)).MasterVolume); // not yet

        keeper.Poll(engine, 1.8);
        var saved = GameSettings.FromJson(File.ReadAllText(paths.SettingsFile));
        Assert.Equal(0.2f, saved.MasterVolume);
        Assert.True(saved.Fullscreen);

        engine.SetService(engine.GetService<GameSettings>()! with { Fullscreen = true, EffectsVolume = 7f });
        keeper.Poll(engine, 2.0);
        keeper.Flush();
        saved = GameSettings.FromJson(File.ReadAllText(paths.SettingsFile));
        Assert.Equal((true, 1f), (saved.Fullscreen, saved.EffectsVolume)); // an impossible volume is not kept
        engine.Store.Dispose();
    }
}
