using System.Diagnostics;
using Curbside.Tests.Promo;

// The promo client's fuzz run: generated catalogue replies through the charset handling and the reply parser,
// generated icon bodies through the image check and decoder. Exits 1 when an exception escaped or a decode ran
// past the bound; every failure is printed with the iteration and PCG state to replay it.
string seed = PromoFuzz.DefaultSeed;
int replies = 100_000, images = 100_000, wire = 20_000;
double boundSeconds = 2;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seed": seed = args[i + 1]; break;
        case "--replies": replies = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--images": images = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--wire": wire = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--bound": boundSeconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use --seed S --replies N --images N --wire N --bound SECONDS");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
PromoFuzz.Report report = PromoFuzz.Run(seed, replies, images, TimeSpan.FromSeconds(boundSeconds),
    line => Console.WriteLine($"  {clock.Elapsed.TotalSeconds,6:0.0} s  {line}"));
PromoFuzz.WireReport sockets = await PromoFuzz.RunWireAsync(seed, wire,
    line => Console.WriteLine($"  {clock.Elapsed.TotalSeconds,6:0.0} s  {line}"));
foreach (string failure in report.Failures.Concat(sockets.Failures))
    Console.WriteLine("FAIL " + failure);
Console.WriteLine(report);
Console.WriteLine(sockets);
Console.WriteLine($"bound {boundSeconds:0.#} s per decode; run took {clock.Elapsed.TotalSeconds:0.0} s");
bool clean = report.Failures.Count == 0 && report.Escaped == 0 && report.OverBound == 0 && sockets.Failures.Count == 0;
return clean ? 0 : 1;
