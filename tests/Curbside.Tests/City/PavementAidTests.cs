using System.Numerics;
using Curbside.Platform;
using Curbside.Tests.Novice;

namespace Curbside.Tests.City;

/// <summary>The heading aid settles a truck onto the street, and leaves one up on the pavement to its driver.</summary>
public class PavementAidTests
{
    [Theory]
    // where the truck runs (z of its middle: the street is -6..6, its pavement 6..9) -> the heading it ends with,
    // let go 4 degrees off the street's direction (towards the road) at a cruise
    [InlineData(-2.4f, 0f)]
    [InlineData(8.2f, 4f)]
    public void The_heading_aid_works_on_the_street_only(float z, float heading)
    {
        using var f = new StreetFixture().Street(-10f, -6f, 300f, 6f).Start(new Vector3(5f, 0f, z), 94f);
        var body = f.Truck.GameObject.GetComponent<Rigidbody>()!;
        body.Velocity = f.Truck.Transform.Forward * (30f / 3.6f);
        for (int i = 0; i < 100; i++)
        {
            f.Engine.Input.SetKey(Key.W, f.Truck.ForwardSpeed < 30f / 3.6f);
            f.Engine.Frame(GameTime.FixedStep);
        }
        Assert.InRange(MathX.YawOf(f.Truck.Transform.Rotation) - 90f, heading - 0.5f, heading + 0.5f);
    }
}
