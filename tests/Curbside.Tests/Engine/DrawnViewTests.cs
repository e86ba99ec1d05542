/*
 * Measures how much of a truck a camera really sees once everything drawn is counted, and how
 * see-through scenery opens up for it. Stage builds a scene with a camera, a two-part truck and
 * scenery; Build picks the scenery by name from the Sceneries table, and DrawnView.Of then reports
 * the truck's pixels, the hidden share and what hides it. The remaining tests check the parts this
 * rests on: the winding of the primitive meshes, back faces, and SightBox.Keep, which gives the
 * share of a point that stays drawn.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;

/// <summary>
/// What a camera shows of a truck against everything drawn (not only the solid shapes), and the hole that
/// see-through scenery leaves where it would hide what the camera keeps in sight.
/// </summary>
public class DrawnViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory gets
    /// its own engine and scene.
    /// </summary>
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>The truck's box: 2.5 m wide, 3 m high, 8 m long, standing 15 m ahead of the camera.</summary>
    private static readonly SightBox TruckBox = new(new Vector3(0f, 1.5f, 15f), Quaternion.Identity, new Vector3(1.25f, 1.5f, 4f));

    /// <summary>
    /// The camera and truck are assigned inside the load callback, so the return relies on Load
    /// having run it. The scenery is added last and can therefore look up the eye by name.
    /// </summary>
    private (Camera Cam, GameObject Truck) Stage(Action<Scene> scenery)
    {
        Camera? cam = null;
        GameObject? truck = null;
        _h.Load(s =>
        {
            var eye = s.Create("Eye");
            eye.Transform.Position = new Vector3(0f, 3f, 0f);
            // Pitches the camera down at the middle of the truck, 1.5 m below the eye and 15 m
            // ahead: atan(0.1), about 5.7°.
            eye.Transform.Rotation = MathX.Euler(MathF.Atan2(1.5f, 15f) * MathX.Rad2Deg, 0f);
            cam = eye.AddComponent(new Camera { FieldOfView = 55f });
            // a truck of two parts, as the game's trucks are: a cab and a body under one root
            truck = s.Create("Truck");
            truck.Transform.Position = new Vector3(0f, 0f, 15f);
            // The cab spans 2 to 4 m along the truck and the body -4 to 2 m, which together fill
            // exactly the 8 m of TruckBox. Change the parts and the box together, or the hole will
            // no longer fit the truck.
            Part(s, truck, "Cab", new Vector3(0f, 1.5f, 3f), new Vector3(2.5f, 3f, 2f));
            Part(s, truck, "Body", new Vector3(0f, 1.5f, -1f), new Vector3(2.5f, 3f, 6f));
            scenery(s);
        });
        return (cam!, truck!);
    }

    /// <summary>
    /// The size goes in as the scale, which works because the primitive meshes are of unit size.
    /// Without a parent the position is a world position. The renderer is returned so that a caller
    /// can still mark it see-through.
    /// </summary>
    private static MeshRenderer Part(Scene s, GameObject? parent, string name, Vector3 at, Vector3 size, Mesh? mesh = null, Material? mat = null)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        return o.AddComponent(new MeshRenderer { Mesh = mesh ?? Mesh.Box, Material = mat });
    }

    /// <summary>
    /// The first value must match a case in Build. Most see-through scenery appears twice, once
    /// hiding the truck and once giving way, so a hole that opens without being asked for fails as
    /// surely as one that does not open.
    /// </summary>
    public static TheoryData<string, bool, float, float> Sceneries => new()
    {
        // what stands where, whether the camera keeps the truck in sight, the least and most share of it hidden
        { "nothing", false, 0f, 0f },
        { "board in front", false, 0.99f, 1f },
        { "board in front", true, 0f, 0f },
        { "solid board in front", true, 0.99f, 1f },         // not see-through: it stays
        { "board over the right half", false, 0.4f, 0.6f },
        { "board over the right half", true, 0f, 0f },
        { "porch roof over the cab's line", false, 0.1f, 0.3f },
        { "porch roof over the cab's line", true, 0f, 0f },
        { "lamp arm across", false, 0.02f, 0.2f },
        { "lamp arm across", true, 0f, 0f },
        { "crown in front", false, 0.2f, 0.9f },
        { "crown in front", true, 0f, 0f },
        { "town mesh with a wall in front", false, 0.99f, 1f },
        { "town mesh with a wall in front", true, 0f, 0f },
        { "town mesh with walls elsewhere", false, 0f, 0f },
        { "board behind the truck", false, 0f, 0f },
        { "board beside the line", false, 0f, 0f },
        { "glass in front", false, 0f, 0f },                   // see-through glass writes no depth
        { "board on a layer the camera leaves out", false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sceneries))]
    public void What_is_drawn_between_the_camera_and_the_truck_hides_it_unless_it_gives_way(string scenery, bool keep, float least, float most)
    {
        var (cam, truck) = Stage(s => Build(s, scenery));
        // Set after the scene is built and before the view is taken; rows without it show the
        // scenery whole.
        if (keep) cam.KeepInSight = TruckBox;
        var view = DrawnView.Of(cam, truck);
        // Guards the share below: with few or no truck pixels, a hidden share of 0 would prove
        // nothing.
        Assert.True(view.Pixels > 500, $"the truck covers {view.Pixels} pixels of the grid");
        Assert.InRange(view.HiddenShare, least, most);
        if (view.Hidden > 0) Assert.NotNull(view.HiddenMostBy);
    }

    private static void Build(Scene s, string scenery)
    {
        switch (scenery)
        {
            case "nothing": break;
            // The truck's near face is 11 m away and 1.25 m to each side, so at the board's 7 m
            // the sight lines pass within 0.8 m of the middle. A board 3 m to each side covers
            // them all.
            case "board in front": Part(s, null, "Board", new Vector3(0f, 2f, 7f), new Vector3(6f, 6f, 0.2f)).SeeThrough = true; break;
            case "solid board in front": Part(s, null, "Board", new Vector3(0f, 2f, 7f), new Vector3(6f, 6f, 0.2f)); break;
            // Spans x from 0 to 3, so its left edge runs down the middle of the view and about
            // half of the truck stays visible.
            case "board over the right half": Part(s, null, "Board", new Vector3(1.5f, 2f, 7f), new Vector3(3f, 6f, 0.2f)).SeeThrough = true; break;
            case "porch roof over the cab's line":
                // a flat roof 2.4 m up, just before the truck: the far, higher part of the truck is seen through it
                Part(s, null, "Porch", new Vector3(0f, 2.4f, 9.5f), new Vector3(4f, 0.2f, 3f)).SeeThrough = true; break;
            case "lamp arm across": Part(s, null, "Arm", new Vector3(0f, 2.3f, 8f), new Vector3(5f, 0.18f, 0.18f)).SeeThrough = true; break;
            case "crown in front": Part(s, null, "Crown", new Vector3(0.6f, 2.2f, 8f), new Vector3(2.4f, 2.4f, 2.4f), Mesh.Cone).SeeThrough = true; break;
            case "town mesh with a wall in front":
            case "town mesh with walls elsewhere":
            {
                // hundreds of triangles in one mesh, as the town's merged geometry is
                var mb = new MeshBuilder();
                // The row runs from x = -300 to 290 at z = 40, behind the truck's far end at 19,
                // so none of these boxes can hide it.
                for (int i = 0; i < 60; i++) mb.AddBox(new Vector3(-300f + i * 10f, 2f, 40f), new Vector3(2f, 4f, 2f), Color4.White);
                // With this wall the mesh's bounds enclose the truck as well, so the answer has to
                // come from the triangles and not from the bounds, and only the wall in front may
                // give way.
                if (scenery == "town mesh with a wall in front") mb.AddBox(new Vector3(0f, 2f, 6f), new Vector3(8f, 5f, 0.3f), Color4.White);
                var town = s.Create("Town");
                town.AddComponent(new MeshRenderer { Mesh = mb.Build("Town"), Material = new Material("Town", Color4.White), Static = true, SeeThrough = true });
                break;
            }
            case "board behind the truck": Part(s, null, "Board", new Vector3(0f, 2f, 25f), new Vector3(10f, 8f, 0.2f)); break;
            // Begins at x = 7, far from the 0.8 m that the sight lines to the truck reach at this
            // depth.
            case "board beside the line": Part(s, null, "Board", new Vector3(8f, 2f, 7f), new Vector3(2f, 6f, 0.2f)); break;
            case "glass in front": Part(s, null, "Glass", new Vector3(0f, 2f, 7f), new Vector3(6f, 6f, 0.2f), mat: new Material("Glass", new Color4(0.6f, 0.8f, 0.9f, 0.5f))); break;
            case "board on a layer the camera leaves out":
            {
                var board = Part(s, null, "Board", new Vector3(0f, 2f, 7f), new Vector3(6f, 6f, 0.2f));
                board.GameObject.Layer = 8;
                // Clears bit 8 alone, so the truck, on another layer, is still drawn while the
                // board is skipped.
                s.Find("Eye")!.GetComponent<Camera>()!.CullingMask = ~(1 << 8);
                break;
            }
            // A misspelt name in the table fails here instead of passing as an empty scene.
            default: throw new ArgumentException(scenery);
        }
    }

    [Fact]
    public void A_static_mesh_whose_shading_arrays_the_window_let_go_still_hides_the_truck()
    {
        var (cam, truck) = Stage(s => Build(s, "town mesh with a wall in front"));
        cam.Scene.Find("Town")!.GetComponent<MeshRenderer>()!.Mesh.ReleaseArrays(); // as a window does once the town is on the GPU
        // The same share as the table expects of the untouched mesh, so releasing the arrays must
        // not lose what the view needs to find the wall.
        Assert.True(DrawnView.Of(cam, truck).HiddenShare > 0.99f);
    }

    [Fact]
    public void A_truck_out_of_the_frame_has_no_pixels_and_a_hidden_part_names_what_hides_it()
    {
        var (cam, truck) = Stage(s => Part(s, null, "Board", new Vector3(1.5f, 2f, 7f), new Vector3(3f, 6f, 0.2f)));
        var view = DrawnView.Of(cam, truck);
        Assert.Equal("Board", view.HiddenMostBy!.GameObject.Name);
        // The board is 0.2 m thick around z = 7. The range shows that the reported point lies on
        // what hides the truck, not on the truck, which begins at z = 11.
        Assert.InRange(view.FirstHiddenAt.Z, 6.8f, 7.2f);
        cam.Transform.Rotation = MathX.Euler(0f, 180f); // looking away
        Assert.Equal(0, DrawnView.Of(cam, truck).Pixels);
    }

    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cone)]
    [InlineData(MeshKind.Plane)]
    public void The_primitives_are_checked_with_their_faces_turned_outward_as_the_window_draws_them(MeshKind kind)
    {
        var tris = kind switch
        {
            MeshKind.Box => PrimitiveTriangles.Box(),
            MeshKind.Cylinder => PrimitiveTriangles.Cylinder(16),
            MeshKind.Sphere => PrimitiveTriangles.Sphere(12, 16),
            MeshKind.Cone => PrimitiveTriangles.Cone(12),
            _ => PrimitiveTriangles.Plane(),
        };
        // The array is a flat list of corners, three to a triangle, so i / 3 in the message is the
        // triangle's number.
        for (int i = 0; i < tris.Length; i += 3)
        {
            var n = Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
            // Where a sphere's ring shrinks to a point, a triangle has no area and its normal is
            // zero; the dot product would be 0 and fail the check without any face being turned
            // wrongly.
            if (n.LengthSquared() < 1e-12f) continue; // a sphere's pole
            var centre = (tris[i] + tris[i + 1] + tris[i + 2]) / 3f;
            // The solids surround the origin, so the way from there to a triangle's middle points
            // outward. A plane lies through the origin and gives no such direction, so up is used.
            var outward = kind == MeshKind.Plane ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{kind} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void A_face_seen_from_behind_is_not_drawn_and_hides_nothing_unless_its_material_is_two_sided()
    {
        // the camera stands inside a closed box (a building it backed into): its walls' inner faces are not drawn
        var (cam, truck) = Stage(s => Part(s, null, "Building", new Vector3(0f, 3f, 0f), new Vector3(6f, 8f, 6f)));
        Assert.Equal(0, DrawnView.Of(cam, truck).Hidden);
        var building = cam.Scene.Find("Building")!.GetComponent<MeshRenderer>()!;
        building.Material = new Material("Sheet", Color4.White) { TwoSided = true };
        // The view is taken again after the material changed; the same wall, now drawn from both
        // sides, covers the truck.
        Assert.True(DrawnView.Of(cam, truck).HiddenShare > 0.99f);
    }

    /// <summary>
    /// Seen from z = -20, the line past the box's near top edge is only 0.475 high at z = -11.45.
    /// The point at 0.8 is therefore already outside the box's outline, in the rim, where a quarter
    /// is kept. The last two rows differ only in the turn: from x = -20 the box reaches 1.05
    /// sideways at x = -10 and covers z = 1, but turned by 90° it reaches just 0.53, which leaves
    /// the same point in the rim.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Quaternion, float> Points => new()
    {
        // the eye, the point drawn, the box's turn, how much of the point is kept (box: centre 0, half 1 x 1 x 2)
        { "between the eye and the box", new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -10f), Quaternion.Identity, 0f },
        { "inside the box", new Vector3(0f, 0f, -20f), new Vector3(0.5f, 0.5f, 1.5f), Quaternion.Identity, 0f },
        { "behind the box", new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 10f), Quaternion.Identity, 1f },
        { "on the first rim", new Vector3(0f, 0f, -20f), new Vector3(0f, 0.8f, -11.45f), Quaternion.Identity, 0.25f },
        { "on the second rim", new Vector3(0f, 0f, -20f), new Vector3(0f, 1.1f, -11.8f), Quaternion.Identity, 0.5f },
        { "clear of the rims", new Vector3(0f, 0f, -20f), new Vector3(0f, 1.5f, -12f), Quaternion.Identity, 1f },
        { "beside the eye, looking away", new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -30f), Quaternion.Identity, 1f },
        { "across the box's length", new Vector3(-20f, 0f, 0f), new Vector3(-10f, 0f, 1f), Quaternion.Identity, 0f },
        { "across the box turned round", new Vector3(-20f, 0f, 0f), new Vector3(-10f, 0f, 1f), MathX.Yaw(90f), 0.25f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_hole_reaches_from_the_eye_to_the_back_of_the_box_with_a_dithered_rim(string where, Vector3 eye, Vector3 point, Quaternion turn, float kept)
    {
        var box = new SightBox(Vector3.Zero, turn, new Vector3(1f, 1f, 2f));
        // Compared exactly, since the kept share comes in fixed steps and not as a smooth fade;
        // the message names the row that failed.
        Assert.True(kept == box.Keep(eye, point), $"{where}: kept {box.Keep(eye, point)}");
        Assert.Equal(1f, default(SightBox).Keep(eye, point)); // a camera that keeps nothing in sight leaves everything whole
    }
}
