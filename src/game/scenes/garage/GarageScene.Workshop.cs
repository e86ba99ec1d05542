/*
 * Builds the static garage room from scaled primitive meshes, with the floor's surface at y = 0
 * and the origin in the middle of the painted bay. Build calls Workshop, which creates the root
 * object, places the shell and loose props, and hands the door to RollUpDoor and the racks to
 * Shelf. Box adds each rendered piece under a parent, and Mat makes the plain colours. Group
 * objects carry only position and rotation while the boxes carry the scale, so offsets inside a
 * group stay in scene units.
 */
using System.Numerics;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The room: walls, floor, roll-up door, shelves; the pieces every part of the room is made of.</summary>
public static partial class GarageScene
{
    private static void Workshop(Scene scene)
    {
        var room = scene.Create("Workshop");
        // Walls are 0.4 thick and centred on plus or minus half, so their inner faces lie at 13.8.
        // Build limits the menu camera's distance to 11 with its own literal, so check that limit
        // when shrinking the room.
        const float half = 14f, wallH = 13f;
        var concrete = Mat("Concrete", 0xA3A8AD);
        var wallLow = Mat("WallLow", 0x5D6F7E);
        var wallHigh = Mat("WallHigh", 0xD9D2C3);
        var steel = Mat("Steel", 0x6E7881);
        var dark = Mat("DarkSteel", 0x30363C);
        var hazard = Mat("Hazard", 0xF2C230);
        // Built directly because Mat takes only a name and a colour and cannot set Emissive.
        var lamp = new Material("CeilingLamp", Color4.Hex(0xFFF6DE)) { Emissive = true };

        Box(scene, room, "Floor", Mesh.Box, new Vector3(0, -0.1f, 0), new Vector3(2 * half, 0.2f, 2 * half), concrete);
        // painted bay lines around the turntable
        foreach (float s in new[] { -1f, 1f })
        {
            // Centred at 0.01 and 0.02 thick, the paint rests on the floor with its top 0.02 above
            // it; coplanar faces would flicker.
            Box(scene, room, $"BayLineX{s}", Mesh.Box, new Vector3(s * 5f, 0.01f, 0), new Vector3(0.18f, 0.02f, 10f), hazard);
            Box(scene, room, $"BayLineZ{s}", Mesh.Box, new Vector3(0, 0.01f, s * 5f), new Vector3(10f, 0.02f, 0.18f), hazard);
        }
        Box(scene, room, "Ceiling", Mesh.Box, new Vector3(0, wallH + 0.1f, 0), new Vector3(2 * half, 0.2f, 2 * half), dark);

        // walls: a darker dado, a light upper part and a hazard band between
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            // Parts are placed from the wall's centre, which is at half height, so local -wallH /
            // 2 is floor level.
            var w = scene.Create(name, room);
            w.Transform.LocalPosition = centre;
            Box(scene, w, "Low", Mesh.Box, new Vector3(0, -wallH / 2 + 1.5f, 0), new Vector3(size.X, 3f, size.Z), wallLow);
            // The 1.5 is half the dado's height of 3: the centre is at 6.5 + 1.5 = 8 and the
            // height is 10, so this part spans 3 to 13. Change both numbers together with the
            // dado.
            Box(scene, w, "High", Mesh.Box, new Vector3(0, 1.5f, 0), new Vector3(size.X, wallH - 3f, size.Z), wallHigh);
            // Spans 2.95 to 3.25 and hides the joint at 3. The extra 0.04 makes it stand 0.02
            // proud of the wall faces instead of coinciding with them.
            Box(scene, w, "Band", Mesh.Box, new Vector3(0, -wallH / 2 + 3.1f, 0), new Vector3(size.X + 0.04f, 0.3f, size.Z + 0.04f), hazard);
        }
        Wall("WallBack", new Vector3(0, wallH / 2, -half), new Vector3(2 * half, wallH, 0.4f));
        Wall("WallFront", new Vector3(0, wallH / 2, half), new Vector3(2 * half, wallH, 0.4f));
        Wall("WallLeft", new Vector3(-half, wallH / 2, 0), new Vector3(0.4f, wallH, 2 * half));
        Wall("WallRight", new Vector3(half, wallH / 2, 0), new Vector3(0.4f, wallH, 2 * half));

        RollUpDoor(scene, room, half, hazard, steel, dark);

        // windows high on the front wall
        var sky = new Material("WindowGlow", Color4.Hex(0xBFE0F5)) { Emissive = true };
        // Centres fall at x = -9, -3, 3 and 9. The panes reach in to z = 13.755, just past the
        // inner wall face at 13.8; moved outward by 0.05 they would disappear inside the wall.
        for (int i = 0; i < 4; i++)
            Box(scene, room, $"Window{i}", Mesh.Box, new Vector3(-9f + i * 6f, 8.5f, half - 0.22f), new Vector3(3.6f, 2.2f, 0.05f), sky);

        // roof trusses and lamps
        for (int i = 0; i < 5; i++)
        {
            float z = -10f + i * 5f;
            Box(scene, room, $"Truss{i}", Mesh.Box, new Vector3(0, wallH - 0.5f, z), new Vector3(2 * half, 0.5f, 0.3f), steel);
            foreach (float x in new[] { -7f, 0f, 7f })
            {
                Box(scene, room, $"LampHousing{i}{x}", Mesh.Box, new Vector3(x, wallH - 1.0f, z), new Vector3(1.6f, 0.25f, 0.6f), dark);
                // The underside is at 11.835, 0.04 below the housing's, so the glowing face shows
                // from the floor.
                Box(scene, room, $"Lamp{i}{x}", Mesh.Box, new Vector3(x, wallH - 1.14f, z), new Vector3(1.4f, 0.05f, 0.45f), lamp);
            }
        }

        // shelving along both side walls
        for (int i = 0; i < 3; i++)
        {
            // The quarter turn lays the rack's 5-unit length along the side wall. The last
            // argument is the seed that picks the goods, 0 to 2 here and 3 to 5 opposite.
            Shelf(scene, room, $"ShelfLeft{i}", new Vector3(-half + 0.8f, 0, -8f + i * 8f), 90f, i);
            Shelf(scene, room, $"ShelfRight{i}", new Vector3(half - 0.8f, 0, -8f + i * 8f), -90f, i + 3);
        }

        // a workbench, a drum and cones by the front wall
        var bench = scene.Create("Workbench", room);
        bench.Transform.LocalPosition = new Vector3(-6f, 0, half - 1.2f);
        Box(scene, bench, "Top", Mesh.Box, new Vector3(0, 1.0f, 0), new Vector3(4f, 0.12f, 1.2f), Mat("Wood", 0x9C6B3F));
        foreach (float x in new[] { -1.8f, 1.8f })
            Box(scene, bench, $"Leg{x}", Mesh.Box, new Vector3(x, 0.5f, 0), new Vector3(0.12f, 1f, 1.0f), dark);
        Box(scene, bench, "Toolbox", Mesh.Box, new Vector3(-0.9f, 1.32f, 0), new Vector3(1.0f, 0.5f, 0.5f), Mat("Toolbox", 0xC0392B));
        Box(scene, bench, "Vice", Mesh.Box, new Vector3(1.2f, 1.2f, 0.2f), new Vector3(0.4f, 0.3f, 0.3f), steel);
        Box(scene, bench, "Pegboard", Mesh.Box, new Vector3(0, 2.4f, 0.5f), new Vector3(4f, 2f, 0.05f), Mat("Pegboard", 0xC9B48A));
        Box(scene, room, "Drum", Mesh.Cylinder, new Vector3(5.5f, 0.6f, half - 1.2f), new Vector3(0.9f, 1.2f, 0.9f), Mat("Drum", 0x2F6DB5));
        Box(scene, room, "Drum2", Mesh.Cylinder, new Vector3(6.6f, 0.6f, half - 1.4f), new Vector3(0.9f, 1.2f, 0.9f), Mat("DrumRed", 0xB8432F));
        var cone = new Material("Cone", UiPalette.BrandOrange);
        for (int i = 0; i < 3; i++)
            Box(scene, room, $"Cone{i}", Mesh.Cone, new Vector3(8.5f + i * 0.9f, 0.4f, 9.5f), new Vector3(0.5f, 0.8f, 0.5f), cone);
    }

    private static void RollUpDoor(Scene scene, GameObject room, float half, Material hazard, Material steel, Material dark)
    {
        var door = scene.Create("RollUpDoor", room);
        // The 0.25 brings the slats in front of the back wall's hazard band: their rear is at z =
        // -13.74, the band's face at -13.78.
        door.Transform.LocalPosition = new Vector3(0, 0, -half + 0.25f);
        const float w = 9f, h = 7f;
        var slat = Mat("DoorSlat", 0x9AA3AD);
        var slatDark = Mat("DoorSlatShade", 0x7D868F);
        // A pitch of 0.4 with slats 0.38 tall leaves a 0.02 gap. The last centre is 0.2 + 16 * 0.4
        // = 6.6, so the top edge, 6.79, stays below h; a new h needs a new slat count.
        for (int i = 0; i < 17; i++)
            Box(scene, door, $"Slat{i}", Mesh.Box, new Vector3(0, 0.2f + i * 0.4f, 0.05f), new Vector3(w, 0.38f, 0.08f), i % 2 == 0 ? slat : slatDark);
        Box(scene, door, "Drum", Mesh.Box, new Vector3(0, h + 0.5f, 0.25f), new Vector3(w + 0.6f, 0.9f, 0.5f), dark);
        foreach (float s in new[] { -1f, 1f })
        {
            var post = scene.Create($"Post{s}", door);
            post.Transform.LocalPosition = new Vector3(s * (w / 2 + 0.3f), 0, 0.1f);
            // Eight stripes of 0.9 stack without gaps from 0 to 7.2, slightly above h, so the
            // posts meet the drum.
            for (int i = 0; i < 8; i++)
                Box(scene, post, $"Stripe{i}", Mesh.Box, new Vector3(0, 0.45f + i * 0.9f, 0), new Vector3(0.5f, 0.9f, 0.3f), i % 2 == 0 ? hazard : dark);
        }
        Box(scene, door, "Handle", Mesh.Box, new Vector3(0, 0.9f, 0.14f), new Vector3(1.2f, 0.12f, 0.08f), steel);
        var sign = new Material("ExitSign", Color4.Hex(0x3FD07A)) { Emissive = true };
        Box(scene, door, "Sign", Mesh.Box, new Vector3(w / 2 + 1.6f, 3.2f, 0.05f), new Vector3(1.0f, 0.4f, 0.05f), sign);
    }

    private static void Shelf(Scene scene, GameObject room, string name, Vector3 pos, float yaw, int seed)
    {
        var shelf = scene.Create(name, room);
        shelf.Transform.LocalPosition = pos;
        shelf.Transform.LocalRotation = MathX.Yaw(yaw);
        var frame = Mat("ShelfFrame", 0x2F6DB5);
        var board = Mat("ShelfBoard", 0xC7CCD1);
        foreach (float x in new[] { -2.4f, 2.4f })
            foreach (float z in new[] { -0.45f, 0.45f })
                Box(scene, shelf, $"Upright{x}{z}", Mesh.Box, new Vector3(x, 2.0f, z), new Vector3(0.1f, 4f, 0.1f), frame);
        var tyre = Mat("ShelfTyre", 0x1E1E1E);
        var cans = new[] { Mat("CanRed", 0xC62828), Mat("CanYellow", 0xF6C915), Mat("CanGreen", 0x2E7D4F), Mat("CanBlue", 0x2F6DB5), Mat("CanCream", 0xF1E4C3) };
        var carton = Mat("Carton", 0xB58A5A);
        for (int level = 0; level < 3; level++)
        {
            float y = 0.5f + level * 1.3f;
            Box(scene, shelf, $"Board{level}", Mesh.Box, new Vector3(0, y, 0), new Vector3(5f, 0.08f, 1.0f), board);
            // Consecutive levels step through the three kinds, so each rack shows all of them;
            // seed 4 gives cans, cartons, tyres from the bottom up. Seeds 3 apart give the same
            // kinds and differ only in can colours.
            int kind = (seed + level) % 3;
            for (int i = 0; i < 4; i++)
            {
                float x = -1.8f + i * 1.2f;
                switch (kind)
                {
                    case 0:
                        var t = Box(scene, shelf, $"Tyre{level}{i}", Mesh.Cylinder, new Vector3(x, y + 0.45f, 0), new Vector3(0.85f, 0.35f, 0.85f), tyre);
                        // Tips the cylinder's axis from vertical to horizontal so the tyre stands
                        // on its tread; the 0.45 lift is roughly its radius of 0.425.
                        t.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
                        break;
                    case 1:
                        // The modulo keeps the index within the five colours: seed 4 and i = 2
                        // give 6 % 5 = 1, yellow.
                        Box(scene, shelf, $"Can{level}{i}", Mesh.Cylinder, new Vector3(x, y + 0.3f, 0), new Vector3(0.45f, 0.5f, 0.45f), cans[(i + seed) % cans.Length]);
                        // The offset of 2 always gives this can another colour than its neighbour,
                        // here 8 % 5 = 3, blue.
                        Box(scene, shelf, $"CanB{level}{i}", Mesh.Cylinder, new Vector3(x + 0.5f, y + 0.25f, 0.1f), new Vector3(0.35f, 0.4f, 0.35f), cans[(i + seed + 2) % cans.Length]);
                        break;
                    default:
                        Box(scene, shelf, $"Carton{level}{i}", Mesh.Box, new Vector3(x, y + 0.35f, 0), new Vector3(0.9f, 0.6f, 0.7f), carton);
                        break;
                }
            }
        }
    }


    /// <summary>
    /// Position and scale are relative to the parent. The object is returned so callers can turn it
    /// afterwards, as the tyres and the turntable ticks do; parenting to it would pass its scale on
    /// to the children.
    /// </summary>
    private static GameObject Box(Scene scene, GameObject parent, string name, Mesh mesh, Vector3 pos, Vector3 scale, Material mat)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        return o;
    }

    /// <summary>
    /// Every call makes a new Material, so keep the result in a local when several boxes are to
    /// share one.
    /// </summary>
    private static Material Mat(string name, uint rgb) => new(name, Color4.Hex(rgb));
}
