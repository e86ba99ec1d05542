namespace Curbside.Platform.Ads;

/// <summary>
/// Our ad-mediation service: it keeps one rewarded video and one interstitial ready on
/// each of its networks, in an order of priority, and shows the first ready one on request.
///
/// The mediator owns the networks given to it: its <see cref="Tick"/> pumps them, so they
/// must not be ticked elsewhere. It is used from the main thread only. Its completion
/// callbacks are never called directly: each is handed to the postToMain delegate, which
/// runs it on the main thread.
/// </summary>
public sealed class AdMediator
{
    /// <summary>Store key of the player's data-protection choice: 0 never asked, 1 accepted, 2 declined.</summary>
    public const string ConsentKey = "MediatorConsent";

    public const int ConsentNotAsked = 0;
    public const int ConsentAccepted = 1;
    public const int ConsentDeclined = 2;

    private const double Epsilon = 1e-9;

    private readonly AdNetwork[] _networks;   // an array: the per-frame loops over it allocate nothing
    private readonly string _settingsPath;
    private readonly Action<Action> _postToMain;
    private readonly Action<string, int> _setInt;
    private readonly Func<string, int> _getInt;
    private readonly Action<string> _log;
    private readonly List<Slot> _rewarded = [];
    private readonly List<Slot> _interstitials = [];
    private PendingShow? _pendingShow;

    /// <param name="networks">The networks, highest priority first unless the settings file orders them; names must differ.</param>
    /// <param name="settingsPath">The mediator's own JSON settings file; missing or damaged means defaults.</param>
    /// <param name="postToMain">Thread-safe hand-off to the main thread; every callback goes through it.</param>
    /// <param name="setInt">Writes an integer to the game's store.</param>
    /// <param name="getInt">Reads an integer from the game's store (0 when never written).</param>
    /// <param name="log">Diagnostic log; defaults to standard error.</param>
    public AdMediator(
        IEnumerable<AdNetwork> networks,
        string settingsPath,
        Action<Action> postToMain,
        Action<string, int> setInt,
        Func<string, int> getInt,
        Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(networks);
        ArgumentNullException.ThrowIfNull(settingsPath);
        ArgumentNullException.ThrowIfNull(postToMain);
        ArgumentNullException.ThrowIfNull(setInt);
        ArgumentNullException.ThrowIfNull(getInt);

        var list = networks.ToList();
        if (list.Any(n => n is null))
            throw new ArgumentException("AdMediator: a network is null.", nameof(networks));
        var duplicate = list.GroupBy(n => n.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new ArgumentException($"AdMediator: two networks are named \"{duplicate.Key}\".", nameof(networks));

        _networks = list.ToArray();
        _settingsPath = settingsPath;
        _postToMain = postToMain;
        _setInt = setInt;
        _getInt = getInt;
        _log = log ?? Console.Error.WriteLine;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The settings in force (defaults until <see cref="Initialize"/>).</summary>
    public AdMediatorSettings Settings { get; private set; } = new();

    /// <summary>Every network given to the mediator.</summary>
    public IReadOnlyList<AdNetwork> Networks => _networks;

    /// <summary>The networks in use, highest priority first (empty until <see cref="Initialize"/>).</summary>
    public IReadOnlyList<string> Priority => _rewarded.Select(s => s.Network.Name).ToArray();

    /// <summary>
    /// Loads the settings, starts the networks they name and from then on keeps their ads
    /// ready. Only the first call does anything; later ones (each scene start asks again) are harmless.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;

        Settings = AdMediatorSettings.Load(_settingsPath, _log);
        var chosen = ChooseNetworks(Settings);

        int stored = _getInt(ConsentKey);
        foreach (var (network, entry) in chosen)
        {
            network.Initialize(static _ => { });
            if (stored is ConsentAccepted or ConsentDeclined)
                network.SetUserConsent(stored == ConsentAccepted);
            var rewarded = network.CreateRewardedAd(entry.RewardedUnitId);
            var interstitial = network.CreateInterstitial(entry.InterstitialUnitId);
            _rewarded.Add(new Slot(network, rewarded));
            _interstitials.Add(new Slot(network, interstitial));
            rewarded.Load(AdRequest.Empty());
            interstitial.Load(AdRequest.Empty());
        }
        if (chosen.Count == 0)
            _log("AdMediator: no ad networks to start; no ads will be shown.");
    }

    /// <summary>Records the player's data-protection choice under <see cref="ConsentKey"/> and passes it to every network.</summary>
    public void SetUserConsent(bool accepted)
    {
        _setInt(ConsentKey, accepted ? ConsentAccepted : ConsentDeclined);
        foreach (var network in _networks)
            network.SetUserConsent(accepted);
    }

    public bool IsRewardedVideoReady() => CanShow() && AnyLoaded(_rewarded);

    public bool IsInterstitialReady() => CanShow() && AnyLoaded(_interstitials);

    private static bool AnyLoaded(List<Slot> slots)
    {
        foreach (var slot in slots)
            if (slot.Ad.IsLoaded())
                return true;
        return false;
    }

    /// <summary>
    /// Shows the first ready rewarded video in priority order. When it closes,
    /// onComplete(watched through, network name) is posted to the main thread.
    /// With nothing ready nothing is shown and onComplete is never called.
    /// </summary>
    public void ShowRewardedVideo(Action<bool, string>? onComplete) =>
        Show(_rewarded, (earned, name) => onComplete?.Invoke(earned, name));

    /// <summary>Shows the first ready interstitial; when it closes, onClosed(network name) is posted to the main thread. Nothing ready: nothing happens.</summary>
    public void ShowInterstitial(Action<string>? onClosed) =>
        Show(_interstitials, (_, name) => onClosed?.Invoke(name));

    /// <summary>Pumps the networks with real frame time, reports a closed show and keeps every ad loaded.</summary>
    public void Tick(double unscaledSeconds)
    {
        foreach (var network in _networks)
            network.Tick(unscaledSeconds);
        ReportClosedShow();
        if (!IsInitialized)
            return;

        double dt = double.IsFinite(unscaledSeconds) && unscaledSeconds > 0 ? unscaledSeconds : 0;
        foreach (var slot in _rewarded)
            KeepReady(slot, dt);
        foreach (var slot in _interstitials)
            KeepReady(slot, dt);
    }

    /// <summary>The full-screen ad one of the mediator's networks is showing, or null.</summary>
    public AdOverlay? CurrentOverlay
    {
        get
        {
            foreach (var network in _networks)
                if (network.CurrentOverlay is { } overlay)
                    return overlay;
            return null;
        }
    }

    public bool BlocksInput
    {
        get
        {
            foreach (var network in _networks)
                if (network.BlocksInput)
                    return true;
            return false;
        }
    }

    /// <summary>Presses the close control of the ad on screen; returns whether one closed.</summary>
    public bool PressClose()
    {
        bool closed = false;
        foreach (var network in _networks)
            if (network.PressClose())
            {
                closed = true;
                break;
            }
        ReportClosedShow();
        return closed;
    }

    private bool CanShow() => IsInitialized && _pendingShow is null && !BlocksInput;

    private void Show(List<Slot> slots, Action<bool, string> onClosed)
    {
        if (!CanShow())
            return;
        foreach (var slot in slots)
        {
            if (!slot.Ad.IsLoaded())
                continue;
            int closedBefore = slot.Ad.ClosedShows;
            slot.Ad.Show();
            if (slot.Ad.State == AdLoadState.Showing)
            {
                _pendingShow = new PendingShow(slot, closedBefore, onClosed);
                return;
            }
        }
    }

    private void ReportClosedShow()
    {
        if (_pendingShow is not { } show || show.Slot.Ad.ClosedShows == show.ClosedBefore)
            return;
        _pendingShow = null;
        bool earned = show.Slot.Ad.LastShowEarnedReward;
        string name = show.Slot.Network.Name;
        _postToMain(Closed(show.OnClosed, earned, name));
        show.Slot.Ad.Load(AdRequest.Empty()); // the next one starts loading straight away
    }

    // kept apart from ReportClosedShow, which runs every frame: its closure is only made for a show that closed
    private static Action Closed(Action<bool, string> onClosed, bool earned, string name) => () => onClosed(earned, name);

    private void KeepReady(Slot slot, double dt)
    {
        switch (slot.Ad.State)
        {
            case AdLoadState.NotLoaded:
                // Never loaded or just shown: load straight away.
                slot.RetryIn = null;
                slot.Ad.Load(AdRequest.Empty());
                break;

            case AdLoadState.Failed:
                if (slot.RetryIn is null)
                    slot.RetryIn = Settings.RetryDelaySeconds;
                else
                    slot.RetryIn -= dt;
                if (slot.RetryIn <= Epsilon)
                {
                    slot.RetryIn = null;
                    slot.Ad.Load(AdRequest.Empty());
                }
                break;

            default:
                slot.RetryIn = null;
                break;
        }
    }

    private List<(AdNetwork Network, MediatedNetwork Entry)> ChooseNetworks(AdMediatorSettings settings)
    {
        var byName = _networks.ToDictionary(n => n.Name, StringComparer.Ordinal);
        var chosen = new List<(AdNetwork, MediatedNetwork)>();
        if (settings.Networks is { } listed)
        {
            foreach (var entry in listed)
            {
                if (!byName.TryGetValue(entry.Name, out var network))
                    _log($"AdMediator: settings name an unknown network \"{entry.Name}\"; ignored.");
                else if (chosen.Any(c => c.Item1 == network))
                    _log($"AdMediator: network \"{entry.Name}\" is listed twice in the settings; the first entry counts.");
                else
                    chosen.Add((network, entry));
            }
            if (chosen.Count > 0)
                return chosen;
            _log("AdMediator: the settings list no usable network; using every network in its given order.");
        }
        foreach (var network in _networks)
            chosen.Add((network, new MediatedNetwork(
                network.Name, AdMediatorSettings.DefaultRewardedUnitId, AdMediatorSettings.DefaultInterstitialUnitId)));
        return chosen;
    }

    private sealed class Slot(AdNetwork network, FullScreenAd ad)
    {
        public AdNetwork Network { get; } = network;
        public FullScreenAd Ad { get; } = ad;
        public double? RetryIn { get; set; }
    }

    private sealed record PendingShow(Slot Slot, int ClosedBefore, Action<bool, string> OnClosed);
}
