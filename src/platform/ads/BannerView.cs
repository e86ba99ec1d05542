namespace Curbside.Platform.Ads;

/// <summary>
/// A banner of one <see cref="AdNetwork"/>. It shows in its position once a load fills,
/// and stays until <see cref="Destroy"/>. A destroyed view never shows again.
/// </summary>
public sealed class BannerView
{
    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        Network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        float x = (AdCanvas.Width - size.Width) / 2f;
        float y = position == AdPosition.Top ? 0f : AdCanvas.Height - size.Height;
        Rect = new AdRect(x, y, size.Width, size.Height);
    }

    public AdNetwork Network { get; }
    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>Where the banner is drawn in the 1280×720 reference canvas (centred horizontally).</summary>
    public AdRect Rect { get; }

    // Guarded by the network's lock.
    internal AdLoadState StateUnsafe { get; set; } = AdLoadState.NotLoaded;
    internal bool DestroyedUnsafe { get; set; }
    internal HouseAdCreative? CreativeUnsafe { get; set; }
    internal int LoadRequestsUnsafe { get; set; }

    public AdLoadState State { get { lock (Network.Gate) return StateUnsafe; } }
    public bool IsDestroyed { get { lock (Network.Gate) return DestroyedUnsafe; } }
    public bool IsVisible { get { lock (Network.Gate) return StateUnsafe == AdLoadState.Loaded && !DestroyedUnsafe; } }
    public int LoadRequests { get { lock (Network.Gate) return LoadRequestsUnsafe; } }

    /// <summary>The house ad shown in the banner, once loaded.</summary>
    public HouseAdCreative? Creative { get { lock (Network.Gate) return CreativeUnsafe; } }

    /// <summary>Starts a load; the banner appears when it fills. Ignored once destroyed or while loading or shown.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.LoadBanner(this);
    }

    /// <summary>Removes the banner from the screen for good. Destroying it again does nothing.</summary>
    public void Destroy() => Network.DestroyBanner(this);
}
