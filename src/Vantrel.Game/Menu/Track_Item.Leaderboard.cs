using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

public partial class Track_Item
{
    /// <summary>Makes this tile's board of the current speed class the current leaderboard.</summary>
    public void Set_Current_Leaderboard()
    {
        switch (Player_Settings.Mode_Count)
        {
            case 0:
                Player_Settings.Leaderboard = Leaderboard_50cc;
                break;
            case 1:
                Player_Settings.Leaderboard = Leaderboard_100cc;
                break;
            case 2:
                Player_Settings.Leaderboard = Leaderboard_150cc;
                break;
        }
    }
}
