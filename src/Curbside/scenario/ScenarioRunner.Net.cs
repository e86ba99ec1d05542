using System.Globalization;
using Curbside.Platform.Net;


namespace Curbside.Platform.Scenario;

/// <summary><c>wait net</c>: replies come from a real server in real time, which a headless run outpaces.</summary>
public sealed partial class ScenarioRunner
{
    private void WaitNet(WaitNetStep w)
    {
        if (!WebTraffic.WaitUntilQuiet(_engine, TimeSpan.FromSeconds(w.Seconds), RunFrame, out int left))
            throw new Failed($"{left} web request{(left == 1 ? " was" : "s were")} still under way after {w.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
    }
}
