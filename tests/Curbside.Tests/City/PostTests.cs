using System.Numerics;
using Curbside.Platform;
using Curbside.Tests.Novice;

namespace Curbside.Tests.City;

/// <summary>A truck driven into a post nose-on comes round it; into a wall, it stops.</summary>
public class PostTests
{
    [Theory]
    // where the post stands across the truck's nose (metres right of its middle) -> the side it is passed on
    [InlineData(0f, -1)]     // dead centre, wheel straight: round to the right
    [InlineData(0.6f, 1)]    // right of the middle: round to the left
    [InlineData(-0.6f, -1)]  // left of the middle: round to the right
    public void A_post_hit_head_on_turns_the_truck_aside(float postRight, int passLeft)
    {
        // eastwards along z = -2.4: the truck's right is -z
        const float lane = -2.4f, postX = 40f;
        using var f = new StreetFixture().Street(-10f, -6f, 200f, 6f).Post(postX, lane - postRight).Start(new Vector3(5f, 0f, lane), 90f);
        f.Engine.Input.SetKey(Key.W, true);
        float zAtPost = float.NaN;
        for (int i = 0; i < 600 && f.Truck.Transform.Position.X < postX + 8f; i++)
        {
            f.Engine.Frame(GameTime.FixedStep);
            if (float.IsNaN(zAtPost) && f.Truck.Transform.Position.X >= postX) zAtPost = f.Truck.Transform.Position.Z;
        }
        var at = f.Truck.Transform.Position;
        Assert.True(at.X >= postX + 8f, $"the truck stands at {at} against the post at x = {postX}");
        // passed on the side away from the post: left of heading east is +z
        float postZ = lane - postRight;
        Assert.Equal(passLeft, MathF.Sign(zAtPost - postZ));
    }

    [Fact]
    public void A_wall_hit_head_on_stops_the_truck()
    {
        using var f = new StreetFixture().Street(-10f, -6f, 200f, 6f).Wall(40.5f, -2.4f, 1f, 6f).Start(new Vector3(5f, 0f, -2.4f), 90f);
        f.Engine.Input.SetKey(Key.W, true);
        for (int i = 0; i < 500; i++) f.Engine.Frame(GameTime.FixedStep);
        Assert.True(f.Truck.Transform.Position.X < 40f, $"the truck got to {f.Truck.Transform.Position} through the wall");
        Assert.True(MathF.Abs(f.Truck.ForwardSpeed) < 0.5f);
    }
}
