namespace Curbside.Platform.Settings;

/// <summary>
/// The promo catalogue address chosen for this run (the --promo-url option or the settings file),
/// a service of the engine. Null keeps the address the promo panels were set up with.
/// </summary>
public sealed record PromoSettings(Uri? Url)
{
    /// <summary>An absolute http or https address, or null for anything else.</summary>
    public static Uri? ParseUrl(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
    }
}
