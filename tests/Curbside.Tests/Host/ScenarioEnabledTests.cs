using Curbside.Platform;
using Curbside.Platform.Scenario;

namespace Curbside.Tests.Host;

/// <summary><c>expect enabled</c> reads a component's own switch, apart from its object's.</summary>
public class ScenarioEnabledTests
{
    [Theory]
    // the camera's switch, the object's, the line, what the runner saw ("" when it holds)
    [InlineData(true, true, "expect enabled Eye Camera true", "")]
    [InlineData(false, true, "expect enabled Eye Camera false", "")]
    [InlineData(false, true, "expect enabled Eye Camera true", "Camera on Eye is disabled")]
    [InlineData(true, true, "expect enabled Eye Camera false", "Camera on Eye is enabled")]
    [InlineData(true, false, "expect enabled Eye Camera true", "")]            // the object's state is expect active's
    [InlineData(false, true, "expect active Eye true", "")]                    // which a switched-off camera passes
    [InlineData(true, true, "expect enabled Eye Curbside.Platform.Camera true", "")]
    [InlineData(true, true, "expect enabled Eye Light true", "Eye has no Light (it has Camera, Probe)")]
    [InlineData(true, true, "expect enabled Nobody Camera true", "no object named 'Nobody' in scene 0 (Test)")]
    public void A_component_is_checked_on_its_own_object(bool cameraOn, bool objectOn, string line, string saw)
    {
        using var game = new TestGame(s =>
        {
            var eye = s.Create("Eye");
            eye.AddComponent(new Camera()).Enabled = cameraOn;
            eye.AddComponent<Probe>();
            eye.SetActive(objectOn);
        });
        TestGame.AssertSaw(game.Play(line), saw);
    }

    [Theory]
    [InlineData("expect enabled Eye Camera", "too few words")]
    [InlineData("expect enabled Eye Camera yes", "is not true or false")]
    public void A_malformed_line_is_an_error(string line, string message)
    {
        Assert.Contains(message, Assert.Single(ScenarioParser.Parse(line).Errors).Message);
    }
}
