namespace Curbside.Platform.Ads;

/// <summary>
/// A snapshot of the full-screen ad on screen, for the renderer.
/// Geometry is in the 1280×720 reference canvas.
/// </summary>
/// <param name="SecondsRemaining">Rewarded: seconds until the reward is earned. Interstitial: seconds until the close control appears.</param>
/// <param name="DurationSeconds">The full length of that countdown, for a progress bar.</param>
/// <param name="RewardEarned">Rewarded only: the video has played through and the reward was granted.</param>
/// <param name="CanClose">Whether the close control is shown and <see cref="AdNetwork.PressClose"/> works now.</param>
public sealed record AdOverlay(
    AdOverlayKind Kind,
    string NetworkName,
    HouseAdCreative Creative,
    double DurationSeconds,
    double SecondsRemaining,
    bool RewardEarned,
    bool CanClose,
    AdRect CloseRect);
