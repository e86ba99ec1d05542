using Curbside.State;

using Curbside.Platform.Settings;

namespace Curbside.Platform.Host;

/// <summary>
/// Where the game keeps its files: settings in the config folder, saves in the data folder and
/// the log in the state folder, each a "curbside" folder under the XDG base directories.
/// </summary>
public sealed record HostPaths(string ConfigDirectory, string DataDirectory, string StateDirectory)
{
    public const string AppFolder = "curbside";

    public string SettingsFile => Path.Combine(ConfigDirectory, "settings.json");
    public string SaveFile => SaveStore.DefaultDatabasePath(DataDirectory);
    public string LogFile => Path.Combine(StateDirectory, "curbside.log");

    /// <summary>
    /// $XDG_CONFIG_HOME, $XDG_DATA_HOME and $XDG_STATE_HOME, each followed by "curbside"; a variable that
    /// is unset, empty or not an absolute path falls back to ~/.config, ~/.local/share and ~/.local/state.
    /// </summary>
    /// <param name="environment">Environment lookup; the process environment when null.</param>
    public static HostPaths Resolve(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return new HostPaths(
            Base(environment, "XDG_CONFIG_HOME", ".config"),
            SaveStore.DefaultDataDirectory(environment),
            Base(environment, "XDG_STATE_HOME", Path.Combine(".local", "state")));
    }

    /// <summary>Everything in one folder (the --data-dir option): settings, saves and the log side by side.</summary>
    public static HostPaths InFolder(string folder)
    {
        string full = Path.GetFullPath(folder);
        return new HostPaths(full, full, full);
    }

    /// <summary>Null when <paramref name="folder"/> is a folder or can be made one (it is then created); otherwise why not.</summary>
    public static string? FolderProblem(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            if (File.Exists(full)) return "is a file, not a folder";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be used as a folder ({e.Message})";
        }
    }

    private static string Base(Func<string, string?> environment, string variable, string homeRelative)
    {
        string? value = environment(variable);
        // Relative values are invalid by the XDG base directory rules and are ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return Path.Combine(value, AppFolder);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative, AppFolder);
    }

    /// <summary>The log's first line: where this run keeps its files.</summary>
    public string Describe() => $"Curbside {GameInfo.Version}: settings {SettingsFile}, saves {SaveFile}, log {LogFile}";
}

/// <summary>Name and version of the build.</summary>
public static class GameInfo
{
    public const string Name = "Curbside";

    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";
}
