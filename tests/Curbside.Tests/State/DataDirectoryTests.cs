/*
 * Checks how SaveStore works out its data folder and database path. The environment is passed in
 * as a function, so the tests need not change the variables of the running process.
 */
using Curbside.State;

namespace Curbside.Tests.State;

public class DataDirectoryTests
{
    /// <summary>
    /// Builds a fake lookup in which null means the variable is not set; names other than these two
    /// are unset.
    /// </summary>
    private static Func<string, string?> Environment(string? xdgDataHome, string? home = "/home/ada") =>
        name => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "HOME" => home,
            _ => null,
        };

    /// <summary>
    /// Unset, empty and relative values fall back to .local/share under HOME, and a trailing slash
    /// is not doubled.
    /// </summary>
    [Theory]
    [InlineData("/srv/data", "/srv/data/curbside")]
    [InlineData("/srv/data/", "/srv/data/curbside")]
    [InlineData(null, "/home/ada/.local/share/curbside")]
    [InlineData("", "/home/ada/.local/share/curbside")]
    [InlineData("relative/data", "/home/ada/.local/share/curbside")]
    public void Data_directory_follows_XDG_DATA_HOME(string? xdgDataHome, string expected) =>
        Assert.Equal(expected, SaveStore.DefaultDataDirectory(Environment(xdgDataHome)));

    [Fact]
    public void Without_HOME_the_user_profile_is_used()
    {
        // The full name System.Environment is needed because the helper method above hides the
        // class name here.
        string profile = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(profile, ".local", "share", "curbside"),
            SaveStore.DefaultDataDirectory(Environment(null, home: null)));
    }

    [Fact]
    public void Database_lives_in_the_data_directory() =>
        Assert.Equal("/srv/data/curbside/save.db", SaveStore.DefaultDatabasePath("/srv/data/curbside"));
}
