using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>
/// The depot, a drive-through hall: walls, the roll-up doors at the front (on the avenue z = 60) and at the back (on
/// the avenue behind) with their triggers, the canopy, the dump pit between them and the conveyor.
/// </summary>
public static partial class CityScene
{
    // the depot

    private static GameObject Depot(Scene scene, MeshBuilder g, MeshBuilder b, MeshBuilder glow, GameObject statics,
        out GameObject doorPanel, out GameObject doorTrigger, out GameObject backPanel, out GameObject backTrigger, out GameObject dump)
    {
        var root = scene.Create("Depot");
        var wallCol = Color4.Hex(0x8C98A3);
        var trim = Color4.Hex(0xF2B134);
        const float wallH = 4.2f, t = 0.8f;
        float cx = (DepotX0 + DepotX1) / 2f;
        // yard floor and driveway from the avenue
        g.AddGroundQuad(DepotX0, DepotZ0, DepotX1, DepotZ1, 0.025f, Color4.Hex(0x7E858C));
        g.AddGroundQuad(DepotDoor.X - DoorWidth / 2f - 1f, DepotStreetZ + RoadHalf, DepotDoor.X + DoorWidth / 2f + 1f, DepotZ0, 0.026f, Concrete);
        // the back driveway onto the avenue behind
        g.AddGroundQuad(DepotBackDoor.X - BackDoorWidth / 2f - 1f, DepotZ1, DepotBackDoor.X + BackDoorWidth / 2f + 1f, DepotBackStreetZ - RoadHalf, 0.026f, Concrete);
        // the side walls; the front and back walls, each with a door portal, taller than the rest
        b.AddBox(new Vector3(DepotX0, wallH / 2f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, wallH, DepotZ1 - DepotZ0), wallCol);
        b.AddBox(new Vector3(DepotX1, wallH / 2f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, wallH, DepotZ1 - DepotZ0), wallCol);
        Wall(statics, "DepotWall", new Vector3(DepotX0, 0f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, wallH, DepotZ1 - DepotZ0));
        Wall(statics, "DepotWall", new Vector3(DepotX1, 0f, (DepotZ0 + DepotZ1) / 2f), new Vector3(t, wallH, DepotZ1 - DepotZ0));
        DoorWall(b, glow, statics, DepotDoor.X, DepotZ0, DoorWidth, -1f, wallCol, trim, t);
        DoorWall(b, glow, statics, DepotBackDoor.X, DepotZ1, BackDoorWidth, 1f, wallCol, trim, t);
        // the way through, on the floor: arrows from the front door to the pit and on from the pit to the back door
        var arrow = Color4.Hex(0xE9EDF0);
        foreach (float az in new[] { DepotZ0 + 6f, DepotZ0 + 14f, DumpCentre.Z + 7f })
        {
            // the shaft runs south of the head, the head points north, the way through the hall
            g.AddGroundQuad(DepotDoor.X - 0.4f, az, DepotDoor.X + 0.4f, az + 3.4f, 0.04f, arrow);
            for (int k = 0; k < 4; k++)
                g.AddGroundQuad(DepotDoor.X - 0.4f - 0.45f * k, az + 5f - 0.4f * (k + 1), DepotDoor.X + 0.4f + 0.45f * k, az + 5f - 0.4f * k, 0.04f, arrow);
        }
        // the canopy over the back, on posts, sheltering the dump pit
        const float roofH = 8f;
        foreach (float x in new[] { DepotX0 + 1f, cx - 12f, cx + 12f, DepotX1 - 1f })
        {
            b.AddBox(new Vector3(x, roofH / 2f, DumpCentre.Z - 9f), new Vector3(0.5f, roofH, 0.5f), Color4.Hex(0x59616A));
            Solid(statics, "CanopyPost", new Vector3(x, 0f, DumpCentre.Z - 9f), 0.3f, roofH);
        }
        b.AddBox(new Vector3(cx, roofH, (DumpCentre.Z - 9.5f + DepotZ1) / 2f), new Vector3(DepotX1 - DepotX0 + 1f, 0.4f, DepotZ1 - DumpCentre.Z + 9.5f), Color4.Hex(0xB7BEC5));
        Roof(statics, "DepotCanopy", new Vector3(cx, roofH, (DumpCentre.Z - 9.5f + DepotZ1) / 2f), new Vector3(DepotX1 - DepotX0 + 1f, 0.4f, DepotZ1 - DumpCentre.Z + 9.5f));
        // the dump pit: a dark sunken bay with hazard edges
        var d = DumpCentre;
        g.AddGroundQuad(d.X - 5f, d.Z - 6f, d.X + 5f, d.Z + 6f, 0.03f, Color4.Hex(0x2A2D30));
        g.AddGroundQuad(d.X - 3.5f, d.Z - 4.5f, d.X + 3.5f, d.Z + 4.5f, 0.035f, Color4.Hex(0x171819));
        for (float x = d.X - 5f; x < d.X + 5f; x += 1.2f)
        {
            g.AddGroundQuad(x, d.Z - 6f, x + 0.6f, d.Z - 5.4f, 0.04f, Color4.Hex(0xF2C230));
            g.AddGroundQuad(x, d.Z + 5.4f, x + 0.6f, d.Z + 6f, 0.04f, Color4.Hex(0xF2C230));
        }
        // a conveyor along the east wall carrying the sorted load away (scrolling belt)
        var belt = scene.Create("Conveyor", root);
        belt.Transform.Position = new Vector3(DepotX1 - 3f, 1.05f, (DepotZ0 + DepotZ1) / 2f + 4f);
        belt.Transform.Rotation = MathX.Yaw(90f);
        belt.Transform.LocalScale = new Vector3(24f, 1f, 2.2f);
        var beltMat = new Material("ConveyorBelt", Color4.White) { mainTexture = BeltTexture(), mainTextureScale = new Vector2(8f, 1f) };
        belt.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = beltMat });
        belt.AddComponent<kaydir>();
        b.AddBox(new Vector3(DepotX1 - 3f, 0.5f, belt.Transform.Position.Z), new Vector3(2.6f, 1f, 24.4f), Color4.Hex(0x4B5258));
        Wall(statics, "Conveyor", new Vector3(DepotX1 - 3f, 0f, belt.Transform.Position.Z), new Vector3(2.6f, 1.1f, 24.4f));
        DepotYard(g, b, glow, statics);

        // the roll-up doors (each moved by its own animator), in the portals
        doorPanel = DoorPanel(scene, root, "DoorPanel", DepotDoor.X, DepotZ0, DoorWidth);
        backPanel = DoorPanel(scene, root, "BackDoorPanel", DepotBackDoor.X, DepotZ1, BackDoorWidth);

        // each door's trigger reaches out over its driveway to just short of the avenue's kerb and 14 m into the
        // hall: a truck leaving (forwards, or backing out with the cab last) has the door rolled up before it gets
        // there, and one coming in has the whole truck past the door before it rolls down; a truck driving along the
        // avenue past the door never touches it, so the way to the depot stays on the map until the truck turns in.
        // The back door's trigger faces the other way (its +Z runs into the hall, south), as the door's animator
        // set-up measures "inside" along the trigger's own +Z.
        doorTrigger = DoorTrigger(scene, root, "GarageDoor", DepotDoor.X, DoorWidth, DoorTriggerFront, DepotZ0 + 14f, 0f);
        backTrigger = DoorTrigger(scene, root, "BackDoor", DepotBackDoor.X, BackDoorWidth, BackDoorTriggerFront, DepotZ1 - 14f, 180f);

        dump = scene.Create("Dump", root);
        dump.Transform.Position = DumpCentre;
        // the bay across the hall's width, from wall to wall short of the belt: a truck pulled up anywhere beside the
        // pit is offered the unloading, and the cut-scene sets it square over the pit
        dump.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(DumpReach * 2f, 1f, 12f) });
        return root;
    }

    /// <summary>
    /// A wall across the hall at z with a door portal width wide at x, taller than the side walls; outward is the side its
    /// street lies on (-1 south, +1 north). Outside: the door's trim, the depot's name board and warning lamps; inside:
    /// a lit green band over the door and lamps beside it, the way out.
    /// </summary>
    private static void DoorWall(MeshBuilder b, MeshBuilder glow, GameObject statics, float x, float z, float width, float outward, Color4 wallCol, Color4 trim, float t)
    {
        float left = x - width / 2f, right = x + width / 2f;
        const float frontH = 8.5f;
        float o = outward, inside = -outward;
        b.AddBox(new Vector3((DepotX0 + left) / 2f, frontH / 2f, z), new Vector3(left - DepotX0, frontH, t), wallCol);
        b.AddBox(new Vector3((right + DepotX1) / 2f, frontH / 2f, z), new Vector3(DepotX1 - right, frontH, t), wallCol);
        b.AddBox(new Vector3(x, (DoorHeight + frontH) / 2f, z), new Vector3(width, frontH - DoorHeight, t), wallCol);
        b.AddBox(new Vector3(x, DoorHeight + 0.2f, z + o * 0.45f), new Vector3(width + 0.8f, 0.4f, 0.1f), trim);
        b.AddBox(new Vector3(left - 0.25f, DoorHeight / 2f, z + o * 0.45f), new Vector3(0.4f, DoorHeight, 0.1f), trim);
        b.AddBox(new Vector3(right + 0.25f, DoorHeight / 2f, z + o * 0.45f), new Vector3(0.4f, DoorHeight, 0.1f), trim);
        Wall(statics, "DepotWall", new Vector3((DepotX0 + left) / 2f, 0f, z), new Vector3(left - DepotX0, frontH, t));
        Wall(statics, "DepotWall", new Vector3((right + DepotX1) / 2f, 0f, z), new Vector3(DepotX1 - right, frontH, t));
        // over the door the wall stands in cameras' way too
        Roof(statics, "DepotLintel", new Vector3(x, (DoorHeight + frontH) / 2f, z), new Vector3(width, frontH - DoorHeight, t));
        // the depot's name board over the door and warning lamps
        glow.AddBox(new Vector3(x, frontH - 0.9f, z + o * 0.45f), new Vector3(width - 1f, 1.1f, 0.1f), Color4.Hex(0x3FB56B));
        glow.AddBox(new Vector3(left - 1.2f, DoorHeight + 0.6f, z + o * 0.5f), new Vector3(0.5f, 0.5f, 0.2f), Color4.Hex(0xFFB020));
        glow.AddBox(new Vector3(right + 1.2f, DoorHeight + 0.6f, z + o * 0.5f), new Vector3(0.5f, 0.5f, 0.2f), Color4.Hex(0xFFB020));
        // the way out, seen from inside
        glow.AddBox(new Vector3(x, DoorHeight + 0.5f, z + inside * 0.45f), new Vector3(width, 0.5f, 0.1f), Color4.Hex(0x3FB56B));
        glow.AddBox(new Vector3(left - 0.6f, DoorHeight / 2f, z + inside * 0.45f), new Vector3(0.3f, DoorHeight, 0.1f), Color4.Hex(0x3FB56B));
        glow.AddBox(new Vector3(right + 0.6f, DoorHeight / 2f, z + inside * 0.45f), new Vector3(0.3f, DoorHeight, 0.1f), Color4.Hex(0x3FB56B));
    }

    /// <summary>A roll-up door width wide in its portal at (x, z): a shut door stands in the cameras' way like the wall it closes (it rolls up out of the way).</summary>
    private static GameObject DoorPanel(Scene scene, GameObject root, string name, float x, float z, float width)
    {
        var panel = scene.Create(name, root);
        panel.Transform.Position = new Vector3(x, DoorHeight / 2f, z);
        panel.Transform.LocalScale = new Vector3(width, DoorHeight, 0.35f);
        panel.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = new Material("RollUpDoor", Color4.Hex(0xD9DEE3)) { mainTexture = SlatTexture(), mainTextureScale = new Vector2(1f, 6f) }, SeeThrough = true });
        panel.AddComponent(new BoxCollider { IsTrigger = true, BlocksView = true });
        return panel;
    }

    /// <summary>A door's trigger, the door's width across, from z = front on the driveway to z = back in the hall, turned by yaw.</summary>
    private static GameObject DoorTrigger(Scene scene, GameObject root, string name, float x, float width, float front, float back, float yaw)
    {
        var trigger = scene.Create(name, root);
        trigger.Transform.Position = new Vector3(x, 0f, (front + back) / 2f);
        trigger.Transform.Rotation = MathX.Yaw(yaw);
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(width, 1f, MathF.Abs(back - front)) });
        return trigger;
    }

    /// <summary>How far either side of the dump's middle its trigger reaches across the hall, metres (the hall's half-width less the belt's room).</summary>
    public const float DumpReach = 18f;

    /// <summary>
    /// The depot's yard beside the drive from the door to the dump: skips and a stack of spare wheelie bins along the
    /// west wall, oil drums and pallets, the yard office in the east corner by the door, and painted bays on the floor.
    /// </summary>
    private static void DepotYard(MeshBuilder g, MeshBuilder b, MeshBuilder glow, GameObject statics)
    {
        var skipColours = new[] { Color4.Hex(0xE07B39), Color4.Hex(0x3E7CB1) };
        for (int k = 0; k < 2; k++)
        {
            var c = new Vector3(DepotX0 + 3.2f, 0f, DepotZ0 + 4f + k * 4.6f);
            var col = skipColours[k];
            // a skip: a tub with sloping ends (a wider rim box over a narrower base) and lifting lugs
            b.AddBox(c + new Vector3(0f, 0.55f, 0f), new Vector3(2.2f, 1.1f, 3.2f), col);
            b.AddBox(c + new Vector3(0f, 1.2f, 0f), new Vector3(2.4f, 0.2f, 3.8f), col.Scale(0.85f));
            b.AddBox(c + new Vector3(0f, 1.12f, 0f), new Vector3(2.0f, 0.06f, 3.4f), Color4.Hex(0x3A3530));
            foreach (float x in new[] { -1.22f, 1.22f })
                b.AddBox(c + new Vector3(x, 0.8f, 0f), new Vector3(0.1f, 0.3f, 0.4f), Color4.Hex(0x2B2F33));
            Wall(statics, "Skip", c, new Vector3(2.4f, 1.3f, 3.8f));
        }
        // spare wheelie bins in two rows
        var bin = Color4.Hex(0x2E7D32);
        var lid = Color4.Hex(0x1F5E24);
        for (int r = 0; r < 2; r++)
            for (int k = 0; k < 5; k++)
            {
                var c = new Vector3(DepotX0 + 1.2f + r * 1f, 0f, DepotZ0 + 12f + k * 0.95f);
                b.AddBox(c + new Vector3(0f, 0.55f, 0f), new Vector3(0.8f, 1.1f, 0.85f), bin);
                b.AddBox(c + new Vector3(0f, 1.15f, 0f), new Vector3(0.86f, 0.1f, 0.95f), lid);
            }
        Wall(statics, "SpareBins", new Vector3(DepotX0 + 1.7f, 0f, DepotZ0 + 13.9f), new Vector3(2f, 1.2f, 4.8f));
        // oil drums and a pallet stack
        foreach (var (dx, dz) in new[] { (5.5f, 13.6f), (6.3f, 14.1f), (5.7f, 14.6f) })
        {
            var c = new Vector3(DepotX0 + dx, 0f, DepotZ0 + dz);
            b.AddCylinder(c, 0.3f, 0.9f, Color4.Hex(0x2F6DB5), 8);
            b.AddCylinder(c + new Vector3(0f, 0.9f, 0f), 0.26f, 0.02f, Color4.Hex(0x8A939C), 8);
        }
        Solid(statics, "Drums", new Vector3(DepotX0 + 5.9f, 0f, DepotZ0 + 14.1f), 0.9f, 0.92f);
        var pal = new Vector3(DepotX0 + 8.3f, 0f, DepotZ0 + 14f);
        for (int k = 0; k < 4; k++) b.AddBox(pal + new Vector3(0f, 0.08f + k * 0.16f, 0f), new Vector3(1.2f, 0.12f, 1f), Color4.Hex(0xB58B5A));
        Wall(statics, "Pallets", pal, new Vector3(1.2f, 0.7f, 1f));
        // the yard office in the east corner
        var off = new Vector3(DepotX1 - 4.5f, 0f, DepotZ0 + 4f);
        b.AddBox(off + new Vector3(0f, 1.4f, 0f), new Vector3(6f, 2.8f, 4.5f), Color4.Hex(0xE8E2D0));
        b.AddBox(off + new Vector3(0f, 2.9f, 0f), new Vector3(6.4f, 0.2f, 4.9f), Color4.Hex(0x59616A));
        b.AddPanel(off + new Vector3(-3.02f, 1.1f, 0.8f), 0.9f, 2.1f, -90f, DoorBrown);
        b.AddPanel(off + new Vector3(-3.02f, 1.6f, -1f), 1.6f, 1f, -90f, WindowLit);
        b.AddPanel(off + new Vector3(0.5f, 1.6f, 2.27f), 2.4f, 1f, 0f, WindowLit);
        glow.AddBox(off + new Vector3(-3.05f, 2.45f, 0.8f), new Vector3(0.05f, 0.25f, 1.1f), Color4.Hex(0xFFF3C4));
        Wall(statics, "YardOffice", off, new Vector3(6f, 3f, 4.5f));
        // painted bays and a walkway on the floor
        var paint = Color4.Hex(0xF2C230);
        for (int k = 0; k < 3; k++)
        {
            float z = DepotZ0 + 2f + k * 4.6f;
            g.AddGroundQuad(DepotX0 + 0.8f, z, DepotX0 + 5.6f, z + 0.12f, 0.03f, paint);
        }
        g.AddGroundQuad(DepotX0 + 5.6f, DepotZ0 + 2f, DepotX0 + 5.72f, DepotZ0 + 11.32f, 0.03f, paint);
        for (float z = DepotZ0 + 9f; z < DumpCentre.Z - 10f; z += 1.2f)
            g.AddGroundQuad(DepotX1 - 7.5f, z, DepotX1 - 6.3f, z + 0.6f, 0.03f, Color4.Hex(0xE9ECEF));
    }

    /// <summary>Belt slats: dark rubber with lighter ribs across it.</summary>
    private static Texture2D BeltTexture()
    {
        const int w = 32, h = 8;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool rib = x % 8 < 2;
                byte v = rib ? (byte)120 : (byte)52;
                int i = (y * w + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = (byte)(v + 6); px[i + 3] = 255;
            }
        return new Texture2D(w, h, px, "ConveyorBelt");
    }

    /// <summary>Horizontal slats of a roll-up door.</summary>
    private static Texture2D SlatTexture()
    {
        const int w = 4, h = 16;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte v = y % 8 == 0 ? (byte)150 : (byte)(225 - (y % 8) * 4);
                int i = (y * w + x) * 4;
                px[i] = v; px[i + 1] = (byte)(v + 4); px[i + 2] = (byte)(v + 8); px[i + 3] = 255;
            }
        return new Texture2D(w, h, px, "RollUpDoor");
    }
}
