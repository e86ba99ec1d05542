/*
 * Turns the command line into one run of the game, a scenario run or the local promo server, and
 * hands back a process exit code. Run declares the options with their checks, expands response
 * files, parses, and stops with the usage text if anything was refused. Otherwise it invokes the
 * chosen command's action: the root action packs the parsed values into a RunOptions for
 * ScenarioMode or GameMode, while promo-server runs until a StopSignal cancels its token. Parsing
 * comes before any action, so an action sees only values that passed their checks. Output goes to
 * the two writers given to Run, not straight to the console.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Curbside.Platform.Host;
using Curbside.Platform.Net;
using Curbside.Platform.Scenario;
using Curbside.Platform.Settings;
using Curbside.Promo;

namespace Curbside;

public static class Program
{
    /// <summary>
    /// UsageError is returned before any action has started; an action's own result is passed
    /// through Run unchanged.
    /// </summary>
    public const int Ok = 0, Failed = 1, UsageError = 2;

    /// <summary>Another running copy of the game holds the data folder.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>The graphics library (raylib) is missing or cannot be loaded: a damaged install.</summary>
    public const int GraphicsLibraryMissing = 4;

    /// <summary>The display took the game's window away (destroyed it, or its connection ended).</summary>
    public const int DisplayLost = Curbside.Platform.Desktop.DisplayWatch.ExitCode;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole command line: 0 ok, 1 a failed scenario or run, 2 a usage error (with the usage printed), 3 the data folder is in use by another copy.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        GameTexts.Install();
        var windowed = new Option<bool>("--windowed") { Description = "Play in a window (for this run; the settings keep their choice)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Play full screen (for this run)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep settings, saves and the log in DIR instead of the XDG folders", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no drawing, no sound)" };
        // Nullable so that a run without the option (null) stays distinct from one seeded with 0.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the random source, for a repeatable run",
            HelpName = "N",
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // Only digits with an optional leading sign pass, whatever the system's locale: -7
                // is taken, while 1,000 and 2147483648 (past the int range) are refused with the
                // error below.
                if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
                r.AddError($"--seed: '{text}' is not a whole number");
                return null;
            },
        };
        var scenario = new Option<string?>("--scenario") { Description = "Play a scenario file against the game; exit 0 only if every expectation held", HelpName = "FILE" };
        var verbose = new Option<bool>("--verbose") { Description = "Echo the whole game log on the terminal (normally only problems; the log file has every line)" };
        var promoUrl = new Option<string?>("--promo-url") { Description = "Address of the promo catalogue service (http or https)", HelpName = "URL" };

        dataDir.Validators.Add(r =>
        {
            // An option that was not given has the value null and is left unchecked, whereas an
            // empty or blank argument goes on to the next line and is refused.
            if (r.GetValueOrDefault<string?>() is not { } d) return;
            if (string.IsNullOrWhiteSpace(d)) r.AddError("--data-dir needs a folder");
            else if (HostPaths.FolderProblem(d) is { } why) r.AddError($"--data-dir {d}: {why}");
        });
        promoUrl.Validators.Add(r =>
        {
            // PromoSettings.ParseUrl answers null for an address it does not accept, which here
            // becomes a parse error, so a bad address ends the run before the game starts.
            if (r.GetValueOrDefault<string?>() is { } u && PromoSettings.ParseUrl(u) == null) r.AddError($"--promo-url: '{u}' is not an http or https address");
        });
        scenario.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && string.IsNullOrWhiteSpace(s)) r.AddError("--scenario needs a file");
        });

        var root = new RootCommand("Curbside: drive a garbage truck through a toy town, empty the bins and spend the pay in the garage.")
        {
            windowed, fullscreen, dataDir, headless, seed, scenario, promoUrl, verbose,
        };
        // RootCommand brings its own version option, so that one is found among its options and
        // given a new action instead of a second --version being added.
        foreach (var o in root.Options)
            if (o is VersionOption v) v.Action = new PrintVersion();
        // A validator on the command rather than on an option, because the rule needs both values
        // at once.
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen cannot be used together");
        });

        var port = new Option<int>("--port")
        {
            Description = "Port to listen on, 0 for any free port",
            HelpName = "N",
            DefaultValueFactory = _ => 0,
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // The number must parse and lie in the port range: -1 and 65536 both parse as
                // integers but fail the range test, and get the same message as plain text would.
                if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535) return p;
                r.AddError($"--port: '{text}' is not a port from 0 to 65535");
                // Only fills the return value; the error just added keeps the action, and so this
                // port, from being used.
                return 0;
            },
        };
        var promoServer = new Command("promo-server", "Serve a local promo catalogue on 127.0.0.1 until stopped (Ctrl+C)") { port };
        root.Subcommands.Add(promoServer);

        promoServer.SetAction(pr =>
        {
            // Lives for the whole of RunStandalone, so Ctrl+C cancels the token the server was
            // given, and the signal handlers are removed once it returns.
            using var stop = new StopSignal();
            // Each line is flushed as it is written, so a reader on a pipe gets it while the
            // server is still running.
            return PromoCatalogService.RunStandalone(pr.GetValue(port), line => { stdout.WriteLine(line); stdout.Flush(); }, stop.Token);
        });

        root.SetAction(pr =>
        {
            var run = new RunOptions
            {
                Windowed = pr.GetValue(windowed),
                Fullscreen = pr.GetValue(fullscreen),
                DataDir = pr.GetValue(dataDir),
                Headless = pr.GetValue(headless),
                Seed = pr.GetValue(seed),
                Scenario = pr.GetValue(scenario),
                PromoUrl = pr.GetValue(promoUrl),
                Verbose = pr.GetValue(verbose),
            };
            return run.Scenario != null
                ? ScenarioMode.Run(run, stdout, stderr)
                : GameMode.Run(run, stdout, stderr);
        });

        // Response files (@FILE) are read here, each checked, at every depth; the parser sees only their contents.
        if (ResponseFiles.Expand(args, out string? refused) is not { } expanded)
        {
            stderr.WriteLine($"curbside: {refused}");
            return UsageError;
        }

        var parsed = root.Parse(expanded, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) stderr.WriteLine($"curbside: {e.Message}");
            stderr.WriteLine();
            // The help shown is that of the command in which parsing failed, so a bad --port
            // prints the promo-server usage. The exit code of this help run is dropped in favour
            // of UsageError.
            var helpFor = parsed.CommandResult.Command == promoServer ? new[] { "promo-server", "--help" } : new[] { "--help" };
            root.Parse(helpFor).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }
}

/// <summary>--version: the game's own version (not that of whatever process hosts it).</summary>
internal sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        // Writes to the output configured for the invocation, which is the stdout writer handed to
        // Run.
        parseResult.InvocationConfiguration.Output.WriteLine(GameInfo.Version);
        return Program.Ok;
    }
}

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    /// <summary>
    /// Both this and Fullscreen are false when neither option was given; the command line refuses
    /// both being true, but the record itself does not check.
    /// </summary>
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? Scenario { get; init; }
    public string? PromoUrl { get; init; }
    public bool Verbose { get; init; }
}

/// <summary>Cancelled by Ctrl+C or a termination signal.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly CancellationTokenSource _cts = new();
    /// <summary>
    /// Keeps the registrations referenced, since one that is garbage collected stops handling its
    /// signal.
    /// </summary>
    private readonly List<PosixSignalRegistration> _registrations = new();

    public StopSignal()
    {
        // Each signal has its own try, so a platform lacking one of them still gets the other.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // Suppresses the default handling, which would end the process before the
                    // holder of the token could wind down.
                    ctx.Cancel = true;
                    _cts.Cancel();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public CancellationToken Token => _cts.Token;

    public void Dispose()
    {
        // The handlers go first: a signal arriving after the source was disposed would otherwise
        // call Cancel on it and throw.
        foreach (var r in _registrations) r.Dispose();
        _cts.Dispose();
    }
}
