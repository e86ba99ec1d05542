namespace Curbside.Platform.Ads;

/// <summary>One house ad: one of the publisher's other games, with its look.</summary>
public sealed record HouseAdCreative(
    string Advertiser,
    string Title,
    string Tagline,
    string CallToAction,
    AdColor Background,
    AdColor Accent);
