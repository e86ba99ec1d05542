using System.Runtime.CompilerServices;
using Curbside.Platform.Scenario;
using Curbside.Promo;

namespace Curbside.Tests.Host;

/// <summary>The game's flows played by their scenarios with the town's traffic off and on "many": the same results, line for line.</summary>
public class TrafficScenarioTests
{
    private static string ScenarioFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "scenarios"));

    private static readonly HashSet<string> PromoReplyLines = new(StringComparer.Ordinal)
    {
        PromoProtocol.PlatformLog(PromoProtocol.myEnum.Android), PromoProtocol.PlatformLog(PromoProtocol.myEnum.iOS), PromoProtocol.FailedFetchLog,
    };

    private static (string Result, List<string> Log) Play(string file, string traffic)
    {
        var dir = Directory.CreateTempSubdirectory("curbside-traffic-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{ \"traffic\": \"{traffic}\" }}");
            var stdout = new StringWriter();
            int code = ScenarioMode.Run(new RunOptions { Scenario = Path.Combine(ScenarioFolder(), file), Headless = true, DataDir = dir }, stdout, new StringWriter());
            // the log names the folder and the promo service's port, which differ between runs, and the promo
            // client's requests and the catalogue reply's lines (one per app, or the failed fetch), which arrive
            // at the network's pace: whether they are in before the scenario ends depends on the machine's load
            var log = File.ReadAllLines(Path.Combine(dir, "curbside.log"))
                .Where(l => !l.Contains(dir, StringComparison.Ordinal) && !l.StartsWith("promo-server:", StringComparison.Ordinal)
                    && !l.StartsWith("PromoHttp:", StringComparison.Ordinal) && !PromoReplyLines.Contains(l))
                .ToList();
            return ($"{code}: {stdout.ToString().Trim()}", log);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData("cycle-normal.txt")]
    [InlineData("cycle-fill.txt")]
    [InlineData("cycle-tutorial.txt")]
    [InlineData("city-fuel.txt")]
    [InlineData("city-controls.txt")]
    [InlineData("city-pause.txt")]
    public void A_scenario_plays_the_same_with_traffic_off_or_many(string file)
    {
        var off = Play(file, "off");
        var many = Play(file, "many");
        Assert.StartsWith("0: ", off.Result);
        Assert.Equal(off.Result, many.Result);
        Assert.Equal(off.Log, many.Log);
    }
}
