using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Scenario;

namespace Curbside.Tests.Host;

/// <summary>
/// <c>expect view CAMERA clear-to NAME</c>: whether the town stands between a camera and an object;
/// <c>expect view CAMERA shows NAME OP PERCENT</c>: how much of it shows past everything drawn.
/// </summary>
public class ScenarioViewTests
{
    [Theory]
    // the camera's place (x, y), the line, what the runner saw ("" when it holds)
    [InlineData(0f, 3f, "expect view Eye clear-to Bin", "")]
    [InlineData(-20f, 3f, "expect view Eye blocked-to Bin", "")]
    [InlineData(-20f, 3f, "expect view Eye clear-to Bin", "Wall stands between Eye and Bin, at (-10.7, 2.4, 0.0)")]
    [InlineData(-20f, 30f, "expect view Eye clear-to Bin", "")]                     // over the wall
    [InlineData(0f, 3f, "expect view Eye blocked-to Bin", "nothing stands between Eye and Bin")]
    [InlineData(0f, 3f, "expect view Eye clear-to Nobody", "no object named 'Nobody' in scene 0 (Test)")]
    public void A_sightline_is_checked_against_the_shapes(float x, float y, string line, string saw)
    {
        using var game = new TestGame(s =>
        {
            var wall = s.Create("Wall");
            wall.Transform.Position = new Vector3(-10f, 3f, 0f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 6f, 20f) });
            var eye = s.Create("Eye");
            eye.Transform.Position = new Vector3(x, y, 0f);
            eye.AddComponent(new Camera());
            eye.SetActive(false); // a hidden cut-scene camera is checked where it stands
            var bin = s.Create("Bin");
            bin.Transform.Position = new Vector3(10f, 0f, 0f);
        });
        TestGame.AssertSaw(game.Play(line), saw);
    }

    [Theory]
    // whether the porch gives way, whether the camera keeps the truck in sight, the line, what the runner saw
    [InlineData(false, false, "expect view Eye shows Truck <= 5", "")]
    [InlineData(false, false, "expect view Eye shows Truck >= 90", "0.0 % of Truck shown from Eye; Porch hides the most of it, first at (-0.8, 0.8, 6.9)")]
    [InlineData(true, false, "expect view Eye shows Truck >= 90", "0.0 % of Truck shown from Eye; Porch hides the most of it, first at (-0.8, 0.8, 6.9)")]
    [InlineData(false, true, "expect view Eye shows Truck >= 90", "0.0 % of Truck shown from Eye; Porch hides the most of it, first at (-0.8, 0.8, 6.9)")]
    [InlineData(true, true, "expect view Eye shows Truck >= 90", "")]
    [InlineData(true, true, "expect view Eye shows Truck == 100", "")]
    [InlineData(true, true, "expect view Eye shows Bin >= 90", "Bin is not in the view of Eye")]
    [InlineData(true, true, "expect view Truck shows Eye >= 90", "Truck has no camera")]
    public void A_view_is_checked_against_what_is_drawn(bool givesWay, bool keep, string line, string saw)
    {
        // no shapes at all: a porch drawn between a camera and a truck, which only the drawn view sees
        using var game = new TestGame(s =>
        {
            var eye = s.Create("Eye");
            eye.Transform.Position = new Vector3(0f, 2f, 0f);
            var cam = eye.AddComponent(new Camera());
            if (keep) cam.KeepInSight = new SightBox(new Vector3(0f, 1.5f, 15f), Quaternion.Identity, new Vector3(1.25f, 1.5f, 4f));
            var truck = s.Create("Truck");
            truck.Transform.Position = new Vector3(0f, 1.5f, 15f);
            truck.Transform.LocalScale = new Vector3(2.5f, 3f, 8f);
            truck.AddComponent(new MeshRenderer());
            var porch = s.Create("Porch");
            porch.Transform.Position = new Vector3(0f, 2f, 7f);
            porch.Transform.LocalScale = new Vector3(6f, 5f, 0.2f);
            porch.AddComponent(new MeshRenderer { SeeThrough = givesWay });
            var bin = s.Create("Bin");
            bin.Transform.Position = new Vector3(0f, 0.5f, -10f); // behind the camera
            bin.AddComponent(new MeshRenderer());
        });
        TestGame.AssertSaw(game.Play(line), saw);
    }

    [Theory]
    [InlineData("expect view Eye clear-to", "expect view CAMERA")]
    [InlineData("expect view Eye sees Bin", "expect view CAMERA clear-to|blocked-to NAME")]
    [InlineData("expect view Eye shows Bin 90", "expect view CAMERA shows NAME OP PERCENT")]
    [InlineData("expect view Eye shows Bin >= 120", "'120' is not a percentage (0 to 100)")]
    [InlineData("expect view Eye shows Bin >= lots", "'lots' is not a number")]
    public void A_malformed_line_is_an_error(string line, string message)
    {
        Assert.Contains(message, Assert.Single(ScenarioParser.Parse(line).Errors).Message);
    }
}
