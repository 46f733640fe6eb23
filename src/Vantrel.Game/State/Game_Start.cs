using Vantrel.Game.Ads;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;

namespace Vantrel.Game.State;

/// <summary>The game's shared state as a new process has it, set by whoever launches the game.</summary>
public static class Game_Start
{
    /// <summary>
    /// Puts the shared state, the boards and the loaded ghost assets back to their first-start values, so a launch
    /// in a process that launched the game before (the tests do) begins like a fresh start: no earlier sign-in,
    /// board, link, ad unit or ghost carries over.
    /// </summary>
    public static void Start_Fresh()
    {
        Player_Settings.Restore_Initial_Values();
        Leaderboard_Ids.Restore_Defaults();
        Ghost_Assets.Renew();
        Social_Link_Settings.Restore_Defaults();
        Ad_Unit_Ids.Restore_Defaults();
    }
}
