/*
 * Holds a fixed, in-memory table of advert texts and colour pairs, built once when the class is
 * initialised and read through one shared list.
 */
using Curbside.Platform.Ads;

namespace Curbside.Ads;

/// <summary>The house ads our own network serves, in the order they are shown.</summary>
public static class HouseAdCreatives
{
    /// <summary>
    /// Passed as the first argument of each entry below, so changing it renames the advertiser on
    /// all of them together.
    /// </summary>
    public const string Publisher = "Kerbstone Games";

    /// <summary>
    /// The initialiser runs once, so every read returns the same list; the text arguments are
    /// positional strings, and swapping two would still compile.
    /// </summary>
    public static IReadOnlyList<HouseAdCreative> All { get; } =
    [
        new(Publisher, "Tow Town Rescue", "Hook, haul and clear the jam before rush hour.", "Play free",
            new AdColor(0x1F, 0x3A, 0x5F), new AdColor(0xFF, 0x8C, 0x1A)),
        new(Publisher, "Street Sweeper Saga", "Every leaf, every lane, every night shift.", "Sweep now",
            new AdColor(0x2E, 0x5E, 0x3A), new AdColor(0xF2, 0xD0, 0x4B)),
        new(Publisher, "Bus Stop Builder", "Lay the routes. Keep the city moving.", "Build your line",
            new AdColor(0x5B, 0x2A, 0x4E), new AdColor(0x6F, 0xD3, 0xE0)),
        new(Publisher, "Recycle Rally", "Sort faster than the conveyor belt.", "Start sorting",
            new AdColor(0x2B, 0x2F, 0x36), new AdColor(0x7C, 0xD9, 0x5A)),
    ];
}
