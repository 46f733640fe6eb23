using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>
/// Watches one race for the run report: which ghost was raced (taken once the race controller has loaded it) and
/// whether the ghost car really moved. It sits on the ghost car, after the player's car in the scene, so its start
/// step runs after the race controller's.
/// </summary>
public sealed class Race_Watch : Component
{
    public string? Ghost_Name;
    public string? Ghost_Time;
    public int Ghost_Samples;
    public float Ghost_Travelled;

    private Vector3 _last;

    public override void Start()
    {
        var replay = Ghost_Assets.Replay;
        if (replay.timeStamp.Count > 0)
        {
            Ghost_Name = replay.Player_Name;
            Ghost_Time = Player_Settings.Show_Time(replay.Track_Time);
            Ghost_Samples = replay.timeStamp.Count;
        }

        _last = Transform.Position;
    }

    public override void FixedUpdate()
    {
        var now = Transform.Position;
        Ghost_Travelled += Vector3.Distance(now, _last);
        _last = now;
    }
}
