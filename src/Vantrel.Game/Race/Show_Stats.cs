using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>One medal panel of the race display: how often the medal was won, its points and the time to beat.</summary>
public sealed class Show_Stats : Component
{
    public TextWidget? Count;
    public TextWidget? to_Beat;
    public TextWidget? Points;

    public void Set_Stats(int count, int points, float to_beat)
    {
        Count!.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Points!.Text = "+ " + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        to_Beat!.Text = Player_Settings.Show_Time(to_beat);
    }
}
