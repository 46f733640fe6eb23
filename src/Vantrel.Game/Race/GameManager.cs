using Vantrel.Engine.Core;

namespace Vantrel.Game.Race;

/// <summary>
/// The configuration of one track, on the object tagged "UI_Game_Manager": its name and the times that earn medals
/// and uploads. Set by the track scene; it does nothing itself.
/// </summary>
public sealed class GameManager : Component
{
    public string Track_Name = "";
    public float Gold_Time;
    public float Silver_Time;
    public float Bronze_Time;
    public float Upload_150cc_Time;
    public float Upload_100cc_Time;
    public float Upload_50cc_Time;
}
