using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>
/// The town's buildings, a few kinds: houses with pitched roofs in pairs behind front gardens, shops with awnings
/// and signs under a floor or two of flats, apartment blocks with balconies and roof plant, and the school.
/// </summary>
public static partial class CityScene
{
    private enum BlockCharacter { Homes, HighStreet, Flats }

    /// <summary>The block the school takes whole (street x index, avenue z index).</summary>
    private static readonly (int I, int J) SchoolBlock = (3, 2);

    private static readonly Color4[] RoofTiles = { Color4.Hex(0xB5563F), Color4.Hex(0x6E7479), Color4.Hex(0x8C4B3A), Color4.Hex(0x5B6E7D) };
    private static readonly Color4[] AwningColours = { Color4.Hex(0xE4572E), Color4.Hex(0x2E86AB), Color4.Hex(0x3FA34D), Color4.Hex(0xF2A541), Color4.Hex(0xA23B72) };
    private static readonly Color4 WindowDark = Color4.Hex(0x4A5866);
    private static readonly Color4 WindowLit = Color4.Hex(0x5F7A93);
    private static readonly Color4 ShopGlass = Color4.Hex(0x3D5568);
    private static readonly Color4 DoorBrown = Color4.Hex(0x6B4A35);
    private static readonly Color4 RoofPlant = Color4.Hex(0xA3AAB1);
    private static readonly Color4 White = Color4.Hex(0xF1F1EC);

    /// <summary>How far a lot's buildings (or, for houses, its front hedge and side hedges) stand in from the lot's edges.</summary>
    private const float LotSetback = 1.5f;
    /// <summary>Houses: the front garden's depth before the house, and the house's depth.</summary>
    private const float GardenDepth = 4f, HouseDepth = 9f;
    /// <summary>The houses' hedges: how tall and thick, and how far in from the set-back line the front hedge's centre stands.</summary>
    private const float HedgeHeight = 0.9f, HedgeThickness = 0.7f, HedgeIn = 0.4f;
    private static readonly Color4 HedgeGreen = Color4.Hex(0x4C8C45);

    /// <summary>Fills one lot with buildings of the block's character; returns the lot's built footprint (x0, z0, x1, z1).</summary>
    private static Vector4 Lot(MeshBuilder g, MeshBuilder b, MeshBuilder glow, GameObject statics, Vector4 lot, float front, BlockCharacter character, Random rng)
    {
        const float gap = LotSetback;
        var fam = Families[rng.Next(Families.Length)];
        var area = new Vector4(lot.X + gap, lot.Y + gap, lot.Z - gap, lot.W - gap);
        switch (character)
        {
            case BlockCharacter.Homes:
                return Houses(g, b, statics, area, front, fam, rng);
            case BlockCharacter.HighStreet:
                return Shop(b, glow, statics, area, front, fam, rng);
            default:
                return Apartments(b, statics, area, front, fam, rng);
        }
    }

    // ----- houses -----

    private static Vector4 Houses(MeshBuilder g, MeshBuilder b, GameObject statics, Vector4 a, float front, Color4[] fam, Random rng)
    {
        // two houses side by side, set back behind front gardens, with a hedge along the pavement
        const float depth = HouseDepth;
        float z0 = front < 0 ? a.Y + GardenDepth : a.W - GardenDepth - depth;
        float z1 = z0 + depth;
        float mid = (a.X + a.Z) / 2f;
        var hedge = HedgeGreen;
        float hedgeZ = front < 0 ? a.Y + HedgeIn : a.W - HedgeIn;
        for (int k = 0; k < 2; k++)
        {
            float x0 = k == 0 ? a.X + 0.8f : mid + 0.8f, x1 = k == 0 ? mid - 0.8f : a.Z - 0.8f;
            var wall = rng.Next(2) == 0 ? fam[0] : Families[rng.Next(Families.Length)][0];
            var roof = RoofTiles[rng.Next(RoofTiles.Length)];
            float h = rng.Next(3) == 0 ? 3.2f : 6f;   // a bungalow or two storeys
            House(b, new Vector4(x0, z0, x1, z1), h, front, wall, roof, rng);
            Wall(statics, "Building", new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new Vector3(x1 - x0, h + 3f, z1 - z0));
            // a path from the gate to the door
            float dx = (x0 + x1) / 2f;
            float pz0 = front < 0 ? a.Y : z1, pz1 = front < 0 ? z0 : a.W;
            g.AddGroundQuad(dx - 0.7f, pz0, dx + 0.7f, pz1, 0.02f, Color4.Hex(0xD8C9A3));
            // the front hedge, open at the gate
            float ha = k == 0 ? a.X : mid, hb = k == 0 ? mid : a.Z;
            Barrier(b, statics, "Hedge", new Vector3((ha + dx - 1f) / 2f, 0f, hedgeZ), new Vector3(dx - 1f - ha, HedgeHeight, HedgeThickness), hedge);
            Barrier(b, statics, "Hedge", new Vector3((dx + 1f + hb) / 2f, 0f, hedgeZ), new Vector3(hb - dx - 1f, HedgeHeight, HedgeThickness), hedge);
        }
        // the hedge turns back along both ends of the front gardens to the houses: a garden is no lane for a truck
        // to squeeze into from the side street and then find no way on
        float houseFront = front < 0 ? z0 : z1;
        float sz0 = MathF.Min(hedgeZ, houseFront), sz1 = MathF.Max(hedgeZ, houseFront);
        foreach (float sx in new[] { a.X + HedgeThickness / 2f, a.Z - HedgeThickness / 2f })
            Barrier(b, statics, "Hedge", new Vector3(sx, 0f, (sz0 + sz1) / 2f), new Vector3(HedgeThickness, HedgeHeight, sz1 - sz0), hedge);
        return new Vector4(a.X, z0, a.Z, z1);
    }

    private static void House(MeshBuilder b, Vector4 f, float h, float front, Color4 wall, Color4 roof, Random rng)
    {
        float x0 = f.X, z0 = f.Y, x1 = f.Z, z1 = f.W;
        var c = new Vector3((x0 + x1) / 2f, h / 2f, (z0 + z1) / 2f);
        b.AddBox(c, new Vector3(x1 - x0, h, z1 - z0), wall);
        // a gable roof with its ridge along the street, overhanging the walls
        const float over = 0.45f;
        float rise = (z1 - z0) * 0.42f;
        Gable(b, x0 - over, x1 + over, z0 - over, z1 + over, h, h + rise, roof, wall);
        // a chimney through one slope
        float cx = rng.Next(2) == 0 ? x0 + 1.5f : x1 - 1.5f;
        b.AddBox(new Vector3(cx, h + rise * 0.75f, c.Z + (z1 - z0) * 0.18f), new Vector3(0.8f, rise * 0.9f + 0.6f, 0.8f), Color4.Hex(0x9A5B46));
        // the door and windows on the street side, windows on the back
        float fz = front < 0 ? z0 - 0.06f : z1 + 0.06f, bz = front < 0 ? z1 + 0.06f : z0 - 0.06f;
        float face = front < 0 ? 180f : 0f, back = front < 0 ? 0f : 180f;
        b.AddPanel(new Vector3(c.X, 1.1f, fz), 1.1f, 2.2f, face, DoorBrown);
        b.AddPanel(new Vector3(c.X, 2.45f, fz - 0.01f * front), 1.5f, 0.18f, face, White);
        for (float y = 1.6f; y < h - 0.6f; y += 3f)
            foreach (float dx in new[] { -0.3f, 0.3f })
            {
                float x = c.X + dx * (x1 - x0);
                if (y < 2f && MathF.Abs(x - c.X) < 1.2f) continue;
                b.AddPanel(new Vector3(x, y, fz), 1.3f, 1.3f, face, WindowDark);
                b.AddPanel(new Vector3(x, y, bz), 1.3f, 1.3f, back, WindowDark);
                // white frames read as window boxes from the street
                b.AddPanel(new Vector3(x, y - 0.72f, fz + 0.02f * (front < 0 ? -1f : 1f)), 1.5f, 0.14f, face, White);
            }
    }

    /// <summary>A pitched roof over a box: two slopes meeting at a ridge along x, and the two gable ends filled in the wall's colour.</summary>
    private static void Gable(MeshBuilder b, float x0, float x1, float z0, float z1, float eave, float ridge, Color4 roof, Color4 wall)
    {
        float zm = (z0 + z1) / 2f;
        var a0 = new Vector3(x0, eave, z0); var a1 = new Vector3(x1, eave, z0);
        var b0 = new Vector3(x0, eave, z1); var b1 = new Vector3(x1, eave, z1);
        var r0 = new Vector3(x0, ridge, zm); var r1 = new Vector3(x1, ridge, zm);
        Face(b, a0, a1, r1, r0, roof, -Vector3.UnitZ + Vector3.UnitY);
        Face(b, b1, b0, r0, r1, roof, Vector3.UnitZ + Vector3.UnitY);
        // the underside of the overhang, seen from the street
        Face(b, a0, a1, b1, b0, roof.Scale(0.7f), -Vector3.UnitY);
        Tri(b, a0, r0, b0, wall, -Vector3.UnitX);
        Tri(b, a1, b1, r1, wall, Vector3.UnitX);
    }

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color4 col, Vector3 outward)
    {
        Tri(b, p0, p1, p2, col, outward);
        Tri(b, p0, p2, p3, col, outward);
    }

    /// <summary>A triangle wound so its face turns toward <paramref name="outward"/>.</summary>
    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color4 col, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f) b.AddTriangle(p0, p1, p2, col);
        else b.AddTriangle(p0, p2, p1, col);
    }

    // ----- shops -----

    private static Vector4 Shop(MeshBuilder b, MeshBuilder glow, GameObject statics, Vector4 a, float front, Color4[] fam, Random rng)
    {
        float x0 = a.X, z0 = a.Y, x1 = a.Z, z1 = a.W;
        int floors = 1 + rng.Next(3);
        const float ground = 4.2f;
        float h = ground + floors * 3.2f;
        var c = new Vector3((x0 + x1) / 2f, h / 2f, (z0 + z1) / 2f);
        b.AddBox(c, new Vector3(x1 - x0, h, z1 - z0), fam[0]);
        // the shop floor in a darker band, a cornice and a flat roof with plant
        float fz = front < 0 ? z0 : z1;
        float face = front < 0 ? 180f : 0f;
        float o = front < 0 ? -1f : 1f;
        b.AddBox(new Vector3(c.X, ground + 0.15f, fz + o * 0.15f), new Vector3(x1 - x0 + 0.3f, 0.3f, 0.3f), fam[1]);
        b.AddBox(new Vector3(c.X, h + 0.25f, c.Z), new Vector3(x1 - x0 + 0.3f, 0.5f, z1 - z0 + 0.3f), fam[1]);
        RoofPlantOn(b, c, x1 - x0, z1 - z0, h + 0.5f, rng);
        // two shop fronts: glass, a door, a striped awning and a lit sign over it
        float half = (x1 - x0) / 2f;
        for (int k = 0; k < 2; k++)
        {
            float sx = x0 + half * k + half / 2f;
            b.AddPanel(new Vector3(sx, 1.7f, fz + o * 0.06f), half - 2.2f, 2.6f, face, ShopGlass);
            b.AddPanel(new Vector3(sx + half / 2f - 0.9f, 1.2f, fz + o * 0.06f), 1f, 2.3f, face, DoorBrown);
            var aw = AwningColours[rng.Next(AwningColours.Length)];
            Awning(b, sx, half - 0.8f, fz, o, 3.3f, aw);
            glow.AddBox(new Vector3(sx, 3.85f, fz + o * 0.12f), new Vector3(half - 3f, 0.55f, 0.12f), aw.Scale(1.15f));
            glow.AddBox(new Vector3(sx, 3.85f, fz + o * 0.2f), new Vector3(half - 5f, 0.2f, 0.04f), White);
        }
        Windows(b, x0, z0, x1, z1, ground + 1.4f, h - 1f, rng);
        Wall(statics, "Building", new Vector3(c.X, 0f, c.Z), new Vector3(x1 - x0, h + 2f, z1 - z0));
        return new Vector4(x0, z0, x1, z1);
    }

    /// <summary>A striped awning sloping down from the wall over the pavement.</summary>
    private static void Awning(MeshBuilder b, float cx, float width, float wallZ, float o, float y, Color4 colour)
    {
        const float reach = 1.4f, drop = 0.6f;
        int stripes = Math.Max(2, (int)(width / 0.9f));
        float w = width / stripes;
        for (int s = 0; s < stripes; s++)
        {
            var col = s % 2 == 0 ? colour : White;
            float xa = cx - width / 2f + s * w, xb = xa + w;
            var top0 = new Vector3(xa, y + drop, wallZ); var top1 = new Vector3(xb, y + drop, wallZ);
            var low0 = new Vector3(xa, y, wallZ + o * reach); var low1 = new Vector3(xb, y, wallZ + o * reach);
            Face(b, top0, top1, low1, low0, col, new Vector3(0f, 1f, o));
            Face(b, top0, top1, low1, low0, col.Scale(0.75f), new Vector3(0f, -1f, -o));
            // the valance hanging at the front
            Face(b, low0, low1, low1 - new Vector3(0f, 0.3f, 0f), low0 - new Vector3(0f, 0.3f, 0f), col, new Vector3(0f, 0f, o));
        }
    }

    // ----- apartment blocks -----

    private static Vector4 Apartments(MeshBuilder b, GameObject statics, Vector4 a, float front, Color4[] fam, Random rng)
    {
        float x0 = a.X, z0 = a.Y, x1 = a.Z, z1 = a.W;
        int floors = 4 + rng.Next(5);
        float h = 1f + floors * 3.2f;
        var c = new Vector3((x0 + x1) / 2f, h / 2f, (z0 + z1) / 2f);
        b.AddBox(c, new Vector3(x1 - x0, h, z1 - z0), fam[0]);
        // a plinth, a parapet and the roof's plant
        b.AddBox(new Vector3(c.X, 0.5f, c.Z), new Vector3(x1 - x0 + 0.2f, 1f, z1 - z0 + 0.2f), fam[1].Scale(0.9f));
        b.AddBox(new Vector3(c.X, h + 0.25f, c.Z), new Vector3(x1 - x0, 0.5f, z1 - z0), fam[1]);
        RoofPlantOn(b, c, x1 - x0, z1 - z0, h + 0.3f, rng);
        Windows(b, x0, z0, x1, z1, 2.2f, h - 1.2f, rng);
        // balconies on the street side: a slab and a railing under every other window, each floor above the first
        float fz = front < 0 ? z0 : z1, o = front < 0 ? -1f : 1f;
        var rail = fam[1].Scale(0.85f);
        for (float y = 2.2f + 3.2f; y < h - 1.2f; y += 3.2f)
            for (float x = x0 + 1.6f; x < x1 - 1.4f; x += 6f)
            {
                float bx = x + 0.7f;
                b.AddBox(new Vector3(bx, y - 0.85f, fz + o * 0.55f), new Vector3(2.2f, 0.14f, 1.1f), Concrete);
                b.AddBox(new Vector3(bx, y - 0.4f, fz + o * 1.08f), new Vector3(2.2f, 0.8f, 0.06f), rail);
            }
        // the entrance with a canopy
        b.AddPanel(new Vector3(c.X, 1.3f, fz + o * 0.06f), 2.2f, 2.6f, front < 0 ? 180f : 0f, ShopGlass);
        b.AddBox(new Vector3(c.X, 2.9f, fz + o * 0.8f), new Vector3(3.4f, 0.18f, 1.6f), fam[1]);
        Wall(statics, "Building", new Vector3(c.X, 0f, c.Z), new Vector3(x1 - x0, h + 2f, z1 - z0));
        return new Vector4(x0, z0, x1, z1);
    }

    /// <summary>Rows of window panes on all four faces from height y0 to y1.</summary>
    private static void Windows(MeshBuilder b, float x0, float z0, float x1, float z1, float y0, float y1, Random rng)
    {
        for (float y = y0; y < y1; y += 3.2f)
        {
            for (float x = x0 + 1.6f; x < x1 - 1.4f; x += 3f)
            {
                var col = rng.Next(5) == 0 ? WindowLit : WindowDark;
                // the outer face of a pane standing 7 cm proud of the wall
                b.AddPanel(new Vector3(x + 0.7f, y, z0 - 0.07f), 1.4f, 1.5f, 180f, col);
                b.AddPanel(new Vector3(x + 0.7f, y, z1 + 0.07f), 1.4f, 1.5f, 0f, col);
            }
            for (float z = z0 + 1.6f; z < z1 - 1.4f; z += 3f)
            {
                var col = rng.Next(5) == 0 ? WindowLit : WindowDark;
                b.AddPanel(new Vector3(x0 - 0.07f, y, z + 0.7f), 1.4f, 1.5f, -90f, col);
                b.AddPanel(new Vector3(x1 + 0.07f, y, z + 0.7f), 1.4f, 1.5f, 90f, col);
            }
        }
    }

    /// <summary>What stands on a flat roof: a plant room, air-conditioning boxes, sometimes a water tank or an aerial.</summary>
    private static void RoofPlantOn(MeshBuilder b, Vector3 c, float w, float d, float y, Random rng)
    {
        b.AddBox(new Vector3(c.X + w * 0.2f, y + 0.8f, c.Z - d * 0.15f), new Vector3(3f, 1.6f, 2.4f), RoofPlant);
        for (int k = 0; k < 2 + rng.Next(3); k++)
            b.AddBox(new Vector3(c.X - w * 0.3f + k * 1.6f, y + 0.4f, c.Z + d * 0.2f), new Vector3(1.1f, 0.8f, 1.1f), Color4.Hex(0xC4CACF));
        if (rng.Next(2) == 0)
        {
            var tank = new Vector3(c.X - w * 0.15f, y, c.Z - d * 0.2f);
            foreach (var (lx, lz) in new[] { (-0.8f, -0.8f), (0.8f, -0.8f), (-0.8f, 0.8f), (0.8f, 0.8f) })
                b.AddBox(tank + new Vector3(lx, 0.7f, lz), new Vector3(0.15f, 1.4f, 0.15f), PoleGrey);
            b.AddCylinder(tank + new Vector3(0f, 1.4f, 0f), 1.2f, 1.8f, Color4.Hex(0x8D7B68), 8);
            b.AddCone(tank + new Vector3(0f, 3.2f, 0f), 1.3f, 0.6f, Color4.Hex(0x6F6153), 8);
        }
        else b.AddCylinder(new Vector3(c.X + w * 0.35f, y, c.Z + d * 0.3f), 0.05f, 3.5f, PoleGrey, 4);
    }

    // ----- the school -----

    private static Vector4 School(MeshBuilder g, MeshBuilder b, MeshBuilder glow, GameObject statics, float x0, float z0, float x1, float z1)
    {
        var brick = Color4.Hex(0xC97B5A);
        var trim = Color4.Hex(0xF0E2C8);
        // the main building along the avenue to the north, a hall behind it, a playground to the south
        float bz0 = z1 - 15f, bz1 = z1 - 2f, bx0 = x0 + 4f, bx1 = x1 - 4f;
        const float h = 7.6f;
        var c = new Vector3((bx0 + bx1) / 2f, h / 2f, (bz0 + bz1) / 2f);
        b.AddBox(c, new Vector3(bx1 - bx0, h, bz1 - bz0), brick);
        b.AddBox(new Vector3(c.X, h + 0.2f, c.Z), new Vector3(bx1 - bx0 + 0.4f, 0.4f, bz1 - bz0 + 0.4f), trim);
        Gable(b, c.X - 5f, c.X + 5f, bz1 - 3f, bz1 + 1.2f, h, h + 2.6f, Color4.Hex(0x8C4B3A), brick);
        b.AddBox(new Vector3(c.X, h / 2f, bz1 + 0.6f), new Vector3(10f, h, 1.2f), brick);
        Windows(b, bx0, bz0, bx1, bz1, 2.2f, h - 1f, new Random(3));
        // the entrance, the clock and the name board
        b.AddPanel(new Vector3(c.X, 1.4f, bz1 + 1.27f), 3f, 2.8f, 0f, ShopGlass);
        b.AddBox(new Vector3(c.X, 3.2f, bz1 + 1.9f), new Vector3(5f, 0.25f, 1.4f), trim);
        glow.AddBox(new Vector3(c.X, 5.2f, bz1 + 1.28f), new Vector3(7f, 0.9f, 0.08f), Color4.Hex(0x2E86AB));
        var clock = new Vector3(c.X, h + 1.3f, bz1 + 1.28f);
        b.AddPanel(clock, 1.4f, 1.4f, 0f, White);
        b.AddPanel(clock + new Vector3(0f, 0.25f, 0.02f), 0.08f, 0.5f, 0f, Color4.Hex(0x222222));
        b.AddPanel(clock + new Vector3(0.18f, 0f, 0.02f), 0.36f, 0.08f, 0f, Color4.Hex(0x222222));
        Wall(statics, "Building", new Vector3(c.X, 0f, c.Z + 0.6f), new Vector3(bx1 - bx0, h + 3f, bz1 - bz0 + 1.2f));
        // the hall
        float hx0 = x0 + 4f, hx1 = x0 + 22f, hz0 = bz0 - 12f, hz1 = bz0;
        b.AddBox(new Vector3((hx0 + hx1) / 2f, 3.5f, (hz0 + hz1) / 2f), new Vector3(hx1 - hx0, 7f, hz1 - hz0), Color4.Hex(0xD9C3A5));
        Gable(b, hx0 - 0.3f, hx1 + 0.3f, hz0 - 0.3f, hz1, 7f, 9f, Color4.Hex(0x6E7479), Color4.Hex(0xD9C3A5));
        Wall(statics, "Building", new Vector3((hx0 + hx1) / 2f, 0f, (hz0 + hz1) / 2f), new Vector3(hx1 - hx0, 10f, hz1 - hz0));
        // the playground: a court with white lines, a low fence round the yard, a flag
        float px0 = x0 + 26f, px1 = x1 - 4f, pz0 = z0 + 4f, pz1 = bz0 - 2f;
        g.AddGroundQuad(px0, pz0, px1, pz1, 0.02f, Color4.Hex(0xC0674A));
        float lm = 0.15f;
        g.AddGroundQuad(px0 + 1f, pz0 + 1f, px1 - 1f, pz0 + 1f + lm, 0.025f, White);
        g.AddGroundQuad(px0 + 1f, pz1 - 1f - lm, px1 - 1f, pz1 - 1f, 0.025f, White);
        g.AddGroundQuad(px0 + 1f, pz0 + 1f, px0 + 1f + lm, pz1 - 1f, 0.025f, White);
        g.AddGroundQuad(px1 - 1f - lm, pz0 + 1f, px1 - 1f, pz1 - 1f, 0.025f, White);
        g.AddGroundQuad((px0 + px1) / 2f - lm / 2f, pz0 + 1f, (px0 + px1) / 2f + lm / 2f, pz1 - 1f, 0.025f, White);
        foreach (float gx in new[] { px0 + 1.5f, px1 - 1.5f })
        {
            b.AddBox(new Vector3(gx, 1.5f, (pz0 + pz1) / 2f), new Vector3(0.12f, 3f, 0.12f), White);
            b.AddBox(new Vector3(gx, 3f, (pz0 + pz1) / 2f), new Vector3(0.12f, 1f, 1.8f), White);
            Solid(statics, "GoalPost", new Vector3(gx, 0f, (pz0 + pz1) / 2f), 0.1f, 3.5f);
        }
        // a low fence round the yard, solid all along: up both sides to the building's front corners, where it turns
        // in to meet the walls, so no gap beside the building lets a truck into a yard it could leave only by backing
        // all the way out again
        var fence = Color4.Hex(0x3F6E4A);
        const float ft = 0.1f, fh = 1.2f;
        float side = bz1 - (z0 + 1f);
        Barrier(b, statics, "Fence", new Vector3((x0 + x1) / 2f, 0f, z0 + 1f), new Vector3(x1 - x0 - 2f + ft, fh, ft), fence);
        Barrier(b, statics, "Fence", new Vector3(x0 + 1f, 0f, z0 + 1f + side / 2f), new Vector3(ft, fh, side), fence);
        Barrier(b, statics, "Fence", new Vector3(x1 - 1f, 0f, z0 + 1f + side / 2f), new Vector3(ft, fh, side), fence);
        Barrier(b, statics, "Fence", new Vector3((x0 + 1f + bx0) / 2f, 0f, bz1 - ft / 2f), new Vector3(bx0 - x0 - 1f, fh, ft), fence);
        Barrier(b, statics, "Fence", new Vector3((bx1 + x1 - 1f) / 2f, 0f, bz1 - ft / 2f), new Vector3(x1 - 1f - bx1, fh, ft), fence);
        var pole = new Vector3(c.X + 14f, 0f, z1 - 0.8f);
        b.AddCylinder(pole, 0.08f, 9f, PoleGrey, 5);
        b.AddPanel(pole + new Vector3(0.9f, 8.3f, 0f), 1.6f, 1f, 0f, Color4.Hex(0xE4572E));
        b.AddPanel(pole + new Vector3(0.9f, 8.3f, 0f), 1.6f, 1f, 180f, Color4.Hex(0xE4572E));
        return new Vector4(x0, z0, x1, z1);
    }
}
