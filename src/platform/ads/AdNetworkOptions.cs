namespace Curbside.Platform.Ads;

/// <summary>How one house-ad network behaves. Times are real (unscaled) seconds.</summary>
public sealed record AdNetworkOptions
{
    /// <summary>Name reported as the advertiser by the mediator, and used in log lines.</summary>
    public string Name { get; init; } = "HouseAds";

    /// <summary>How long a load takes before it fills or fails.</summary>
    public double LoadLatencySeconds { get; init; } = 1.0;

    /// <summary>Chance, 0 to 1, that a load fills: 1 always fills, 0 never does.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Length of a rewarded video; the reward is earned when it has played through.</summary>
    public double RewardedSeconds { get; init; } = 5.0;

    /// <summary>How long an interstitial stays up before its close control appears.</summary>
    public double InterstitialCloseDelaySeconds { get; init; } = 1.0;

    /// <summary>
    /// Whether a full-screen ad starts fetching its next creative as soon as the player closes it,
    /// so that the next show request finds it ready (as a network with a creative cache does).
    /// Off: the ad stays unloaded until the game asks for a load.
    /// </summary>
    public bool ReloadAfterClose { get; init; }

    /// <summary>Seed of the fill dice, so a run can be replayed.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Reward attached to a watched rewarded video.</summary>
    public string RewardType { get; init; } = "coins";

    public int RewardAmount { get; init; } = 1;

    /// <summary>The house ads this network serves, in the order they are shown; the game hands them over.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives { get; init; } = [];

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Name))
            throw new ArgumentException("AdNetworkOptions.Name must not be empty.");
        CheckSeconds(LoadLatencySeconds, nameof(LoadLatencySeconds), allowZero: true);
        CheckSeconds(RewardedSeconds, nameof(RewardedSeconds), allowZero: false);
        CheckSeconds(InterstitialCloseDelaySeconds, nameof(InterstitialCloseDelaySeconds), allowZero: true);
        if (!(FillRate >= 0.0 && FillRate <= 1.0))
            throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate, "AdNetworkOptions.FillRate must be between 0 and 1.");
        if (Creatives is null || Creatives.Count == 0)
            throw new ArgumentException("AdNetworkOptions.Creatives must name at least one house ad.");
        if (RewardType is null)
            throw new ArgumentException("AdNetworkOptions.RewardType must not be null.");
    }

    private static void CheckSeconds(double value, string name, bool allowZero)
    {
        bool ok = double.IsFinite(value) && (allowZero ? value >= 0 : value > 0);
        if (!ok)
            throw new ArgumentOutOfRangeException(name, value,
                $"AdNetworkOptions.{name} must be a finite number of seconds{(allowZero ? ", 0 or more" : " above 0")}.");
    }
}
