using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>A fuel station: forecourt, canopy, pumps, kiosk, sign, and its trigger.</summary>
public static partial class CityScene
{
    // fuel stations

    /// <summary>Where the canopy's posts stand from a forecourt's centre, metres across and along.</summary>
    public const float CanopyPostX = 10.5f, CanopyPostZ = 5.4f;
    /// <summary>How far the forecourt reaches either side of its centre along the avenue: the dropped kerb is as wide.</summary>
    public const float ForecourtHalfWidth = 15f;

    private static GameObject Station(Scene scene, MeshBuilder g, MeshBuilder b, MeshBuilder glow, GameObject statics, int i)
    {
        var c = StationCentres[i];
        float streetZ = StationStreetZ[i];
        // forecourt: concrete from the kerb to the kiosk, open to the avenue
        g.AddGroundQuad(c.X - ForecourtHalfWidth, streetZ + RoadHalf, c.X + ForecourtHalfWidth, c.Z + 9f, ForecourtY, Concrete);
        for (float x = c.X - 13f; x < c.X + 13f; x += 4f) g.AddGroundQuad(x, c.Z - 7f, x + 0.2f, c.Z + 7f, ForecourtLineY, LaneWhite);
        // canopy on four posts at its corners, white with a red fascia: a truck has a lane of 4.5 m between a
        // post and a pump island, and 10 m between the posts to turn in under the canopy
        float h = 7.4f; // clear of the chase camera behind a truck at the pumps
        foreach (var (dx, dz) in new[] { (-CanopyPostX, -CanopyPostZ), (CanopyPostX, -CanopyPostZ), (-CanopyPostX, CanopyPostZ), (CanopyPostX, CanopyPostZ) })
        {
            b.AddBox(new Vector3(c.X + dx, h / 2f, c.Z + dz), new Vector3(0.5f, h, 0.5f), Color4.Hex(0xE9ECEF));
            Solid(statics, "CanopyPost", new Vector3(c.X + dx, 0f, c.Z + dz), 0.3f, h);
        }
        b.AddBox(new Vector3(c.X, h + 0.35f, c.Z), new Vector3(22f, 0.7f, 12f), Color4.Hex(0xF4F6F7));
        Roof(statics, "Canopy", new Vector3(c.X, h + 0.35f, c.Z), new Vector3(22f, 0.7f, 12f));
        glow.AddBox(new Vector3(c.X, h + 0.35f, c.Z - 6.02f), new Vector3(22f, 0.5f, 0.06f), Color4.Hex(0xE63B2E));
        glow.AddBox(new Vector3(c.X, h + 0.35f, c.Z + 6.02f), new Vector3(22f, 0.5f, 0.06f), Color4.Hex(0xE63B2E));
        glow.AddBox(new Vector3(c.X - 11.02f, h + 0.35f, c.Z), new Vector3(0.06f, 0.5f, 12f), Color4.Hex(0xE63B2E));
        glow.AddBox(new Vector3(c.X + 11.02f, h + 0.35f, c.Z), new Vector3(0.06f, 0.5f, 12f), Color4.Hex(0xE63B2E));
        // pumps on islands, lengthwise to the way in from the avenue: the truck pulls up between them
        foreach (float dx in new[] { -5f, 5f })
        {
            b.AddBox(new Vector3(c.X + dx, 0.12f, c.Z), new Vector3(1.4f, 0.24f, 3.6f), Color4.Hex(0xD0D4D8));
            Wall(statics, "PumpIsland", new Vector3(c.X + dx, 0f, c.Z), new Vector3(1.4f, 1.7f, 3.6f));
            b.AddBox(new Vector3(c.X + dx, 0.95f, c.Z), new Vector3(0.8f, 1.5f, 1.1f), Color4.Hex(0xE63B2E));
            glow.AddBox(new Vector3(c.X + dx, 1.3f, c.Z - 0.56f), new Vector3(0.6f, 0.4f, 0.04f), Color4.Hex(0xBFF3FF));
            glow.AddBox(new Vector3(c.X + dx, 1.3f, c.Z + 0.56f), new Vector3(0.6f, 0.4f, 0.04f), Color4.Hex(0xBFF3FF));
        }
        // kiosk behind the forecourt
        b.AddBox(new Vector3(c.X, 1.8f, c.Z + 11.5f), new Vector3(14f, 3.6f, 4f), Color4.Hex(0xEDE6DA));
        b.AddBox(new Vector3(c.X, 1.6f, c.Z + 9.48f), new Vector3(8f, 1.8f, 0.06f), Color4.Hex(0x7FB2D9));
        Wall(statics, "Kiosk", new Vector3(c.X, 0f, c.Z + 11.5f), new Vector3(14f, 3.6f, 4f));
        // the bright sign: a tall pylon by the road with a glowing panel and a fuel drop
        var sp = new Vector3(c.X + 13.5f, 0f, streetZ + RoadHalf + 1.5f);
        b.AddBox(sp + new Vector3(0f, 3.5f, 0f), new Vector3(0.5f, 7f, 0.5f), PoleGrey);
        glow.AddBox(sp + new Vector3(0f, 7.6f, 0f), new Vector3(3.2f, 2.6f, 0.5f), Accent);
        glow.AddBox(sp + new Vector3(0f, 7.6f, -0.27f), new Vector3(1.6f, 1.6f, 0.04f), Color4.Hex(0xFFE36B));
        glow.AddBox(sp + new Vector3(0f, 7.6f, 0.27f), new Vector3(1.6f, 1.6f, 0.04f), Color4.Hex(0xFFE36B));
        Solid(statics, "SignPost", sp, 0.3f, 9f);

        ForecourtWalls(b, statics, c, streetZ);

        var o = scene.Create($"FuelStation{i + 1}");
        o.Transform.Position = c;
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20f, 1f, 10f) });
        return o;
    }

    /// <summary>The half block a station at <paramref name="c"/> on the avenue <paramref name="streetZ"/> takes, inside its pavements: x0, z0, x1, z1.</summary>
    internal static (float X0, float Z0, float X1, float Z1) ForecourtLot(Vector3 c, float streetZ)
    {
        const float inset = RoadHalf + Pavement;
        int i = 0;
        while (i + 2 < StreetX.Length && StreetX[i + 1] < c.X) i++;
        return (StreetX[i] + inset, streetZ + inset, StreetX[i + 1] - inset, streetZ + (StreetZ[1] - StreetZ[0]) / 2f);
    }

    /// <summary>
    /// A low wall along the sides and the back of the half block a station takes: a truck comes onto the forecourt
    /// from its avenue and leaves the same way, with the whole lot's width along the avenue to swing round in, and the
    /// backs of the lots beside it are shut off.
    /// </summary>
    private static void ForecourtWalls(MeshBuilder b, GameObject statics, Vector3 c, float streetZ)
    {
        const float t = 0.35f;
        var (x0, z0, x1, back) = ForecourtLot(c, streetZ);
        LowWall(b, statics, new Vector3(x0 + t / 2f, 0f, z0), new Vector3(x0 + t / 2f, 0f, back - t), t);
        LowWall(b, statics, new Vector3(x1 - t / 2f, 0f, z0), new Vector3(x1 - t / 2f, 0f, back - t), t);
        LowWall(b, statics, new Vector3(x0, 0f, back - t / 2f), new Vector3(x1, 0f, back - t / 2f), t);
    }
}
