using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>Where things are in the town: the street grid, the start, the stations, the depot, the lots kept free, the palette.</summary>
public static partial class CityScene
{
    /// <summary>North-south streets (x) and east-west avenues (z), centre lines.</summary>
    public static readonly float[] StreetX = { -95f, -29f, 37f, 103f, 169f, 235f, 301f, 367f };
    public static readonly float[] StreetZ = { -60f, 0f, 60f, 120f };
    public const float RoadHalf = 6f;
    public const float Pavement = 3f;

    /// <summary>Where the trucks start: the avenue z = 0 in fuel region 1, heading east in the right-hand lane.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, -3f);
    public const float StartYaw = 90f;

    /// <summary>The fuel stations' forecourt centres, by route destination 0..2 (regions 1, 2, 3).</summary>
    public static readonly Vector3[] StationCentres = { new(-62f, 0f, 15f), new(70f, 0f, 15f), new(268f, 0f, 75f) };
    /// <summary>Which avenue each station opens onto.</summary>
    private static readonly float[] StationStreetZ = { 0f, 0f, 60f };

    /// <summary>The depot: its door faces the avenue z = 60; the dump lies inside under the canopy.</summary>
    public static readonly Vector3 DepotDoor = new(334f, 0f, 69f);
    public static readonly Vector3 DumpCentre = new(334f, 0f, 99f);
    internal const float DepotX0 = 310f, DepotX1 = 358f, DepotZ0 = 69f, DepotZ1 = 112f;
    /// <summary>Where the door's trigger begins on the driveway: half a metre behind the avenue's kerb (z = 60 + road's half).</summary>
    public const float DoorTriggerFront = 60f + RoadHalf + 0.5f;
    private const float DoorWidth = 9f, DoorHeight = 6.5f;

    // palette
    private static readonly Color4 Grass = Color4.Hex(0x6DAA4F);
    private static readonly Color4 Asphalt = Color4.Hex(0x3B3F44);
    private static readonly Color4 LaneWhite = Color4.Hex(0xF4F4F0);
    private static readonly Color4 PavementGrey = Color4.Hex(0xC9CDD1);
    private static readonly Color4 Kerb = Color4.Hex(0xE2E4E6);
    private static readonly Color4 Concrete = Color4.Hex(0xB4B9BE);
    private static readonly Color4 Trunk = Color4.Hex(0x6B4A2F);
    private static readonly Color4 Leaf = Color4.Hex(0x3E8E41);
    private static readonly Color4 LeafDark = Color4.Hex(0x2F7334);
    private static readonly Color4 PoleGrey = Color4.Hex(0x59616A);
    private static readonly Color4 Accent = UiPalette.BrandOrange;

    private static readonly Color4[][] Families =
    {
        new[] { Color4.Hex(0xE8C7A0), Color4.Hex(0xD9B38C) }, // sand
        new[] { Color4.Hex(0xA9C6D9), Color4.Hex(0x93B4CB) }, // sky
        new[] { Color4.Hex(0xE3A9A0), Color4.Hex(0xD6938A) }, // coral
        new[] { Color4.Hex(0xB7D3AE), Color4.Hex(0xA0C296) }, // sage
        new[] { Color4.Hex(0xD8CFE6), Color4.Hex(0xC3B8D6) }, // lilac
    };

    /// <summary>The lots no building takes: the stations' forecourts and the depot's yard, as (x0, z0, x1, z1).</summary>
    private static List<Vector4> ReservedLots() => new()
    {
        new(StationCentres[0].X - 16f, 6f, StationCentres[0].X + 16f, 30f),
        new(StationCentres[1].X - 16f, 6f, StationCentres[1].X + 16f, 30f),
        new(StationCentres[2].X - 16f, 66f, StationCentres[2].X + 16f, 90f),
        new(DepotX0 - 4f, DepotZ0 - 4f, DepotX1 + 4f, DepotZ1 + 4f),
    };

    private static bool NearStreetX(float x, float d)
    {
        foreach (var s in StreetX) if (MathF.Abs(s - x) < d) return true;
        return false;
    }

    private static bool NearReserved(float x, float z)
    {
        for (int i = 0; i < StationCentres.Length; i++)
            if (MathF.Abs(x - StationCentres[i].X) < 18f && MathF.Abs(z - StationStreetZ[i]) < 12f) return true;
        if (MathF.Abs(x - DepotDoor.X) < 12f && MathF.Abs(z - 60f) < 12f) return true;
        return false;
    }

    /// <summary>Whether a point is on a reserved lot or within a truck's length of one along the pavement.</summary>
    private static bool NearLot(List<Vector4> reserved, float x, float z, float margin = LotMargin)
    {
        foreach (var r in reserved) if (x > r.X - margin && x < r.Z + margin && z > r.Y && z < r.W) return true;
        return false;
    }

    /// <summary>How far along the pavement from a forecourt or the yard street trees keep, metres.</summary>
    public const float LotMargin = 8f;

    private static bool Reserved(List<Vector4> reserved, float x, float z)
    {
        foreach (var r in reserved) if (x > r.X && x < r.Z && z > r.Y && z < r.W) return true;
        return false;
    }

    private static bool Overlaps(List<Vector4> reserved, Vector4 lot)
    {
        foreach (var r in reserved) if (lot.X < r.Z && lot.Z > r.X && lot.Y < r.W && lot.W > r.Y) return true;
        return false;
    }
}
