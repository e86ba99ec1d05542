using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;
using static SceneBits;

/// <summary>Sightlines against the town's shapes: each stands as high as it is, bodies never block.</summary>
public class SightlineTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private void Town()
    {
        _h.Load(s =>
        {
            // a building 10 m wide and deep, 8 m high, turned 30 degrees; a 6 m post; a low hedge; a roof-only trigger
            var b = s.Create("Building");
            b.Transform.Position = new Vector3(0f, 4f, 20f);
            b.Transform.Rotation = MathX.Yaw(30f);
            b.AddComponent(new BoxCollider { Size = new Vector3(10f, 8f, 10f) });
            var post = s.Create("Post");
            post.Transform.Position = new Vector3(20f, 0f, 0f);
            post.AddComponent(new SphereCollider { Radius = 0.2f, Height = 6f });
            var hedge = s.Create("Hedge");
            hedge.Transform.Position = new Vector3(-20f, 0.9f, 0f);
            hedge.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.8f, 20f) });
            var roof = s.Create("Roof");
            roof.Transform.Position = new Vector3(0f, 8f, -30f);
            roof.AddComponent(new BoxCollider { IsTrigger = true, BlocksView = true, Size = new Vector3(20f, 0.4f, 20f) });
            var plain = s.Create("PlainTrigger");
            plain.Transform.Position = new Vector3(0f, 0f, -60f);
            plain.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20f, 10f, 20f) });
            Box(s, "Truck", new Vector3(40f, 0f, 40f), new Vector3(3f, 4f, 8f));
        });
        _h.Steps(1);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 0f, 2f, 40f, "Building")]      // through the building
    [InlineData(0f, 12f, 0f, 0f, 12f, 40f, null)]          // over its roof
    [InlineData(0f, 2f, 20f, 0f, 20f, 20f, "Building")]    // from inside it: blocked at once
    [InlineData(12f, 2f, 0f, 28f, 2f, 0f, "Post")]         // the post's trunk
    [InlineData(12f, 7f, 0f, 28f, 7f, 0f, null)]           // above the post
    [InlineData(-10f, 2.5f, 0f, -30f, 2.5f, 0f, null)]     // over the hedge
    [InlineData(-10f, 1f, 0f, -30f, 1f, 0f, "Hedge")]      // into the hedge
    [InlineData(0f, 12f, -30f, 0f, 2f, -30f, "Roof")]      // down through a roof that blocks the view
    [InlineData(0f, 2f, -70f, 0f, 2f, -50f, null)]         // a plain trigger does not
    [InlineData(30f, 2f, 40f, 50f, 2f, 40f, null)]         // a moving body never blocks
    public void A_line_is_blocked_only_by_what_stands_in_it(float x0, float y0, float z0, float x1, float y1, float z1, string? by)
    {
        Town();
        bool blocked = _h.Scene.Physics.Linecast(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), 0.2f, out var hit);
        Assert.Equal(by != null, blocked);
        if (by != null) Assert.Equal(by, hit.Collider.GameObject.Name);
    }

    [Fact]
    public void The_nearest_crossing_is_reported_and_an_inactive_shape_is_gone()
    {
        Town();
        var from = new Vector3(0f, 2f, 0f);
        Assert.True(_h.Scene.Physics.Linecast(from, new Vector3(0f, 2f, 40f), 0f, out var hit));
        Assert.InRange(hit.Point.Z, 13f, 15.5f); // the turned building's near face
        _h.Scene.Find("Building")!.SetActive(false);
        Assert.True(_h.Scene.Physics.Clear(from, new Vector3(0f, 2f, 40f)));
    }
}
