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
    /// <summary>
    /// North-south streets (x) and east-west avenues (z), centre lines. Seven streets 66 m apart: the outer
    /// pavements end at x = -71 and 343, so every street and pavement of the town lies within the fuel regions
    /// (-80 to 350).
    /// </summary>
    public static readonly float[] StreetX = { -62f, 4f, 70f, 136f, 202f, 268f, 334f };
    public static readonly float[] StreetZ = { -60f, 0f, 60f, 120f };
    public const float RoadHalf = 6f;
    public const float Pavement = 3f;

    /// <summary>The middle of the block between the streets i and i + 1, along the avenues.</summary>
    public static float BlockMidX(int i) => (StreetX[i] + StreetX[i + 1]) / 2f;

    /// <summary>The block (west street's index) and the avenue (index) of each fuel station, by route destination 0..2 (regions 1, 2, 3).</summary>
    private static readonly (int Block, int Avenue)[] StationPlaces = { (0, 1), (2, 1), (4, 2) };
    /// <summary>From a station's avenue's centre line back to its forecourt's centre, metres.</summary>
    private const float ForecourtDepth = 15f;

    /// <summary>The fuel stations' forecourt centres, by route destination 0..2 (regions 1, 2, 3), each mid-block on the north side of its avenue.</summary>
    public static readonly Vector3[] StationCentres = StationPlaces.Select(p => new Vector3(BlockMidX(p.Block), 0f, StreetZ[p.Avenue] + ForecourtDepth)).ToArray();
    /// <summary>Which avenue each station opens onto.</summary>
    private static readonly float[] StationStreetZ = StationPlaces.Select(p => StreetZ[p.Avenue]).ToArray();

    /// <summary>Where the trucks start: the avenue z = 0 mid-block in fuel region 1, heading east in the right-hand lane.</summary>
    public static readonly Vector3 StartPosition = new(BlockMidX(0), 0f, StreetZ[1] - RoadHalf / 2f);
    public const float StartYaw = 90f;

    /// <summary>The avenue the depot's door faces.</summary>
    public const float DepotStreetZ = 60f;
    /// <summary>The block (west street's index) the depot's hall takes, on the north side of the avenue z = 60.</summary>
    private const int DepotBlock = 5;
    /// <summary>The depot: its door faces the avenue z = 60 mid-block; the dump lies inside under the canopy.</summary>
    public static readonly Vector3 DepotDoor = new(BlockMidX(DepotBlock), 0f, DepotStreetZ + 9f);
    public static readonly Vector3 DumpCentre = DepotDoor + new Vector3(0f, 0f, 30f);
    /// <summary>The hall's walls: 48 m wide round the door, from the front wall by the pavement 43 m back.</summary>
    internal static readonly float DepotX0 = DepotDoor.X - 24f, DepotX1 = DepotDoor.X + 24f, DepotZ0 = DepotDoor.Z, DepotZ1 = DepotDoor.Z + 43f;
    /// <summary>Where the door's trigger begins on the driveway: half a metre behind the avenue's kerb.</summary>
    public const float DoorTriggerFront = DepotStreetZ + RoadHalf + 0.5f;
    /// <summary>The avenue behind the depot, the next one north of its door's: the hall's back wall stands on its pavement.</summary>
    public static float DepotBackStreetZ => StreetZ[Array.IndexOf(StreetZ, DepotStreetZ) + 1];
    /// <summary>The back door, in line with the front door and the dump: a truck drives in at the front, tips, and drives out at the back.</summary>
    public static readonly Vector3 DepotBackDoor = new(DepotDoor.X, 0f, DepotZ1);
    /// <summary>Where the back door's trigger begins on its driveway: half a metre behind the back avenue's kerb.</summary>
    public static float BackDoorTriggerFront => DepotBackStreetZ - RoadHalf - 0.5f;
    private const float DoorWidth = 9f, DoorHeight = 6.5f;
    /// <summary>The back door, the way out after tipping, is wider than the front: a truck comes off the pit towards it with little room to line up.</summary>
    private const float BackDoorWidth = 12f;

    /// <summary>The middle of the town, where the minimap's overview looks down.</summary>
    public static Vector3 TownCentre => new((StreetX[0] + StreetX[^1]) / 2f, 0f, (StreetZ[0] + StreetZ[^1]) / 2f);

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
    private static List<Vector4> ReservedLots() =>
        StationCentres.Select((c, i) => new Vector4(c.X - 16f, StationStreetZ[i] + 6f, c.X + 16f, StationStreetZ[i] + 30f))
            .Append(new Vector4(DepotX0 - 4f, DepotZ0 - 4f, DepotX1 + 4f, DepotZ1 + 4f))
            .ToList();

    private static bool NearStreetX(float x, float d)
    {
        foreach (var s in StreetX) if (MathF.Abs(s - x) < d) return true;
        return false;
    }

    private static bool NearReserved(float x, float z)
    {
        for (int i = 0; i < StationCentres.Length; i++)
            if (MathF.Abs(x - StationCentres[i].X) < 18f && MathF.Abs(z - StationStreetZ[i]) < 12f) return true;
        if (MathF.Abs(x - DepotDoor.X) < 12f && (MathF.Abs(z - DepotStreetZ) < 12f || MathF.Abs(z - DepotBackStreetZ) < 12f)) return true;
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
