using System.Numerics;
using Curbside.Platform;
using Curbside.State;

namespace Curbside.Drive;

/// <summary>
/// Shows the way to the work: every street bin standing wears a dot on the minimap and a small marker in the view
/// (both children of the bin, so a bin taken away takes its markers with it). While the truck has room, the bin
/// nearest to it is picked out: a larger ringed dot on the map, a brighter, bobbing marker in the view. With a full
/// truck nothing is picked out and the view's markers rest (the map keeps its dots); so they do during a cut-scene
/// (the driving controls hidden).
/// </summary>
public sealed class BinGuide : Component
{
    /// <summary>The bins, in the drive manager's order.</summary>
    public GameObject[] Bins = Array.Empty<GameObject>();
    /// <summary>Per bin: its map dot, its picked-out map dot, its view marker, its picked-out view marker.</summary>
    public GameObject[] MapDots = Array.Empty<GameObject>();
    public GameObject[] MapNearest = Array.Empty<GameObject>();
    public GameObject[] ViewMarkers = Array.Empty<GameObject>();
    public GameObject[] ViewNearest = Array.Empty<GameObject>();
    public float ViewHeight = 2.6f;

    private GameManager? gameManager;

    /// <summary>The bin picked out now, or -1 (a full truck, no bin standing).</summary>
    public int Nearest { get; private set; } = -1;

    public override void Start()
    {
        gameManager = FindObjectOfType<GameManager>();
        Refresh();
    }

    public override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var gm = gameManager;
        int nearest = -1;
        bool room = Store.getInt(Keys.CopToplandi) < 10;
        if (gm != null && room)
        {
            int t = Store.getInt(Keys.SeciliArac);
            if (t >= 0 && t < gm.Araclar.Length)
            {
                var at = gm.Araclar[t].Transform.Position;
                float best = float.MaxValue;
                for (int i = 0; i < Bins.Length; i++)
                {
                    if (!Bins[i].ActiveSelf) continue;
                    var p = Bins[i].Transform.Position;
                    float d = (p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z);
                    if (d < best) { best = d; nearest = i; }
                }
            }
        }
        Nearest = nearest;
        bool driving = gm == null || gm.DriveCanvas == null || gm.DriveCanvas.ActiveSelf;
        float bob = 0.18f * MathF.Sin((float)Time.Time * 3f);
        for (int i = 0; i < Bins.Length; i++)
        {
            bool picked = i == nearest;
            Show(MapDots, i, !picked);
            Show(MapNearest, i, picked);
            Show(ViewMarkers, i, driving && room && !picked);
            Show(ViewNearest, i, driving && picked);
            if (picked && i < ViewNearest.Length) ViewNearest[i].Transform.LocalPosition = new Vector3(0f, ViewHeight + 0.4f + bob, 0f);
        }
    }

    private static void Show(GameObject[] objects, int i, bool on)
    {
        if (i < objects.Length && objects[i].ActiveSelf != on) objects[i].SetActive(on);
    }
}
