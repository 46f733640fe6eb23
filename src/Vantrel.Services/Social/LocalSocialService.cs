using Microsoft.Data.Sqlite;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>
/// The social service of this machine: profiles, friends and score boards kept in a SQLite file in the data
/// directory. Several profiles on one machine share the boards, so a family's times compete. All work on the file,
/// its opening included, runs on one worker thread in the order it was asked for, never on the main thread: a request
/// made right after the sign-in is answered as signed in. Each completion is handed to the main-thread queue and so
/// runs between frames; the local user as the game reads it changes only in those completions.
/// </summary>
public sealed class LocalSocialService : ISocialService, IBackgroundWork, IDisposable
{
    private readonly LocalSocialServiceOptions _options;
    private readonly Action<Action> _post;
    private readonly ILog _log;
    private readonly Func<Scene?>? _overlayScene;
    private readonly TimeProvider _clock;
    private readonly string _path;
    // One thread, in the order asked: the file takes one writer at a time, and a score submitted before a board is
    // loaded must be on that board.
    private readonly OrderedWriter _worker;
    private readonly LocalUser _user = new();
    private volatile bool _debugLogging;

    // The worker's own: the open file (null when it could not be opened) and the profile signed in on it.
    private SocialDatabase? _database;
    private UserProfile? _signedIn;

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
        _path = Path.GetFullPath(options.DatabasePath);
        _worker = new OrderedWriter(log, "leaderboard file");
        _worker.Enqueue(Open);
    }

    /// <summary>
    /// Loads SQLite and compiles the file's code on the calling thread with a database in memory, before any service
    /// exists: the start-up runs it on a pool thread while it reads the settings and takes the data directory's lock.
    /// </summary>
    public static void WarmUp() => SocialDatabase.WarmUp(new SilentLog());

    public ILocalUser LocalUser => _user;

    public string DatabasePath => _path;

    public void Activate()
    {
        _debugLogging = true;
        Debug($"local social service active on {_path}");
    }

    public void Authenticate(Action<bool> completion) => Run(SignIn, profile =>
    {
        if (profile is not null)
        {
            Show(profile);
        }

        completion(profile is not null);
    }, null);

    public void LoadFriends(Action<bool> completion)
    {
        Run(() =>
        {
            IReadOnlyList<UserProfile>? friends = null;
            return Try("load friends", d => friends = d.Friends(_signedIn!.Id)) ? friends : null;
        }, friends =>
        {
            if (friends is not null)
            {
                _user.Friends = friends;
            }

            completion(friends is not null);
        }, null);
    }

    /// <summary>The ghost is not kept: the boards of this machine trust its own runs.</summary>
    public void ReportScore(long score, string leaderboardId, ReadOnlyMemory<byte> ghost, Action<bool> completion)
    {
        // The submission's time is the moment of the finish, not of the worker's turn.
        long at = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        Run(() => Submit(score, leaderboardId, at), completion, false);
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> completion)
    {
        Run<IReadOnlyList<ScoreEntry>>(
            () => Query(leaderboardId, LeaderboardUserScope.Everyone, LeaderboardTimeScope.AllTime, null)?.Entries ?? [], completion, []);
    }

    public void LoadScores(LeaderboardQuery query, Action<bool> completion)
    {
        query.Loading = true;
        string id = query.Id;
        var users = query.UserScope;
        var time = query.TimeScope;
        var range = query.Range;
        Run(() => Query(id, users, time, range), page => Finish(query, page, completion), null);
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> completion)
    {
        // The caller may change its list once this returns.
        var ids = userIds.ToArray();
        Run<IReadOnlyList<UserProfile>>(() =>
        {
            IReadOnlyList<UserProfile> profiles = [];
            Try("load profiles", d => profiles = d.Profiles(ids));
            return profiles;
        }, completion, []);
    }

    public void ShowLeaderboardUI()
    {
        if (_overlayScene?.Invoke() is not { IsLive: true })
        {
            return;
        }

        Run(Standings, rows =>
        {
            // The scene may have changed while the file answered; the view opens over the one showing now.
            if (rows is not null && _overlayScene?.Invoke() is { IsLive: true } scene)
            {
                LeaderboardView.Open(scene, _user.UserName, rows);
            }
        }, null);
    }

    /// <summary>Waits until the work asked for so far has run and posted its completion.</summary>
    public bool WaitForPending(TimeSpan limit) => _worker.Drain(limit);

    /// <summary>Runs what is still queued (a submission of the last frames reaches the file), then closes the file.</summary>
    public void Dispose()
    {
        _worker.Enqueue(() =>
        {
            _database?.Dispose();
            _database = null;
        });
        _worker.Dispose();
    }

    private void Open()
    {
        try
        {
            var database = new SocialDatabase(_path, _log, _clock);
            database.ConfigureBoards(Distinct(_options.Boards));
            database.Recreated += OnDatabaseRecreated;
            _database = database;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Error($"leaderboards offline: {e.Message}");
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the worker and posts <paramref name="done"/> with its result; a fault of the
    /// work gives <paramref name="failed"/>, so the caller's completion always runs.
    /// </summary>
    private void Run<T>(Func<T> work, Action<T> done, T failed) => _worker.Enqueue(() =>
    {
        // Once the service has ended this runs on the caller, and without the file it fails at once.
        T result = failed;
        try
        {
            result = work();
        }
        catch (Exception e)
        {
            _log.Error($"leaderboard request failed: {e}");
        }

        _post(() => done(result));
    });

    private UserProfile? SignIn()
    {
        if (!_options.Enabled)
        {
            _log.Info("social service is switched off in the settings; not signed in");
            return null;
        }

        var configured = _options.PlayerName?.Trim();
        var name = string.IsNullOrEmpty(configured) ? _options.NameRule.Clean(_options.SystemUserName) : configured;
        if (_options.NameRule.Problem(name) is { } problem)
        {
            _log.Warning($"profile name \"{name}\" refused: {problem}");
            return null;
        }

        UserProfile? profile = null;
        return Try("sign in", d => profile = Become(d, name), signedIn: false) ? profile : null;
    }

    private UserProfile Become(SocialDatabase database, string name)
    {
        var profile = database.EnsurePlayer(name);
        database.SetFriends(profile.Id, FriendNames(profile.UserName));
        _signedIn = profile;
        Debug($"signed in as {profile.UserName}");
        return profile;
    }

    /// <summary>The profile as the game sees it; on the main thread.</summary>
    private void Show(UserProfile profile)
    {
        _user.Id = profile.Id;
        _user.UserName = profile.UserName;
        _user.Friends = [];
        _user.Authenticated = true;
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

    private bool Submit(long score, string leaderboardId, long submittedUtcMs)
    {
        bool known = false;
        bool ok = Try("submit a score", d =>
        {
            known = d.IsConfigured(leaderboardId);
            if (known)
            {
                d.AddScore(leaderboardId, _signedIn!.Id, score, submittedUtcMs);
            }
        });
        if (ok && !known)
        {
            _log.Warning($"score for unknown board \"{leaderboardId}\" dropped");
        }

        Debug($"score {score} on {leaderboardId}: {(ok && known ? "recorded" : "failed")}");
        return ok && known;
    }

    private Page? Query(string leaderboardId, LeaderboardUserScope userScope, LeaderboardTimeScope timeScope, ScoreRange? range)
    {
        var page = range ?? ScoreRange.FirstPage;
        int first = Math.Max(1, page.From);
        int count = Math.Clamp(page.Count, 0, ScoreRange.PageSize);
        Page? result = null;
        Try("load a board", d =>
        {
            if (d.IsConfigured(leaderboardId))
            {
                result = new Page(d.Ranked(leaderboardId, _signedIn!.Id, userScope == LeaderboardUserScope.FriendsOnly, timeScope, first, count));
            }
        });
        return result;
    }

    /// <summary>The leaderboard view's rows: every configured board with the player's own entry.</summary>
    private List<LeaderboardViewRow>? Standings()
    {
        var rows = new List<LeaderboardViewRow>();
        bool ok = Try("load the standings", d =>
        {
            foreach (var board in d.ConfiguredBoards)
            {
                var (_, own) = d.Ranked(board.Id, _signedIn!.Id, false, LeaderboardTimeScope.AllTime, 1, 1);
                rows.Add(new LeaderboardViewRow(board.Title, own));
            }
        });
        return ok ? rows : null;
    }

    /// <summary>
    /// Runs work on the open file, on the worker; false without a file (or, unless told, without a signed-in profile).
    /// A damaged file is replaced, any database error fails only this request.
    /// </summary>
    private bool Try(string what, Action<SocialDatabase> work, bool signedIn = true)
    {
        if (_database is null || (signedIn && _signedIn is null))
        {
            return false;
        }

        try
        {
            work(_database);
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
            _database?.Recover(reason);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Error($"leaderboard database could not be recreated: {e.Message}");
        }
    }

    /// <summary>A fresh file knows no players: the signed-in profile is made again under its name, and shown with its new id.</summary>
    private void OnDatabaseRecreated()
    {
        if (_signedIn is { } profile && _database is { } database)
        {
            var again = Become(database, profile.UserName);
            _post(() =>
            {
                if (_user.Authenticated)
                {
                    Show(again);
                }
            });
        }
    }

    private static void Finish(LeaderboardQuery query, Page? page, Action<bool> completion)
    {
        query.SetResult(page?.Entries ?? [], page?.Own);
        query.Loading = false;
        completion(page is not null);
    }

    private void Debug(string message)
    {
        if (_debugLogging)
        {
            _log.Debug(message);
        }
    }

    /// <summary>
    /// Blank ids are dropped and the first of equal ids wins. Ids compare by exact case, so "Easy"
    /// and "easy" are two boards.
    /// </summary>
    private static List<SocialBoard> Distinct(IReadOnlyList<SocialBoard> boards) =>
        boards.Where(b => !string.IsNullOrWhiteSpace(b.Id)).DistinctBy(b => b.Id, StringComparer.Ordinal).ToList();

    private sealed record Page(List<ScoreEntry> Entries, ScoreEntry? Own)
    {
        public Page((List<ScoreEntry> Entries, ScoreEntry? Own) ranked)
            : this(ranked.Entries, ranked.Own)
        {
        }
    }

    /// <summary>The warm-up's database in memory has nothing to report.</summary>
    private sealed class SilentLog : ILog
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
