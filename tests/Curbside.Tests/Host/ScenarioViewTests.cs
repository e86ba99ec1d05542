using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Scenario;

namespace Curbside.Tests.Host;

/// <summary><c>expect view CAMERA clear-to NAME</c>: whether the town stands between a camera and an object.</summary>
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
    [InlineData("expect view Eye clear-to", "expect view CAMERA")]
    [InlineData("expect view Eye sees Bin", "expect view CAMERA clear-to|blocked-to NAME")]
    public void A_malformed_line_is_an_error(string line, string message)
    {
        Assert.Contains(message, Assert.Single(ScenarioParser.Parse(line).Errors).Message);
    }
}
