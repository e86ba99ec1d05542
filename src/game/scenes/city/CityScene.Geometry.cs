using System.Numerics;
using Curbside.Boot;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Scenes;

/// <summary>Pieces the town's builders share: trees, static colliders, and the merged meshes.</summary>
public static partial class CityScene
{
    private static void Tree(MeshBuilder props, GameObject statics, Vector3 p, float size, bool solid)
    {
        props.AddCylinder(p, 0.22f * size, 1.8f * size, Trunk, 6);
        props.AddCone(p + new Vector3(0f, 1.4f * size, 0f), 1.7f * size, 2.8f * size, Leaf, 7);
        props.AddCone(p + new Vector3(0f, 2.9f * size, 0f), 1.2f * size, 2.2f * size, LeafDark, 7);
        // the trunk stops a truck; for sightlines the tree stands as high as its crown
        if (solid) Solid(statics, "Tree", p, 0.3f * size, 5f * size);
    }

    /// <summary>A round solid shape standing on the ground: a trunk, a post. Height is how tall it stands (for sightlines).</summary>
    private static void Solid(GameObject statics, string name, Vector3 p, float radius, float height)
    {
        var o = statics.Scene.Create(name, statics);
        o.Transform.Position = p;
        o.AddComponent(new SphereCollider { Radius = radius, Height = height });
    }

    /// <summary>A solid box standing on the ground at its footprint's centre; size.Y is how tall it stands (for sightlines).</summary>
    private static void Wall(GameObject statics, string name, Vector3 centre, Vector3 size)
    {
        var o = statics.Scene.Create(name, statics);
        o.Transform.Position = new Vector3(centre.X, size.Y / 2f, centre.Z);
        o.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>
    /// A hedge, fence or low wall: drawn as a box standing on the ground at its footprint's centre, and solid over
    /// exactly what is drawn, so a truck meets it wherever it looks as if it would.
    /// </summary>
    private static void Barrier(MeshBuilder m, GameObject statics, string name, Vector3 centre, Vector3 size, Color4 colour)
    {
        m.AddBox(new Vector3(centre.X, size.Y / 2f, centre.Z), size, colour);
        Wall(statics, name, centre, size);
    }

    /// <summary>A roof or canopy high over a drive-under bay: no obstacle to a truck, but it stands in cameras' sightlines.</summary>
    private static void Roof(GameObject statics, string name, Vector3 centre, Vector3 size)
    {
        var o = statics.Scene.Create(name, statics);
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true, BlocksView = true });
    }

    // merged geometry

    private static void Merge(Scene scene, string name, MeshBuilder mb, bool glow, bool seeThrough)
    {
        var o = scene.Create(name);
        o.AddComponent(new MeshRenderer { Mesh = mb.Build(name), Material = new Material(name, Color4.White) { Emissive = glow }, Static = true, SeeThrough = seeThrough });
    }
}
