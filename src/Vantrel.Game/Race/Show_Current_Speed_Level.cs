using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>The speed-class label of the race display; set once when the race scene starts.</summary>
public sealed class Show_Current_Speed_Level : Component
{
    public TextWidget? Speed_Level_Text;

    public override void Awake()
    {
        if (Speed_Classes.Of(Player_Settings.Mode_Count) is { } speed_class)
        {
            Speed_Level_Text!.Text = speed_class.Label;
        }
    }
}
