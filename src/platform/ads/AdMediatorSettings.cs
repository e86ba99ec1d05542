using System.Text.Json;

namespace Curbside.Platform.Ads;

/// <summary>One network the mediator uses, with the units it keeps loaded there.</summary>
public sealed record MediatedNetwork(string Name, string RewardedUnitId, string InterstitialUnitId);

/// <summary>
/// The mediator's own settings file, for example:
/// <code>
/// {
///   "retryDelaySeconds": 10,
///   "networks": [
///     { "name": "HouseAds", "rewardedUnitId": "ca-app-pub-0000000000000000/0000000101", "interstitialUnitId": "ca-app-pub-0000000000000000/0000000102" },
///     { "name": "HouseAdsBackup" }
///   ]
/// }
/// </code>
/// "networks" lists the networks to use, highest priority first; left out, every network
/// given to the mediator is used in the order given. Unit ids left out take the defaults.
/// </summary>
public sealed record AdMediatorSettings
{
    public const double DefaultRetryDelaySeconds = 10.0;
    public const string DefaultRewardedUnitId = "ca-app-pub-0000000000000000/0000000101";
    public const string DefaultInterstitialUnitId = "ca-app-pub-0000000000000000/0000000102";

    /// <summary>How long to wait after a load came back empty before trying again.</summary>
    public double RetryDelaySeconds { get; init; } = DefaultRetryDelaySeconds;

    /// <summary>The networks to use, highest priority first; null means all, in the order given to the mediator.</summary>
    public IReadOnlyList<MediatedNetwork>? Networks { get; init; }

    /// <summary>
    /// Reads the file. Never throws: when it is missing or damaged the defaults are used,
    /// and every problem is reported through <paramref name="log"/>.
    /// </summary>
    public static AdMediatorSettings Load(string path, Action<string> log)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                log($"AdMediator: settings file \"{path}\" not found; using default settings.");
                return new AdMediatorSettings();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"AdMediator: cannot read settings file \"{path}\" ({ex.Message}); using default settings.");
            return new AdMediatorSettings();
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log($"AdMediator: settings file \"{path}\" is damaged (it must hold one JSON object); using default settings.");
                return new AdMediatorSettings();
            }
            return Parse(doc.RootElement, path, log);
        }
        catch (JsonException ex)
        {
            log($"AdMediator: settings file \"{path}\" is damaged ({ex.Message}); using default settings.");
            return new AdMediatorSettings();
        }
    }

    private static AdMediatorSettings Parse(JsonElement root, string path, Action<string> log)
    {
        double retry = DefaultRetryDelaySeconds;
        List<MediatedNetwork>? networks = null;

        foreach (var property in root.EnumerateObject())
        {
            if (property.NameEquals("retryDelaySeconds"))
            {
                if (property.Value.ValueKind == JsonValueKind.Number
                    && property.Value.TryGetDouble(out double seconds)
                    && double.IsFinite(seconds) && seconds >= 0)
                    retry = seconds;
                else
                    log($"AdMediator: \"retryDelaySeconds\" in \"{path}\" must be a number of seconds, 0 or more; using {DefaultRetryDelaySeconds}.");
            }
            else if (property.NameEquals("networks"))
            {
                if (property.Value.ValueKind == JsonValueKind.Array)
                    networks = ParseNetworks(property.Value, path, log);
                else
                    log($"AdMediator: \"networks\" in \"{path}\" must be a list; using every network in its given order.");
            }
            else
            {
                log($"AdMediator: unknown setting \"{property.Name}\" in \"{path}\" ignored.");
            }
        }
        return new AdMediatorSettings { RetryDelaySeconds = retry, Networks = networks };
    }

    private static List<MediatedNetwork> ParseNetworks(JsonElement list, string path, Action<string> log)
    {
        var result = new List<MediatedNetwork>();
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            string where = $"network entry {index++} in \"{path}\"";
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("name", out var name)
                || name.ValueKind != JsonValueKind.String
                || string.IsNullOrWhiteSpace(name.GetString()))
            {
                log($"AdMediator: {where} has no \"name\"; entry ignored.");
                continue;
            }
            string networkName = name.GetString()!;
            result.Add(new MediatedNetwork(
                networkName,
                UnitId(item, "rewardedUnitId", DefaultRewardedUnitId, $"{where} (\"{networkName}\")", log),
                UnitId(item, "interstitialUnitId", DefaultInterstitialUnitId, $"{where} (\"{networkName}\")", log)));
        }
        return result;
    }

    private static string UnitId(JsonElement item, string key, string fallback, string where, Action<string> log)
    {
        if (!item.TryGetProperty(key, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String && AdUnitIds.IsValid(value.GetString()))
            return value.GetString()!;
        log($"AdMediator: \"{key}\" of {where} is not an ad unit id of the form ca-app-pub-<16 digits>/<10 digits>; using {fallback}.");
        return fallback;
    }
}
