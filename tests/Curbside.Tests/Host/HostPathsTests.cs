/*
 * Checks where settings, save and log files are placed, and how the log file is opened.
 * HostPaths.Resolve works from a lookup function for environment variables, so the tests feed it a
 * dictionary, while InFolder puts the files under one given folder. The last test uses real files
 * in a scratch folder, because LogFile.Open has to deal with the log left by an earlier run.
 */
using Curbside.Platform.Host;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

public class HostPathsTests
{
    /// <summary>
    /// A name missing from the dictionary gives null, just like one listed with null, so the
    /// machine's real environment plays no part in the result.
    /// </summary>
    private static Func<string, string?> Env(Dictionary<string, string?> vars) =>
        name => vars.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Unset, empty and relative values lead to the same fallback under HOME; only an absolute path
    /// is used. The trailing slash in "/var/state/" must not be doubled in the result.
    /// </summary>
    public static TheoryData<string, string?, string, string> Cases => new()
    {
        // variable, its value, which folder, expected folder
        { "XDG_CONFIG_HOME", "/etc/xdg-user", "config", "/etc/xdg-user/curbside" },
        { "XDG_CONFIG_HOME", "", "config", "/home/ada/.config/curbside" },
        { "XDG_CONFIG_HOME", null, "config", "/home/ada/.config/curbside" },
        { "XDG_CONFIG_HOME", "rel/cfg", "config", "/home/ada/.config/curbside" },
        { "XDG_DATA_HOME", "/srv/data", "data", "/srv/data/curbside" },
        { "XDG_DATA_HOME", "", "data", "/home/ada/.local/share/curbside" },
        { "XDG_DATA_HOME", null, "data", "/home/ada/.local/share/curbside" },
        { "XDG_STATE_HOME", "/var/state/", "state", "/var/state/curbside" },
        { "XDG_STATE_HOME", "", "state", "/home/ada/.local/state/curbside" },
        { "XDG_STATE_HOME", null, "state", "/home/ada/.local/state/curbside" },
        { "XDG_STATE_HOME", "./state", "state", "/home/ada/.local/state/curbside" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_the_XDG_variables_with_the_usual_fallbacks(string variable, string? value, string folder, string expected)
    {
        var paths = HostPaths.Resolve(Env(new() { ["HOME"] = "/home/ada", [variable] = value }));
        // The last arm takes "state" and any other word, so a misspelt folder name in a row would
        // be compared with the state folder.
        string actual = folder switch
        {
            "config" => paths.ConfigDirectory,
            "data" => paths.DataDirectory,
            _ => paths.StateDirectory,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Each_kind_of_file_lives_in_its_own_folder()
    {
        // Three different roots make a mix-up between the folders show in the paths.
        var paths = HostPaths.Resolve(Env(new()
        {
            ["HOME"] = "/home/ada",
            ["XDG_CONFIG_HOME"] = "/c",
            ["XDG_DATA_HOME"] = "/d",
            ["XDG_STATE_HOME"] = "/s",
        }));
        Assert.Equal("/c/curbside/settings.json", paths.SettingsFile);
        Assert.Equal("/d/curbside/save.db", paths.SaveFile);
        Assert.Equal("/s/curbside/curbside.log", paths.LogFile);
        Assert.Equal($"Curbside {GameInfo.Version}: settings /c/curbside/settings.json, saves /d/curbside/save.db, log /s/curbside/curbside.log", paths.Describe());
    }

    [Fact]
    public void The_data_dir_option_keeps_everything_in_one_folder()
    {
        // Unlike Resolve, InFolder adds no "curbside" level below the given folder.
        var paths = HostPaths.InFolder("/tmp/portable");
        Assert.Equal("/tmp/portable/settings.json", paths.SettingsFile);
        Assert.Equal("/tmp/portable/save.db", paths.SaveFile);
        Assert.Equal("/tmp/portable/curbside.log", paths.LogFile);
    }

    [Fact]
    public void The_log_file_starts_with_where_the_files_are_and_keeps_the_previous_run()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        // Must be written before LogFile.Open, since this text is what should turn up in
        // curbside.previous.log.
        System.IO.File.WriteAllText(paths.LogFile, "last run\n");

        var log = new Curbside.Platform.GameLog();
        // The block closes the log before it is read back below. Attach comes before the first
        // Write, so the paths line stands first.
        using (var file = LogFile.Open(paths.LogFile))
        {
            file.Attach(log, paths.Describe());
            log.Write("second line");
        }

        var lines = System.IO.File.ReadAllLines(paths.LogFile);
        Assert.Equal(new[] { paths.Describe(), "second line" }, lines);
        Assert.Equal("last run\n", System.IO.File.ReadAllText(scratch.File("curbside.previous.log")));
    }
}
