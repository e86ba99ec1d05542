namespace Curbside.Platform.Ads;

/// <summary>Size of a banner in reference-canvas pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard 320×50 banner.</summary>
    public static AdSize Banner => new(320, 50);
}

/// <summary>Where a banner sits on screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>What a full-screen overlay is showing.</summary>
public enum AdOverlayKind
{
    Rewarded,
    Interstitial,
}

/// <summary>Where a full-screen ad object or a banner stands in its load cycle.</summary>
public enum AdLoadState
{
    /// <summary>Never loaded, or consumed by a show.</summary>
    NotLoaded,
    Loading,
    Loaded,
    /// <summary>The last load came back without an ad (no fill or a bad unit id).</summary>
    Failed,
    /// <summary>On screen now; it is consumed when the player closes it.</summary>
    Showing,
}

/// <summary>
/// An ad request. House ads take no targeting, so a request never carries
/// keywords, test devices or extras; it exists so call sites read like any ad SDK's.
/// </summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    /// <summary>An empty request.</summary>
    public static AdRequest Empty() => new();

    /// <summary>Builds an empty request.</summary>
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>What the network attaches to an earned reward.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public int Amount { get; }
}

/// <summary>Why a load came back empty.</summary>
public sealed class AdLoadError : EventArgs
{
    public AdLoadError(string message) => Message = message;

    public string Message { get; }
}

/// <summary>Result of an initialise request.</summary>
public sealed class InitStatus
{
    public InitStatus(string networkName, bool ready)
    {
        NetworkName = networkName;
        Ready = ready;
    }

    public string NetworkName { get; }
    public bool Ready { get; }
}

/// <summary>An sRGB colour for a house-ad creative (the renderer maps it to its own type).</summary>
public readonly record struct AdColor(byte R, byte G, byte B)
{
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
}

/// <summary>A rectangle in the 1280×720 reference canvas.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>The reference canvas the overlay and banner geometry is given in.</summary>
public static class AdCanvas
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int SafeMargin = 24;
    public const int CloseButtonSize = 64;

    /// <summary>The close control of a full-screen ad: top right, inside the safe margin.</summary>
    public static AdRect CloseRect { get; } =
        new(Width - SafeMargin - CloseButtonSize, SafeMargin, CloseButtonSize, CloseButtonSize);
}
