/*
 * Moves a rigid body through real trigger volumes and checks that the race controller receives the
 * gate entries, times the splits and ends the lap. It drives past the last gate, puts the car back
 * with a key press, and then sends it through the start gate again to finish.
 */
using System.Numerics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Race;

/// <summary>The race through real trigger volumes: the physics layer hands each gate entry to the race controller.</summary>
public class PhysicsGateTests
{
    [Fact]
    public void Driving_through_the_gate_volumes_times_the_lap_and_a_put_back_stops_the_car_at_the_last_gate()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game, gates: 3, physics: true);
        var body = race.Player.SceneObject.GetComponent<RigidBody>()!;
        var car = race.Player.Transform;

        body.Velocity = new Vector3(0f, 0f, 20f);
        Assert.True(game.Host.RunUntil(() => car.Position.Z > 65f, 300));
        Assert.True(race.Player.start);
        Assert.Equal(2, race.Player.Sektor_Time.zeiten_list.Count);
        // At 20 units a second, gates 20 units apart are about one second from each other.
        Assert.InRange(race.Player.Sektor_Time.zeiten_list[0], 0.9f, 1.15f);
        Assert.InRange(race.Player.Sektor_Time.zeiten_list[1] - race.Player.Sektor_Time.zeiten_list[0], 0.9f, 1.1f);

        game.Host.Input.PressKey(Key.Backspace);
        game.Host.RunFrame();
        // The last gate passed lies at Z 60, and the put-back must also take away the speed.
        Assert.Equal(60f, car.Position.Z, 1);
        Assert.True(body.Velocity.Length() < 0.5f);
        Assert.False(race.Player.finished);

        // Round again to the start gate.
        body.Position = new Vector3(0f, 1f, 10f);
        // Set anew because the put-back stopped the car.
        body.Velocity = new Vector3(0f, 0f, 20f);
        Assert.True(game.Host.RunUntil(() => race.Player.finished, 300));
        Assert.Equal(2, race.Player.Sektor_Time.zeiten_list.Count);
        // Moving the body by hand does not count as a reset; the key press is the one that does.
        Assert.Equal(1, race.Put_Back.Resets);
    }
}
