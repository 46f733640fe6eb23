namespace Vantrel.Game.Ghost;

/// <summary>
/// The game's two ghosts, which outlive every scene: the record ghost that the player's car fills during a race,
/// and the replay ghost that the chosen ghost file is loaded into.
/// </summary>
public static class Ghost_Assets
{
    public static Ghost Record { get; private set; } = new();

    public static Ghost Replay { get; private set; } = new();

    /// <summary>Fresh ghosts, as a new process has them (tests run many "processes" in one).</summary>
    internal static void Renew()
    {
        Record = new Ghost();
        Replay = new Ghost();
    }
}
