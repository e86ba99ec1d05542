using System.Text.Json;
using System.Text.RegularExpressions;

namespace Curbside.Platform.Ads;

/// <summary>
/// The three ad-unit identifiers of the build, read from adunits.json next to the game.
/// Each has the network's form: "ca-app-pub-", the 16-digit account number, "/", the 10-digit unit number.
/// </summary>
/// <param name="Rewarded">The rewarded-video unit (entry "Rewardid").</param>
/// <param name="Interstitial">The interstitial unit (entry "interstitialid").</param>
/// <param name="Banner">The banner unit (entry "bannerid").</param>
public sealed partial record AdUnitIds(string Rewarded, string Interstitial, string Banner)
{
    public const string FileName = "adunits.json";

    private static readonly string[] Entries = ["Rewardid", "interstitialid", "bannerid"];

    /// <summary>Where the build puts the file.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "platform", "ads", FileName);

    // ASCII digits only (\d would also take other scripts' digits) and \z rather than $,
    // which would let a trailing newline through.
    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex UnitIdForm();

    /// <summary>Whether a text has the ad-unit identifier form.</summary>
    public static bool IsValid(string? unitId) => unitId is not null && UnitIdForm().IsMatch(unitId);

    /// <summary>Reads and checks the file. Never throws: a missing, damaged or malformed file gives an error naming the problem.</summary>
    public static AdUnitIdsLoadResult Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return AdUnitIdsLoadResult.Fail(File.Exists(path)
                ? $"Ad unit ids: cannot read \"{path}\": {ex.Message}"
                : $"Ad unit ids: file \"{path}\" not found.");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            return AdUnitIdsLoadResult.Fail($"Ad unit ids: \"{path}\" is not valid JSON (line {ex.LineNumber + 1}): {ex.Message}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return AdUnitIdsLoadResult.Fail($"Ad unit ids: \"{path}\" must hold one JSON object with the entries {string.Join(", ", Entries.Select(e => $"\"{e}\""))}.");

            var values = new string[Entries.Length];
            for (int i = 0; i < Entries.Length; i++)
            {
                string entry = Entries[i];
                if (!doc.RootElement.TryGetProperty(entry, out var value))
                    return AdUnitIdsLoadResult.Fail($"Ad unit ids: entry \"{entry}\" is missing in \"{path}\".");
                if (value.ValueKind != JsonValueKind.String)
                    return AdUnitIdsLoadResult.Fail($"Ad unit ids: entry \"{entry}\" in \"{path}\" must be a text, not {value.ValueKind.ToString().ToLowerInvariant()}.");
                string id = value.GetString()!;
                if (!IsValid(id))
                    return AdUnitIdsLoadResult.Fail(
                        $"Ad unit ids: entry \"{entry}\" in \"{path}\" is \"{Shorten(id)}\", which is not of the form ca-app-pub-<16 digits>/<10 digits>.");
                values[i] = id;
            }
            return AdUnitIdsLoadResult.Ok(new AdUnitIds(values[0], values[1], values[2]));
        }
    }

    private static string Shorten(string s)
    {
        const int max = 64;
        string oneLine = s.Replace("\r", "\\r").Replace("\n", "\\n");
        return oneLine.Length <= max ? oneLine : oneLine[..max] + "…";
    }
}

/// <summary>Outcome of <see cref="AdUnitIds.Load"/>: either the ids or a message for the log.</summary>
public sealed record AdUnitIdsLoadResult(AdUnitIds? Ids, string? Error)
{
    public bool Success => Ids is not null;

    internal static AdUnitIdsLoadResult Ok(AdUnitIds ids) => new(ids, null);

    internal static AdUnitIdsLoadResult Fail(string error) => new(null, error);
}
