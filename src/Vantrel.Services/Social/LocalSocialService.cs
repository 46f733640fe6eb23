using Microsoft.Data.Sqlite;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>
/// The social service of this machine: profiles, friends and score boards kept in a SQLite file in the data
/// directory. Several profiles on one machine share the boards, so a family's times compete. The work runs in the
/// call; its completion is handed to the main-thread queue and so runs between frames, never inside the call.
/// </summary>
public sealed class LocalSocialService : ISocialService, IDisposable
{
    private readonly LocalSocialServiceOptions _options;
    private readonly Action<Action> _post;
    private readonly ILog _log;
    private readonly Func<Scene?>? _overlayScene;
    private readonly TimeProvider _clock;
    private readonly SocialDatabase _database;
    private readonly LocalUser _user = new();
    private bool _debugLogging;

    /// <param name="post">Runs a completion on the main thread later (the engine's main-thread queue).</param>
    /// <param name="overlayScene">The scene the leaderboard view opens in (the active one).</param>
    /// <param name="clock">The time of submissions and of "today" and "this week" in the player's time zone.</param>
    public LocalSocialService(
        LocalSocialServiceOptions options, Action<Action> post, ILog log, Func<Scene?>? overlayScene = null, TimeProvider? clock = null)
    {
        _options = options;
        _post = post;
        _log = log;
        _overlayScene = overlayScene;
        _clock = clock ?? TimeProvider.System;
        _database = new SocialDatabase(options.DatabasePath, log, _clock);
        _database.ConfigureBoards(Distinct(options.Boards));
        _database.Recreated += OnDatabaseRecreated;
    }

    public ILocalUser LocalUser => _user;

    public string DatabasePath => _database.Path;

    public void Activate()
    {
        _debugLogging = true;
        Debug($"local social service active on {_database.Path}");
    }

    public void Authenticate(Action<bool> completion)
    {
        bool ok = SignIn();
        _post(() => completion(ok));
    }

    public void LoadFriends(Action<bool> completion)
    {
        bool ok = _user.Authenticated && Try(() => _user.Friends = _database.Friends(_user.Id), "load friends");
        _post(() => completion(ok));
    }

    /// <summary>The ghost is not kept: the boards of this machine trust its own runs.</summary>
    public void ReportScore(long score, string leaderboardId, ReadOnlyMemory<byte> ghost, Action<bool> completion)
    {
        bool ok = Submit(score, leaderboardId);
        _post(() => completion(ok));
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> completion)
    {
        var (ok, entries, _) = Query(leaderboardId, LeaderboardUserScope.Everyone, LeaderboardTimeScope.AllTime, null);
        IReadOnlyList<ScoreEntry> result = ok ? entries : [];
        _post(() => completion(result));
    }

    public void LoadScores(LeaderboardQuery query, Action<bool> completion)
    {
        var (ok, entries, own) = Query(query.Id, query.UserScope, query.TimeScope, query.Range);
        query.Loading = true;
        _post(() =>
        {
            query.SetResult(entries, own);
            query.Loading = false;
            completion(ok);
        });
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> completion)
    {
        IReadOnlyList<UserProfile> profiles = [];
        if (_user.Authenticated)
        {
            var ids = userIds.ToArray();
            Try(() => profiles = _database.Profiles(ids), "load profiles");
        }

        _post(() => completion(profiles));
    }

    public void ShowLeaderboardUI()
    {
        var scene = _overlayScene?.Invoke();
        if (!_user.Authenticated || scene is null || !scene.IsLive)
        {
            return;
        }

        var rows = new List<LeaderboardViewRow>();
        foreach (var board in _database.ConfiguredBoards)
        {
            var (ok, _, own) = Query(board.Id, LeaderboardUserScope.Everyone, LeaderboardTimeScope.AllTime, new ScoreRange(1, 1));
            rows.Add(new LeaderboardViewRow(board.Title, ok ? own : null));
        }

        LeaderboardView.Open(scene, _user.UserName, rows);
    }

    public void Dispose() => _database.Dispose();

    private bool SignIn()
    {
        if (!_options.Enabled)
        {
            _log.Info("social service is switched off in the settings; not signed in");
            return false;
        }

        var configured = _options.PlayerName?.Trim();
        var name = string.IsNullOrEmpty(configured) ? _options.NameRule.Clean(_options.SystemUserName) : configured;
        if (_options.NameRule.Problem(name) is { } problem)
        {
            _log.Warning($"profile name \"{name}\" refused: {problem}");
            return false;
        }

        return Try(() => Become(name), "sign in");
    }

    private void Become(string name)
    {
        var profile = _database.EnsurePlayer(name);
        _database.SetFriends(profile.Id, FriendNames(profile.UserName));
        _user.Id = profile.Id;
        _user.UserName = profile.UserName;
        _user.Friends = [];
        _user.Authenticated = true;
        Debug($"signed in as {profile.UserName}");
    }

    private List<string> FriendNames(string self)
    {
        var names = new List<string>();
        foreach (var raw in _options.Friends)
        {
            var friend = raw?.Trim() ?? string.Empty;
            if (_options.NameRule.Problem(friend) is { } problem)
            {
                _log.Warning($"friend \"{friend}\" skipped: {problem}");
            }
            else if (!string.Equals(friend, self, StringComparison.OrdinalIgnoreCase))
            {
                names.Add(friend);
            }
        }

        return names;
    }

    private bool Submit(long score, string leaderboardId)
    {
        if (!_user.Authenticated)
        {
            return false;
        }

        bool known = false;
        bool ok = Try(
            () =>
            {
                known = _database.IsConfigured(leaderboardId);
                if (known)
                {
                    _database.AddScore(leaderboardId, _user.Id, score, _clock.GetUtcNow().ToUnixTimeMilliseconds());
                }
            },
            "submit a score");
        if (ok && !known)
        {
            _log.Warning($"score for unknown board \"{leaderboardId}\" dropped");
        }

        Debug($"score {score} on {leaderboardId}: {(ok && known ? "recorded" : "failed")}");
        return ok && known;
    }

    private (bool Ok, IReadOnlyList<ScoreEntry> Entries, ScoreEntry? Own) Query(
        string leaderboardId, LeaderboardUserScope userScope, LeaderboardTimeScope timeScope, ScoreRange? range)
    {
        if (!_user.Authenticated)
        {
            return (false, [], null);
        }

        var page = range ?? ScoreRange.FirstPage;
        int first = Math.Max(1, page.From);
        int count = Math.Clamp(page.Count, 0, ScoreRange.PageSize);
        List<ScoreEntry> entries = [];
        ScoreEntry? own = null;
        bool known = false;
        bool ok = Try(
            () =>
            {
                known = _database.IsConfigured(leaderboardId);
                if (known)
                {
                    (entries, own) = _database.Ranked(
                        leaderboardId, _user.Id, userScope == LeaderboardUserScope.FriendsOnly, timeScope, first, count);
                }
            },
            "load a board");
        return (ok && known, entries, own);
    }

    /// <summary>Runs database work; a damaged file is replaced, any database error fails only this request.</summary>
    private bool Try(Action work, string what)
    {
        try
        {
            work();
            return true;
        }
        catch (SqliteException e) when (SocialDatabase.IsDamage(e))
        {
            _log.Error($"leaderboard database damaged during {what}: {e.Message}");
            RecoverQuietly(e.Message);
            return false;
        }
        catch (SqliteException e)
        {
            _log.Error($"leaderboard database failed to {what}: {e.Message}");
            return false;
        }
    }

    private void RecoverQuietly(string reason)
    {
        try
        {
            _database.Recover(reason);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Error($"leaderboard database could not be recreated: {e.Message}");
        }
    }

    /// <summary>A fresh file knows no players: the signed-in profile is made again under its name.</summary>
    private void OnDatabaseRecreated()
    {
        if (_user.Authenticated)
        {
            Become(_user.UserName);
        }
    }

    private void Debug(string message)
    {
        if (_debugLogging)
        {
            _log.Debug(message);
        }
    }

    private static List<SocialBoard> Distinct(IReadOnlyList<SocialBoard> boards) =>
        boards.Where(b => !string.IsNullOrWhiteSpace(b.Id)).DistinctBy(b => b.Id, StringComparer.Ordinal).ToList();
}
