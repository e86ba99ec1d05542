namespace Curbside.Platform.Ads;

/// <summary>
/// Drives the run's ad services from the frame loop: every Update it ticks the ad network and the
/// mediator with the real frame time, so videos count down while the game is paused. The scene
/// set-up puts one in each scene that shows ads; should a scene hold two, the second one's tick
/// in the same frame is ignored. A click on the close control of the ad on screen closes it.
/// </summary>
public sealed class AdPump : Component
{
    private AdOverlays? _ads;

    /// <summary>The run's ad sources; looked up from the engine's services when not set.</summary>
    public AdOverlays? Ads
    {
        get => _ads ??= Engine.GetService<AdOverlays>();
        set => _ads = value;
    }

    public override void Update()
    {
        var ads = Ads;
        if (ads is null)
            return;
        if (ads.Pump(Time.FrameCount, Time.UnscaledDeltaTime))
            CloseOnClick(ads);
    }

    // A click on the full-screen ad's close control closes it (the scene's own controls are held meanwhile).
    private void CloseOnClick(AdOverlays ads)
    {
        if (!Input.PointerPressed || ads.CurrentOverlay is not { CanClose: true } overlay)
            return;
        var p = Input.PointerPosition;
        if (overlay.CloseRect.Contains(p.X, p.Y))
            ads.PressClose();
    }

    /// <summary>Whether a full-screen ad is on screen.</summary>
    public bool OverlayShown => Ads?.CurrentOverlay is not null;

    /// <summary>Whether the ad on screen can be closed now (false when none is up).</summary>
    public bool OverlayClosable => Ads?.CurrentOverlay is { CanClose: true };

    /// <summary>Whether a banner is on screen.</summary>
    public bool BannerShown => Ads?.VisibleBanners.Count > 0;

    /// <summary>
    /// Presses the close control of the full-screen ad on screen, then lets the ad networks' worker
    /// threads deliver what they have raised, so that the next frame hands it to the game. Scripted
    /// runs use it: their frames outrun the worker threads.
    /// </summary>
    public void CloseOverlay()
    {
        Ads?.PressClose();
        SettleNotifications();
    }

    /// <summary>Waits (at most 2 s) for the ad networks' worker threads to deliver what they have raised.</summary>
    public void SettleNotifications()
    {
        Ads?.WaitForNotifications(2000);
    }
}
