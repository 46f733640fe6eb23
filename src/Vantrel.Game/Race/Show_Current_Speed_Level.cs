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
        string? label = Player_Settings.Mode_Count switch
        {
            0 => "50cc",
            1 => "100cc",
            2 => "150cc",
            _ => null,
        };
        if (label is not null)
        {
            Speed_Level_Text!.Text = label;
        }
    }
}
