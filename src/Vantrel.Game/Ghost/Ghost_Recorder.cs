using Vantrel.Engine.Core;
using Vantrel.Game.Race;

namespace Vantrel.Game.Ghost;

/// <summary>
/// Records the player's car into the record ghost: one sample of time, position and rotation per physics step while
/// the race controller has recording switched on.
/// </summary>
public sealed class Ghost_Recorder : Component
{
    public Ghost? ghost;
    private float timerValue;

    public override void Awake()
    {
        ghost ??= Ghost_Assets.Record;

        // The record ghost outlives scenes: a run left before its finish, or finished without a record, is still
        // recording, and must not run on into this scene's run.
        if (ghost!.isRecord)
        {
            ghost.ResetData();
            timerValue = 0f;
        }
    }

    /// <summary>
    /// Room for half as many samples again as a bronze lap takes, so that the lists never grow mid-race: each
    /// doubling copied the whole run so far.
    /// </summary>
    public override void Start()
    {
        var manager = Scene.FindWithTag("UI_Game_Manager")?.GetComponent<GameManager>();
        if (manager is not null && manager.Bronze_Time > 0f)
        {
            ghost!.Reserve((int)(manager.Bronze_Time / Time.FixedDeltaTime * 1.5f));
        }
    }

    public override void FixedUpdate()
    {
        if (!ghost!.isRecord)
        {
            return;
        }

        timerValue += Time.UnscaledDeltaTime;
        ghost.timeStamp.Add(timerValue);
        ghost.position.Add(Transform.Position);
        ghost.rotation.Add(Transform.EulerAngles);
    }
}
