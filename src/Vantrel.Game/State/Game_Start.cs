using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;

namespace Vantrel.Game.State;

/// <summary>The game's shared state as a new process has it, set by whoever launches the game.</summary>
public static class Game_Start
{
    /// <summary>The options of this run, as handed to the last <see cref="Start_Fresh"/>.</summary>
    public static Game_Options Options { get; private set; } = Game_Options.Defaults;

    /// <summary>
    /// Puts the shared state, the boards and the loaded ghost assets back to their first-start values and takes this
    /// run's options, so a launch in a process that launched the game before (the tests do) begins like a fresh
    /// start: no earlier sign-in, board, link, ad unit, demo driver or ghost carries over. Returns the leaderboard
    /// keys of the options that name no board of the game.
    /// </summary>
    public static IReadOnlyList<string> Start_Fresh(Game_Options? options = null)
    {
        Options = options ?? Game_Options.Defaults;
        var unknown = Leaderboard_Ids.Use(Options.Leaderboards);
        Player_Settings.Restore_Initial_Values(GPGSIds.leaderboard_netherlands);
        Ghost_Assets.Renew();
        return unknown;
    }
}
