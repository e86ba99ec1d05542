/*
 * Runs one CityTour for each combination of driver, traffic level and seed, every one on its own
 * save file and engine. The tour and the engine advance in lockstep: tour.Frame sets up the
 * driving, then engine.Frame simulates it, until the tour reports its end. Each tour prints a line
 * of totals, and its drive logs are pooled under the driver's name for the closing summary. The
 * save files share one temp folder, deleted at the end even when a run throws.
 */
using System.Diagnostics;
using System.Globalization;
using Curbside.Novice;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.State;

// The novice-driver benchmark: two temperaments of driver, at the keyboard, tour the real city headless, from the
// start to every bin, every station and the depot, over several seeds and with traffic off, few and many. Fixed
// 20 ms frames of game time and seeded randomness: the same arguments give the same figures.
//
//   dotnet run -c Release --project bench/NoviceBench -- [--seeds N] [--traffic off,few,many]
//       [--driver careful,first-time] [--drives N] [--each]

int seeds = 2;
// Null leaves the tour at full length; a number cuts the shuffled order to that many drives.
int? drives = null;
bool each = false, trace = false;
var traffic = new List<string>(TrafficLevels.Names);
var temperaments = new List<Temperament>(Temperament.All);
for (int i = 0; i < args.Length; i++)
{
    // Null after the last argument. A value that is missing or fails its guard drops to the
    // default case, so "--seeds 0" is reported as unknown argument '--seeds'.
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--seeds" when int.TryParse(next, out var n) && n > 0: seeds = n; i++; break;
        case "--drives" when int.TryParse(next, out var d) && d > 0: drives = d; i++; break;
        case "--traffic" when next != null: traffic = next.Split(',').Select(t => TrafficLevels.Known(t) ?? throw Bad($"traffic '{t}'")).ToList(); i++; break;
        case "--driver" when next != null:
            temperaments = next.Split(',').Select(n => Temperament.All.FirstOrDefault(t => t.Name == n) ?? throw Bad($"driver '{n}'")).ToList();
            i++;
            break;
        case "--each": each = true; break;
        case "--trace": trace = true; break;
        default: throw Bad($"argument '{args[i]}'");
    }
}

// Returns the exception rather than throwing it, so that it fits the throw expressions after ??
// above.
static ArgumentException Bad(string what) => new($"unknown {what}; see bench/README.md");

var wall = Stopwatch.StartNew();
var folder = Path.Combine(Path.GetTempPath(), "curbside-novice-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
var all = new Dictionary<string, List<DriveLog>>();
try
{
    foreach (var temperament in temperaments)
    {
        all[temperament.Name] = new List<DriveLog>();
        foreach (var level in traffic)
            for (int seed = 1; seed <= seeds; seed++)
            {
                using var store = SaveStore.Open(Path.Combine(folder, $"{temperament.Name}-{level}-{seed}.db"));
                var engine = CityTour.LoadCity(store, level, seed);
                var tour = new CityTour(engine, temperament, seed, drives);
                // Set before the first Frame, because each drive copies Trace when it begins.
                if (trace) tour.Trace = Console.WriteLine;
                while (tour.Frame(GameTime.FixedStep)) engine.Frame(GameTime.FixedStep);
                var t = tour.Totals();
                Console.WriteLine(Line($"{temperament.Name,-10} traffic {level,-4} seed {seed}", t) + $", {tour.Reverses} reverses");
                if (each)
                    foreach (var d in tour.Drives)
                        Console.WriteLine("    " + Line(d.Name, TourTotals.Of([d])) + (d.Stucks.Count > 0 ? "  stuck " + string.Join(" ", d.Stucks.Select(s => s.ToString("F1", CultureInfo.InvariantCulture) + " s")) : "")
                            + (d.LossPlaces.Count > 0 ? "  route lost at " + string.Join(" ", d.LossPlaces.Select(p => FormattableString.Invariant($"({p.X:F0}, {p.Y:F0})"))) : "")
                            + (d.Reached ? "" : FormattableString.Invariant($"  (ended at {d.End.X:F0}, {d.End.Y:F0})")));
                all[temperament.Name].AddRange(tour.Drives);
                // Leaves the city for the small scene 0 and runs a frame while the store is still
                // open; the store closes as this iteration ends.
                engine.Scenes.LoadScene(0);
                engine.Frame(GameTime.FixedStep);
            }
    }
    Console.WriteLine();
    // Ratios come from the sums: drives of 60 s against 30 s ideal and 100 s against 100 s give
    // 160/130 = 1.23x, not the mean 1.5x.
    foreach (var (name, logs) in all) Console.WriteLine(Line($"total {name}", TourTotals.Of(logs)));
    Console.WriteLine(FormattableString.Invariant($"wall time {wall.Elapsed.TotalSeconds:F1} s"));
}
finally
{
    // A folder that cannot be deleted is left behind, so cleanup does not hide an exception from
    // the run.
    try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}

static string Line(string what, TourTotals t) => FormattableString.Invariant(
    $"{what}: reached {t.Reached}/{t.Drives}, time {t.Time:F0} s = {t.Ratio:F2}x ideal (worst {t.WorstRatio:F2}x), stuck {t.Stucks} (longest {t.LongestStuck:F1} s), off road {t.OffRoad:F0} m = {t.OffRoadShare * 100f:F1} %, contacts {t.Contacts}, route losses {t.RouteLosses}, pickups {t.PickupsOffered} offered {t.PickupsMissed} missed");
