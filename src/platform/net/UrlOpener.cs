using System.Diagnostics;

namespace Curbside.Platform.Net;

/// <summary>
/// Opens a promoted app's store page with the desktop's own opener. Only the two store-link forms are
/// accepted, since the links come from an outside service:
/// "market://details?id=&lt;id&gt;" and "https://&lt;app store host&gt;/app/id&lt;digits&gt;".
/// </summary>
/// <remarks>
/// The link reaches the opener (xdg-open on Linux and BSD, open on macOS, the shell's open verb on Windows)
/// as one argument, never through a command line. A link the desktop cannot open (no opener, start failure,
/// a nonzero exit) is logged and reported as false; it never throws. Desktops rarely handle market: links,
/// so on a desktop those usually end up logged and false.
/// </remarks>
public sealed class UrlOpener
{
    /// <summary>How long <see cref="openUrl"/> waits for the opener to finish and report its exit code.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(1);

    /// <summary>Opener program name given to the launcher on Windows, where the shell opens the link itself.</summary>
    public const string WindowsShell = "";

    private const string MarketPrefix = "market://details?id=";
    private const int MaxLinkLength = 2048;

    private readonly string _appStoreHost;
    private readonly Action<string> _log;
    private readonly Func<string, string, bool> _launcher;

    /// <summary>
    /// Raised with the link when a store link was not opened: refused, or the desktop could not open it.
    /// The desktop opener reports from a worker thread: a handler hands the news to the main loop itself.
    /// </summary>
    public event Action<string>? OpenFailed;

    private void Failed(string link) => OpenFailed?.Invoke(link);

    /// <param name="appStoreHost">App Store web host accepted in iOS links (the one the store links are built with).</param>
    /// <param name="log">Log sink.</param>
    /// <param name="launcher">Runs (opener program, link) and tells whether it worked; the desktop's by default.
    /// The opener is <see cref="DesktopOpener"/>, or <see cref="WindowsShell"/> on Windows.</param>
    public UrlOpener(string appStoreHost = "apps.apple.com", Action<string>? log = null, Func<string, string, bool>? launcher = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appStoreHost);
        _appStoreHost = appStoreHost;
        _log = log ?? (_ => { });
        _launcher = launcher ?? ((opener, link) => LaunchWithDesktop(opener, link, _log));
    }

    /// <summary>
    /// The game's opener: links are checked at once on the caller's thread, and a link that passes is handed
    /// to the desktop opener in the background, so the main loop never waits for the opener's exit.
    /// </summary>
    public static UrlOpener ForDesktop(string appStoreHost, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        UrlOpener? made = null;
        made = new UrlOpener(appStoreHost, log, (opener, link) =>
        {
            _ = Task.Run(() =>
            {
                if (!LaunchWithDesktop(opener, link, log, () => made?.Failed(link))) made?.Failed(link);
            });
            return true;
        });
        return made;
    }

    /// <summary>The desktop opener program of this system ("" for the Windows shell).</summary>
    public static string DesktopOpener =>
        OperatingSystem.IsWindows() ? WindowsShell
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    /// <summary>
    /// Opens a store link; false (with a log line) when it is refused or the desktop cannot open it.
    /// Blocks the caller for at most <see cref="ExitWait"/> while the opener reports back.
    /// </summary>
    public bool openUrl(string? url)
    {
        if (!IsStoreLink(url))
        {
            _log($"UrlOpener: refused to open '{PromoHttp.Clean(url ?? "")}': not a store link");
            Failed(url ?? "");
            return false;
        }
        bool opened;
        try
        {
            opened = _launcher(DesktopOpener, url!);
        }
        catch (Exception ex)
        {
            _log($"UrlOpener: could not open the store link: {PromoHttp.Clean(ex.Message)}");
            opened = false;
        }
        if (!opened) Failed(url!);
        return opened;
    }

    /// <summary>True for "market://details?id=&lt;id&gt;" and "https://&lt;host&gt;/app/id&lt;digits&gt;" and nothing else.</summary>
    public bool IsStoreLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLinkLength)
            return false;
        if (url.StartsWith(MarketPrefix, StringComparison.Ordinal))
        {
            string id = url[MarketPrefix.Length..];
            return id.Length > 0 && id.All(IsQueryChar);
        }
        string iosPrefix = "https://" + _appStoreHost + "/app/id";
        if (url.StartsWith(iosPrefix, StringComparison.Ordinal))
        {
            string digits = url[iosPrefix.Length..];
            return digits.Length is > 0 and <= 20 && digits.All(char.IsAsciiDigit);
        }
        return false;
    }

    // Characters a URI query may hold as they stand (RFC 3986): no spaces, quotes, control or non-ASCII characters.
    private static bool IsQueryChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || "-._~!$&'()*+,;=:@/?%".Contains(c);

    /// <summary>
    /// Runs the desktop opener on one link: as a single argument (never through a shell) on Linux and macOS,
    /// by the shell's open verb on Windows. Waits up to <see cref="ExitWait"/> for its exit code; an opener that
    /// is still running then has taken the link, and a later failure of it is only logged.
    /// </summary>
    /// <param name="failedLater">Called when an opener still running at the wait's end exits with a failure.</param>
    public static bool LaunchWithDesktop(string opener, string link, Action<string> log, Action? failedLater = null)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(log);
        ProcessStartInfo start;
        if (opener == WindowsShell)
        {
            if (!OperatingSystem.IsWindows())
            {
                log("UrlOpener: the shell opener exists only on Windows");
                return false;
            }
            start = new ProcessStartInfo { FileName = link, UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo { FileName = opener, UseShellExecute = false };
            start.ArgumentList.Add(link);
        }

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log($"UrlOpener: could not start '{PromoHttp.Clean(opener.Length == 0 ? "shell" : opener)}' to open a store link: {PromoHttp.Clean(ex.Message)}");
            return false;
        }
        if (process is null)
            return true; // the Windows shell handed the link to a running program

        if (process.WaitForExit(ExitWait))
        {
            int code = process.ExitCode;
            process.Dispose();
            if (code != 0)
            {
                log($"UrlOpener: '{PromoHttp.Clean(opener)}' could not open the store link (exit code {code})");
                return false;
            }
            return true;
        }

        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            try
            {
                if (process.ExitCode != 0)
                {
                    log($"UrlOpener: '{PromoHttp.Clean(opener)}' could not open the store link (exit code {process.ExitCode})");
                    failedLater?.Invoke();
                }
            }
            finally
            {
                process.Dispose();
            }
        };
        return true;
    }
}
