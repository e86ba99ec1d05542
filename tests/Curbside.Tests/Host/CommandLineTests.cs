/*
 * Runs the command line through CliResult.Run and checks exit codes and which stream the text goes
 * to. Wrong options and an unreadable scenario must exit with 2 and explain themselves on the
 * error stream, while help and version exit with 0.
 */
using Curbside.Platform.Host;

namespace Curbside.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover unknown words, options that exclude each other, missing or blank values, and
    /// values out of range, such as port 70000 where the highest is 65535.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray-word")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--seed")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", " ")]
    [InlineData("--scenario")]
    [InlineData("--promo-url", "ftp://example.org/")]
    [InlineData("--promo-url", "not a url")]
    [InlineData("promo-server", "--port", "70000")]
    [InlineData("promo-server", "--port", "-1")]
    [InlineData("promo-server", "--bogus")]
    public void A_wrong_option_prints_the_usage_and_exits_2(params string[] args)
    {
        var r = CliResult.Run(args);

        Assert.Equal(2, r.Code);
        Assert.StartsWith("curbside: ", r.Err);
        Assert.Contains("Usage:", r.Err);
        // Nothing may go to standard output, so a script reading it does not take the usage text
        // for a result.
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void The_usage_of_the_promo_server_names_its_port()
    {
        var r = CliResult.Run("promo-server", "--port", "x");
        Assert.Equal(2, r.Code);
        Assert.Contains("--port <N>", r.Err);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_and_exits_0(string flag)
    {
        var r = CliResult.Run(flag);

        Assert.Equal(0, r.Code);
        foreach (var option in new[] { "--windowed", "--fullscreen", "--data-dir <DIR>", "--headless", "--seed <N>", "--scenario <FILE>", "--promo-url <URL>", "--version", "promo-server" })
            Assert.Contains(option, r.Out);
        Assert.Equal("", r.Err);
    }

    [Fact]
    public void Version_prints_the_game_version()
    {
        var r = CliResult.Run("--version");
        Assert.Equal(0, r.Code);
        // A prefix check leaves room for more text after the version number.
        Assert.StartsWith(GameInfo.Version, r.Out.Trim());
    }

    [Fact]
    public void A_scenario_file_that_cannot_be_read_is_a_usage_error()
    {
        using var scratch = new Scratch();
        // File gives a path without creating anything there, so the scenario is missing.
        var r = CliResult.Run("--headless", "--scenario", scratch.File("missing.txt"));
        Assert.Equal(2, r.Code);
        Assert.Contains("cannot read the scenario", r.Err);
    }
}
