namespace Vantrel.Engine.Platform;

/// <summary>
/// The online social service of the game: the local player's sign-in, friends, score boards and the service's own
/// leaderboard view. Every completion runs later on the main thread, between frames, never inside the call that
/// started it.
/// </summary>
public interface ISocialService
{
    /// <summary>The player on this machine; read its signed-in flag before every request.</summary>
    ILocalUser LocalUser { get; }

    /// <summary>Sets the client up with its default configuration and debug logging, ready for the calls below.</summary>
    void Activate();

    /// <summary>Signs in the local user; the completion gets true when the user is signed in and has a user name.</summary>
    void Authenticate(Action<bool> completion);

    /// <summary>Loads the local user's friends into <see cref="ILocalUser.Friends"/>.</summary>
    void LoadFriends(Action<bool> completion);

    /// <summary>
    /// Records <paramref name="score"/> (milliseconds, lower is better) on the board <paramref name="leaderboardId"/>.
    /// <paramref name="ghost"/> is the run's ghost file as the game writes it: a shared board accepts a time only with
    /// a ghost that backs it; a service on this machine may ignore it.
    /// </summary>
    void ReportScore(long score, string leaderboardId, ReadOnlyMemory<byte> ghost, Action<bool> completion);

    /// <summary>The all-time board over all players from rank 1: one page of at most <see cref="ScoreRange.PageSize"/> entries.</summary>
    void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> completion);

    /// <summary>Fills <paramref name="query"/> with its entries and the local user's own entry.</summary>
    void LoadScores(LeaderboardQuery query, Action<bool> completion);

    /// <summary>The profiles of <paramref name="userIds"/>, in the same order; unknown ids are left out.</summary>
    void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> completion);

    /// <summary>Opens the service's own view listing every board of the game.</summary>
    void ShowLeaderboardUI();
}
