/*
 * Drives the car of Test_Ground through a whole race with real physics, where RaceTestScene would
 * hand over the gate entries by hand. Start_Race adds the manager, three gate volumes, the screens
 * and the race components to that ground and returns the player after one frame. The test is one
 * continuous drive, so each stage starts from the car position and race state that the stage
 * before left behind. Results are read from the player as well as from the shared Ghost_Assets and
 * Player_Settings.
 */
using System.Numerics;
using Vantrel.Engine.Input;
using Vantrel.Engine.Physics;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Race;

/// <summary>The race on the game's own car and test ground: driven through the axes, timed through real gate volumes.</summary>
public class RealCarRaceTests
{
    private static Player Start_Race(GameTestHost game)
    {
        RaceTestScene.Use_Serializer(game);
        Player_Settings.Track = "Austria_GP";
        game.Engine.Scenes.Register("Austria_GP", scene =>
        {
            // Has to come first, because the car looked up further down as "Car_1" is made here.
            Test_Ground.Build(scene);
            var manager = scene.CreateObject("Game_Manager");
            manager.Tag = "UI_Game_Manager";
            // The medal limits are set far apart so that the result does not hang on the exact lap
            // time: a lap between 8 and 60 seconds is Bronze.
            manager.AddComponent(new GameManager { Track_Name = "Austria_GP", Gold_Time = 5f, Silver_Time = 8f, Bronze_Time = 60f, Upload_50cc_Time = 1f });
            var sektoren = scene.CreateObject("Sektoren");
            sektoren.Tag = "UI_Sektoren";
            for (int i = 1; i <= 3; i++)
            {
                scene.CreateObject("S" + i, sektoren);
                var gate = scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                gate.Tag = "Sektor";
                // The gates stand at Z 60, 120 and 180; each volume is centred at height 2 and 4
                // high, so it reaches from the ground up to 4.
                gate.Transform.Position = new Vector3(0f, 2f, 60f * i);
                gate.AddComponent(new TriggerVolume { Size = new Vector3(14f, 4f, 1f) });
            }

            scene.CreateObject("Start_Collider");
            var ui = Race_Ui_Builder.Build(scene);
            var car = scene.Find("Car_1")!;
            car.AddComponent(new Player { Finish_UI = ui.Finish_UI });
            car.AddComponent<Ghost_Recorder>();
            car.AddComponent<Car_Put_Back>();
        });
        game.Engine.Scenes.LoadImmediately("Austria_GP");
        game.Host.RunFrame();
        return game.Engine.ActiveScene.Find("Car_1")!.GetComponent<Player>()!;
    }

    [Fact]
    public void The_car_driven_through_the_gates_is_timed_recorded_put_back_and_finished()
    {
        using var game = new GameTestHost();
        var player = Start_Race(game);
        var car = player.SceneObject;
        var body = car.GetComponent<RigidBody>()!;
        var putBack = car.GetComponent<Car_Put_Back>()!;

        game.Host.Input.SetAxis(InputState.Vertical, 1f);
        // Z 190 lies past the last gate. Gate "1" started the clock and gates "2" and "3" each
        // left a split, hence the two entries below. The limit of 3000 makes a stuck car fail the
        // test instead of hanging it.
        Assert.True(game.Host.RunUntil(() => car.Transform.Position.Z > 190f, 3000));
        Assert.True(player.start);
        Assert.Equal(2, player.Sektor_Time.zeiten_list.Count);
        Assert.True(player.Sektor_Time.zeiten_list[1] > player.Sektor_Time.zeiten_list[0]);
        Assert.True(Ghost_Assets.Record.isRecord);
        // Recording starts with the lap at about Z 60 and has reached about 190, so the ends lie
        // some 130 apart.
        Assert.True(Ghost_Assets.Record.position[^1].Z > Ghost_Assets.Record.position[0].Z + 100f);

        // The throttle is released first, or the car would drive off again during the 30 frames
        // before its position is checked.
        game.Host.Input.SetAxis(InputState.Vertical, 0f);
        game.Host.Input.PressKey(Key.Backspace);
        game.Host.RunFrames(30);
        Assert.Equal(1, putBack.Resets);
        Assert.Equal(180f, car.Transform.Position.Z, 0);
        Assert.True(body.Velocity.Length() < 2f, $"still moving at {body.Velocity}");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f);

        // Round the loop: back behind the start gate, and on through it.
        body.Position = new Vector3(0f, 1f, 30f);
        // Clears what speed is left, so the car sets off from rest 30 short of the start gate.
        body.Velocity = Vector3.Zero;
        game.Host.Input.SetAxis(InputState.Vertical, 1f);
        // All three gates have been passed by now, so entering gate "1" again ends the lap instead
        // of starting one.
        Assert.True(game.Host.RunUntil(() => player.finished, 3000));

        Assert.True(player.New_Record);
        // The stored record must be the exact lap time, under the key of speed class 0.
        Assert.Equal(player.Lap_Time_Count, game.Engine.Preferences.GetFloat(Pref_Keys.Round_Record("Austria_GP", 0)));
        Assert.Equal("Bronze", player.Medal);
        Assert.False(Ghost_Assets.Record.isRecord);
        Assert.Contains("Personal Best", Player_Settings.Current_Ghost_Path, StringComparison.Ordinal);
        Assert.True(File.Exists(Player_Settings.Current_Ghost_Path));
    }
}
