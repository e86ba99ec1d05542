using Curbside.Platform.Net;
namespace Curbside.Promo;

/// <summary>One promoted app of the catalogue reply.</summary>
/// <param name="Package">Android application id or numeric App Store id, exactly as the service sent it.</param>
/// <param name="StoreLink">Store page link derived from the package and the store platform.</param>
/// <param name="DisplayName">Name shown in the app's row (may be empty).</param>
/// <param name="IconLink">Address of the app's icon image, exactly as the service sent it.</param>
public sealed record PromoApp(string Package, string StoreLink, string DisplayName, string IconLink);

/// <summary>Outcome of parsing a "getApps" reply: a failed fetch, or the records in reply order (possibly none).</summary>
public sealed record PromoAppsResult(bool Success, IReadOnlyList<PromoApp> Apps)
{
    public static PromoAppsResult Failed { get; } = new(false, Array.Empty<PromoApp>());
}

/// <summary>
/// The promo catalogue service's protocol: request bodies, reply parsing and store links.
/// Pure code; the traffic itself goes through <c>PromoHttp</c>.
/// </summary>
/// <remarks>
/// The panels keep their own nested <c>myEnum</c> (Android = 0, iOS = 1) for the scene setting and pass it
/// here as <see cref="myEnum"/>; the values are the same, so <c>(PromoProtocol.myEnum)(int)Platform</c> or
/// declaring the nested enum as <c>{ Android = PromoProtocol.myEnum.Android, iOS = PromoProtocol.myEnum.iOS }</c>
/// keeps the two in step.
/// </remarks>
public static class PromoProtocol
{
    /// <summary>Store platform: selects the store-link form. Never sent to the service.</summary>
    public enum myEnum
    {
        Android = 0,
        iOS = 1,
    }

    /// <summary>App Store web host used for iOS store links unless the build sets another.</summary>
    public const string DefaultAppStoreHost = "apps.apple.com";

    /// <summary>Length of the reply header, skipped unread.</summary>
    public const int HeaderLength = 5;

    /// <summary>Separator between pieces of the reply, taken literally.</summary>
    public const string Separator = "<->";

    public const string FailedFetchLog = "Hata. Veriler çekilemedi";
    public const string FailedFetchStatus = "Error! Data is not received";

    /// <summary>Form fields of the "getApps" request.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> GetAppsFields() =>
        [new("Action", "getApps")];

    /// <summary>Form fields of the "clickApp" report, in this order; the package goes as it came in the list.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ClickAppFields(string package)
    {
        ArgumentNullException.ThrowIfNull(package);
        return [new("Action", "clickApp"), new("package", package)];
    }

    /// <summary>
    /// Store page link of a package. The package is appended unchanged, without any encoding.
    /// Android: "market://details?id=" + package; iOS: "https://" + host + "/app/id" + package.
    /// </summary>
    public static string StoreLink(myEnum platform, string package, string? appStoreHost = DefaultAppStoreHost)
    {
        ArgumentNullException.ThrowIfNull(package);
        return platform switch
        {
            myEnum.Android => "market://details?id=" + package,
            myEnum.iOS => "https://" + (string.IsNullOrEmpty(appStoreHost) ? DefaultAppStoreHost : appStoreHost) + "/app/id" + package,
            _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "unknown store platform"),
        };
    }

    /// <summary>Log line written for each record's store link.</summary>
    public static string PlatformLog(myEnum platform) => platform == myEnum.iOS ? "ios" : "android";

    /// <summary>
    /// Parses a "getApps" reply. Writes "Hata. Veriler çekilemedi" on a failed fetch (text shorter than the
    /// header, or no separator after it) and "android"/"ios" once per record, so callers must not write
    /// these lines again. A connection failure arrives here as the empty text.
    /// </summary>
    public static PromoAppsResult ParseApps(string? reply, myEnum platform, string? appStoreHost, Action<string>? log)
    {
        if (reply is null || WhyNoCatalogue(reply) is not null)
        {
            log?.Invoke(FailedFetchLog);
            return PromoAppsResult.Failed;
        }

        // string.Split with a string separator keeps empty pieces and matches every occurrence left to right.
        string[] pieces = reply.Substring(HeaderLength).Split(Separator, StringSplitOptions.None);

        int count = pieces.Length / 3;
        var apps = new List<PromoApp>(count);
        for (int k = 0; k < count; k++)
        {
            string package = pieces[3 * k];
            string link = StoreLink(platform, package, appStoreHost);
            log?.Invoke(PlatformLog(platform));
            apps.Add(new PromoApp(package, link, pieces[3 * k + 1], pieces[3 * k + 2]));
        }
        return new PromoAppsResult(true, apps);
    }

    /// <summary>
    /// The line written beside "Hata. Veriler çekilemedi" when a reply came but was no catalogue: where it came
    /// from, its status and what is wrong with it. Null when the reply is a catalogue, or when no reply came (the
    /// web client has written that failure's cause already).
    /// </summary>
    public static string? FailedFetchCause(FormReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (reply.Status is not int status)
            return null;
        return WhyNoCatalogue(reply.Text) is { } why ? $"PromoHttp: POST {reply.Address} gave no catalogue: status {status}, {why}" : null;
    }

    /// <summary>What keeps a reply from being a catalogue (shorter than the header, or no separator after it); null when it is one.</summary>
    private static string? WhyNoCatalogue(string text) =>
        text.Length == 0 ? "the reply is empty"
        : text.Length < HeaderLength ? $"the reply is {text.Length} characters, shorter than the {HeaderLength}-character header"
        : !text.AsSpan(HeaderLength).Contains(Separator, StringComparison.Ordinal) ? $"the reply ({text.Length} characters) has no \"{Separator}\" after its header"
        : null;

    /// <summary>Builds a reply in the grammar above (used by our own catalogue service).</summary>
    public static string FormatApps(string header, IEnumerable<(string Package, string Name, string IconLink)> apps)
    {
        ArgumentNullException.ThrowIfNull(header);
        if (header.Length != HeaderLength)
            throw new ArgumentException($"the header must be exactly {HeaderLength} characters", nameof(header));
        var parts = new List<string>();
        foreach (var (package, name, icon) in apps)
        {
            foreach (string field in new[] { package, name, icon })
            {
                if (field.Contains(Separator, StringComparison.Ordinal))
                    throw new ArgumentException("a catalogue field may not hold the separator", nameof(apps));
                parts.Add(field);
            }
        }
        // An empty catalogue still needs a separator, or the client would read it as a failed fetch:
        // two empty pieces make a successful fetch with no record.
        return parts.Count == 0 ? header + Separator : header + string.Join(Separator, parts);
    }
}
