/*
 * Runs two trucks in one city for two seconds, the player's on a held key and the other on a
 * script with fixed throttle, brake and steer. Positions and yaw are read before the run, and the
 * travel along the starting heading is then reduced to a sign and compared with the row. Every row
 * sends the two trucks different ways, so input leaking from one to the other would show as a
 * wrong sign.
 */
using System.Numerics;
using Curbside.Scenes;
using Curbside.Platform;
using Curbside.Platform.Vehicle;

namespace Curbside.Tests.City;

/// <summary>Each truck follows the driver its scene gave it: the player's controls or a script.</summary>
public class DriverSeamTests
{
    [Theory]
    // player's key, script's throttle, brake, steer: which way each truck goes (+1 forwards, -1 backwards, 0 stays)
    [InlineData(Key.W, 0f, 1f, 0f, 1, -1)]
    [InlineData(Key.None, 1f, 0f, 0f, 0, 1)]
    [InlineData(Key.S, 1f, 0f, -1f, -1, 1)]
    public void Two_trucks_one_by_the_player_one_by_a_script_each_move_as_told(Key playerKey, float throttle, float brake, float steer, int playerWay, int scriptWay)
    {
        using var w = new CityWorld();
        var player = w.Truck;
        var other = w.Gm.Araclar[1];
        other.SetActive(true);
        var script = new ScriptedDriver { Throttle = throttle, Brake = brake, Steer = steer };
        other.GetComponent<VehicleController>()!.Driver = script;
        w.Place(CityScene.StartPosition, 90f);
        other.Transform.LocalPosition = new Vector3(CityScene.BlockMidX(2), 0f, 63f);
        other.Transform.LocalRotation = MathX.Yaw(270f);
        w.Steps(1);
        var p0 = player.Transform.Position;
        var o0 = other.Transform.Position;
        float otherYaw0 = MathX.YawOf(other.Transform.Rotation);

        if (playerKey != Key.None) w.Key(playerKey, true);
        w.Seconds(2);

        float Way(Vector3 from, Vector3 to, Vector3 heading)
        {
            // The dot product keeps the part of the move along the starting heading, so 3 m
            // backwards gives -3 and then -1. Less than half a metre counts as staying put.
            float d = Vector3.Dot(to - from, heading);
            return MathF.Abs(d) < 0.5f ? 0 : MathF.Sign(d);
        }
        Assert.Equal(playerWay, Way(p0, player.Transform.Position, Heading(90f)));
        Assert.Equal(scriptWay, Way(o0, other.Transform.Position, Heading(270f)));
        // only the script's steering turns the scripted truck
        float turned = MathF.IEEERemainder(MathX.YawOf(other.Transform.Rotation) - otherYaw0, 360f);
        // The remainder folds the change into -180 to 180, so a yaw going from 270 to -92 reads as
        // -2, not -362.
        if (steer == 0f) Assert.InRange(turned, -0.5f, 0.5f);
        else Assert.True(turned < -2f, $"turned {turned}");
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    private static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));
}
