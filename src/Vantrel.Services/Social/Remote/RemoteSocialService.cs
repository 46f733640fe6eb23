/*
 * Turns the game's social calls into requests to a leaderboard server and the answers into
 * callbacks. Public methods copy what they need on the caller's thread, hand the network part to
 * Run, and Run passes the result to the callback through the post delegate. Authenticate has to
 * succeed first: its callback stores the token, and until then the other calls answer with a
 * failure or nothing, without touching the network. The token and the user are written only inside
 * such posted callbacks, not by the background work. An exception in the background work, such as
 * one for a missing JSON property, becomes that call's failure value in Run.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social.Remote;

/// <summary>
/// The social service over a leaderboard server many players share (vantrel-server). The first start registers the
/// player's name and keeps the token in the data directory; later starts sign in with it. Requests run off the main
/// thread; every completion is posted to the main-thread queue. Without an answer from the server the player is not
/// signed in (the screens say "Offline") and a finish's score is dropped.
/// </summary>
public sealed class RemoteSocialService : ISocialService, IDisposable
{
    private readonly RemoteSocialServiceOptions _options;
    private readonly Action<Action> _post;
    private readonly ILog _log;
    private readonly Func<Scene?>? _overlayScene;
    private readonly TimeProvider _clock;
    private readonly LeaderboardClient _client;
    /// <summary>
    /// Cancelled in Dispose. Its token ends requests still under way and tells Run to keep quiet
    /// about the failures that causes.
    /// </summary>
    private readonly CancellationTokenSource _ending = new();
    private readonly RemoteUser _user = new();
    /// <summary>
    /// Null until a sign-in succeeds. Methods copy it to a local before starting work, so one
    /// operation keeps one token throughout. A later sign-in that fails leaves it in place.
    /// </summary>
    private string? _token;
    /// <summary>
    /// Set by Activate; until then Debug drops its messages.
    /// </summary>
    private bool _debugLogging;

    /// <param name="post">Runs a completion on the main thread later (the engine's main-thread queue).</param>
    /// <param name="overlayScene">The scene the leaderboard view opens in (the active one).</param>
    /// <param name="clock">The time of submissions, and the player's offset from UTC for "today" and "this week".</param>
    /// <param name="handler">The HTTP stack; tests put a failing one in.</param>
    public RemoteSocialService(
        RemoteSocialServiceOptions options, Action<Action> post, ILog log, Func<Scene?>? overlayScene = null, TimeProvider? clock = null,
        HttpMessageHandler? handler = null)
    {
        _options = options;
        _post = post;
        _log = log;
        _overlayScene = overlayScene;
        _clock = clock ?? TimeProvider.System;
        _client = new LeaderboardClient(options, handler);
    }

    public ILocalUser LocalUser => _user;

    public void Activate()
    {
        _debugLogging = true;
        Debug($"leaderboard server {_options.Server}");
    }

    /// <summary>
    /// SignInAsync decides the outcome in the background and this callback applies it. A null token
    /// is the one mark of failure. SignInProblem is written either way, so a success replaces an
    /// earlier problem with the empty string.
    /// </summary>
    public void Authenticate(Action<bool> completion) => Run(SignInAsync, signIn =>
    {
        _user.SignInProblem = signIn.Problem;
        if (signIn.Token is not null)
        {
            _token = signIn.Token;
            _user.Id = signIn.Id;
            _user.UserName = signIn.Name;
            // Friends of an earlier sign-in are not carried over; LoadFriends fills the list.
            _user.Friends = [];
            _user.Authenticated = true;
            Debug($"signed in to the leaderboard server as {signIn.Name}");
        }

        // Runs last, so the caller's callback already sees the new user and can start calls that
        // need the token.
        completion(signIn.Token is not null);
    }, new SignIn(null, "", "", "The leaderboard server cannot be reached."));

    public void LoadFriends(Action<bool> completion)
    {
        var token = _token;
        if (token is null)
        {
            // Posted rather than called here, so the caller gets a refusal by the same route as a
            // real answer.
            _post(() => completion(false));
            return;
        }

        Run(async cancel =>
        {
            // The lambda builds a new message per attempt because an HttpRequestMessage cannot be
            // sent twice. The path has no leading slash, so it is added to a server address that
            // has a path of its own instead of replacing that path.
            var answer = await _client.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "v1/players/me/friends"), token, retry: true, cancel);
            // An OK without a JSON body makes Value throw; Run catches that and the result is
            // null, as for a refusal.
            return answer.Is(HttpStatusCode.OK) ? Friends(answer.Body!.Value) : null;
        }, friends =>
        {
            // On failure the list loaded earlier stays.
            if (friends is not null)
            {
                _user.Friends = friends;
            }

            completion(friends is not null);
        }, null);
    }

    public void ReportScore(long score, string leaderboardId, ReadOnlyMemory<byte> ghost, Action<bool> completion)
    {
        var token = _token;
        if (token is null)
        {
            _post(() => completion(false));
            return;
        }

        // The caller may reuse its buffer once this returns.
        var file = ghost.ToArray();
        // Taken once, before the background work starts, so retries carry the same finish time
        // however long they take. The Z is literal text and holds because GetUtcNow has offset
        // zero.
        var finished = _clock.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        var path = $"v1/boards/{Uri.EscapeDataString(leaderboardId)}/scores?scripted={(_options.Scripted ? "true" : "false")}"
            + $"&finishedUtc={Uri.EscapeDataString(finished)}&value={score.ToString(CultureInfo.InvariantCulture)}";
        Run(async cancel =>
        {
            // A retry of a score that did land only repeats it: a player's best counts once.
            var answer = await _client.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, path) { Content = Ghost(file) }, token, retry: true, cancel);
            // Only 201 counts as recorded; another status, or no answer, is logged and reported as
            // false.
            if (!answer.Is(HttpStatusCode.Created))
            {
                _log.Warning($"score {score} on {leaderboardId} not taken by the leaderboard server: {answer.Reason}");
                return false;
            }

            Debug($"score {score} on {leaderboardId} recorded");
            return true;
        }, completion, false);
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> completion)
    {
        var token = _token;
        if (token is null)
        {
            _post(() => completion([]));
            return;
        }

        // A failed load and an empty board both reach the caller as an empty list; the query
        // overload below tells them apart.
        Run(async cancel => (await PageAsync(token, leaderboardId, "all", false, ScoreRange.FirstPage, cancel))?.Entries ?? [], completion, []);
    }

    public void LoadScores(LeaderboardQuery query, Action<bool> completion)
    {
        var token = _token;
        // Set before the token check because both ways out go through Finish, which clears it.
        query.Loading = true;
        if (token is null)
        {
            _post(() => Finish(query, null, completion));
            return;
        }

        string scope = query.TimeScope switch
        {
            LeaderboardTimeScope.Today => "today",
            LeaderboardTimeScope.Week => "week",
            _ => "all",
        };
        var range = query.Range ?? ScoreRange.FirstPage;
        // Brings the caller's range within bounds: From 0 becomes 1, Count 0 becomes 1, and a
        // Count above PageSize becomes PageSize.
        var page = new ScoreRange(Math.Max(1, range.From), Math.Clamp(range.Count, 1, ScoreRange.PageSize));
        // The query's values are copied here because the request is built on another thread, while
        // the caller may still change the query.
        string id = query.Id;
        bool friends = query.UserScope == LeaderboardUserScope.FriendsOnly;
        Run(cancel => PageAsync(token, id, scope, friends, page, cancel), result => Finish(query, result, completion), null);
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> completion)
    {
        var token = _token;
        // Copied to an array so the background work does not read the caller's list. Blank ids are
        // dropped, and if none remain no request is made.
        var ids = userIds.Where(id => !string.IsNullOrWhiteSpace(id)).ToArray();
        if (token is null || ids.Length == 0)
        {
            _post(() => completion([]));
            return;
        }

        Run<IReadOnlyList<UserProfile>>(async cancel =>
        {
            var found = new Dictionary<string, UserProfile>(StringComparer.Ordinal);
            // Asks for each id once, at most 100 per request: 250 different ids make three
            // requests of 100, 100 and 50.
            foreach (var chunk in ids.Distinct(StringComparer.Ordinal).Chunk(100))
            {
                // Ids are escaped before joining, so a comma inside one becomes %2C and cannot
                // split it in two.
                var path = "v1/players?ids=" + string.Join(",", chunk.Select(Uri.EscapeDataString));
                var answer = await _client.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, path), token, retry: true, cancel);
                if (!answer.Is(HttpStatusCode.OK))
                {
                    // One failed chunk discards those already found, so the caller does not take a
                    // partial list for the full one.
                    return [];
                }

                foreach (var player in answer.Body!.Value.GetProperty("players").EnumerateArray())
                {
                    var profile = new UserProfile(player.GetProperty("id").GetString()!, player.GetProperty("name").GetString()!);
                    found[profile.Id] = profile;
                }
            }

            // Follows the order asked for, repeats included, and leaves out ids the server did not
            // return: b, a, b, x with x unknown gives b, a, b.
            return [.. ids.Where(found.ContainsKey).Select(id => found[id])];
        }, completion, []);
    }

    public void ShowLeaderboardUI()
    {
        var token = _token;
        // Also covers a missing scene delegate and a null scene. Nothing is requested when there
        // is nowhere to show the view.
        if (token is null || _overlayScene?.Invoke() is not { IsLive: true })
        {
            return;
        }

        Run(async cancel =>
        {
            var answer = await _client.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "v1/players/me/standings"), token, retry: true, cancel);
            if (!answer.Is(HttpStatusCode.OK))
            {
                _log.Warning($"leaderboard view: {answer.Reason}");
                return null;
            }

            var own = new Dictionary<string, ScoreEntry>(StringComparer.Ordinal);
            foreach (var standing in answer.Body!.Value.GetProperty("standings").EnumerateArray())
            {
                var board = standing.GetProperty("board").GetString()!;
                // A rank too large for an int throws here instead of wrapping round; Run then
                // yields null and the view does not open.
                own[board] = new ScoreEntry(board, standing.GetProperty("value").GetInt64(), _user.Id, checked((int)standing.GetProperty("rank").GetInt64()));
            }

            return own;
        }, own =>
        {
            // The scene may have changed while the server answered; the view opens over the one showing now.
            if (own is null || _overlayScene?.Invoke() is not { IsLive: true } scene)
            {
                return;
            }

            // The options decide which boards appear and in what order. A board without a standing
            // gets a null entry; a standing for a board not listed is ignored.
            var rows = _options.Boards.Select(b => new LeaderboardViewRow(b.Title, own.GetValueOrDefault(b.Id))).ToList();
            LeaderboardView.Open(scene, _user.UserName, rows);
        }, null);
    }

    public void Dispose()
    {
        // Cancelled before the source is disposed, since Cancel throws on a disposed one.
        // Background work is not waited for and may still post its callback afterwards. Calls that
        // reach Run must not follow, as reading the source's token would then throw.
        _ending.Cancel();
        _client.Dispose();
        _ending.Dispose();
    }

    /// <summary>
    /// Tries in order: the switch in the settings, the name rule, the stored token, a new
    /// registration. It only returns its result; Authenticate's callback stores it.
    /// </summary>
    private async Task<SignIn> SignInAsync(CancellationToken cancel)
    {
        if (!_options.Enabled)
        {
            _log.Info("social service is switched off in the settings; not signed in");
            // The problem stays empty: being switched off is a choice, not a fault to show.
            return new SignIn(null, "", "", "");
        }

        var configured = _options.PlayerName?.Trim();
        // A configured name is only trimmed, so an unacceptable one is refused with a reason
        // instead of being silently altered. Only the system user name is cleaned.
        var name = string.IsNullOrEmpty(configured) ? _options.NameRule.Clean(_options.SystemUserName) : configured;
        if (_options.NameRule.Problem(name) is { } problem)
        {
            _log.Warning($"profile name \"{name}\" refused: {problem}");
            return new SignIn(null, "", "", problem);
        }

        // The file counts only for this server and name (ignoring case), so changing either in the
        // settings leads to a registration.
        if (TokenFile.Read(_options.TokenPath, _options.Server, name, _log) is { } stored)
        {
            var me = await _client.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "v1/players/me"), stored, retry: true, cancel);
            if (me.Is(HttpStatusCode.OK))
            {
                return await Signed(me.Body!.Value, stored, cancel);
            }

            // Only 401 says the token is unknown. After a timeout or a 5xx the file must stay:
            // without it the next start would try to register a name the server may already hold.
            if (!me.Is(HttpStatusCode.Unauthorized))
            {
                _log.Warning($"leaderboard server offline: {me.Reason}");
                return new SignIn(null, "", "", "The leaderboard server cannot be reached.");
            }

            // A server that lost its players, or another server at the same address: register again.
            _log.Warning("the leaderboard server does not know the stored token; registering again");
            TokenFile.Delete(_options.TokenPath);
        }

        // Only once: a registration that landed without its answer would make the retry's name "taken".
        var created = await _client.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, "v1/players") { Content = JsonContent.Create(new { name }) }, null, retry: false, cancel);
        if (created.Is(HttpStatusCode.Created))
        {
            var token = created.Body!.Value.GetProperty("token").GetString()!;
            try
            {
                // Written before Signed goes on, so that if a later step throws, the next start
                // can still sign in with this token.
                TokenFile.Write(_options.TokenPath, _options.Server, name, token);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"leaderboard token could not be kept in {_options.TokenPath}; the name is signed in for this run only: {e.Message}");
            }

            return await Signed(created.Body!.Value, token, cancel);
        }

        if (created.Is(HttpStatusCode.Conflict))
        {
            _log.Warning($"the name \"{name}\" is taken on the leaderboard server; choose another in Settings");
            return new SignIn(null, "", "", $"The name \"{name}\" is taken on the leaderboard server. Choose another.");
        }

        _log.Warning($"leaderboard server did not register \"{name}\": {created.Reason}");
        // A 400 is about the name, which the player can change; the rest is reported as the server
        // being out of reach.
        return new SignIn(null, "", "", created.Status == HttpStatusCode.BadRequest
            ? $"The leaderboard server refused the name \"{name}\"."
            : "The leaderboard server cannot be reached.");
    }

    /// <summary>Signed in: the friends of the settings are handed to the server, which makes the friends scope.</summary>
    private async Task<SignIn> Signed(JsonElement player, string token, CancellationToken cancel)
    {
        var id = player.GetProperty("id").GetString()!;
        // The server's spelling of the name is what the user shows and what the friends are
        // compared with.
        var name = player.GetProperty("name").GetString()!;
        var friends = new List<string>();
        foreach (var raw in _options.Friends)
        {
            var friend = raw?.Trim() ?? string.Empty;
            if (_options.NameRule.Problem(friend) is { } problem)
            {
                _log.Warning($"friend \"{friend}\" skipped: {problem}");
            }
            else if (!string.Equals(friend, name, StringComparison.OrdinalIgnoreCase))
            {
                // The player's own name, in whatever case, is left out without a warning.
                friends.Add(friend);
            }
        }

        // Sends the whole list, even an empty one. Repeating it is harmless, hence the retry.
        var put = await _client.SendAsync(
            () => new HttpRequestMessage(HttpMethod.Put, "v1/players/me/friends") { Content = JsonContent.Create(new { names = friends }) }, token, retry: true, cancel);
        // Logged only: the sign-in stands without the friends.
        if (!put.Is(HttpStatusCode.OK))
        {
            _log.Warning($"friends not handed to the leaderboard server: {put.Reason}");
        }

        return new SignIn(token, id, name, "");
    }

    private async Task<Page?> PageAsync(string token, string board, string scope, bool friends, ScoreRange range, CancellationToken cancel)
    {
        var now = _clock.GetUtcNow();
        // The offset at this moment, so daylight saving is included: +05:30 gives 330, three hours
        // behind UTC gives -180.
        int offset = (int)Math.Round(_clock.LocalTimeZone.GetUtcOffset(now).TotalMinutes);
        var path = $"v1/boards/{Uri.EscapeDataString(board)}/scores?scope={scope}&friends={(friends ? "true" : "false")}&start=top"
            + string.Create(CultureInfo.InvariantCulture, $"&from={range.From}&count={range.Count}&utcOffsetMinutes={offset}");
        var answer = await _client.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, path), token, retry: true, cancel);
        if (!answer.Is(HttpStatusCode.OK))
        {
            _log.Warning($"board {board} not loaded: {answer.Reason}");
            return null;
        }

        var body = answer.Body!.Value;
        var entries = body.GetProperty("scores").EnumerateArray().Select(row => Entry(board, row)).ToList();
        // The property must be present, but may be JSON null when the player has no row; own is
        // then null.
        var own = body.GetProperty("player") is { ValueKind: JsonValueKind.Object } player ? Entry(board, player) : null;
        return new Page(entries, own);
    }

    private static ScoreEntry Entry(string board, JsonElement row) =>
        new(board, row.GetProperty("value").GetInt64(), row.GetProperty("playerId").GetString()!, checked((int)row.GetProperty("rank").GetInt64()));

    /// <summary>
    /// Entries whose id is not a string, such as null, are left out, since a profile needs one.
    /// </summary>
    private static List<UserProfile> Friends(JsonElement body) =>
    [
        .. body.GetProperty("friends").EnumerateArray()
            .Where(f => f.GetProperty("id").ValueKind == JsonValueKind.String)
            .Select(f => new UserProfile(f.GetProperty("id").GetString()!, f.GetProperty("name").GetString()!)),
    ];

    /// <summary>
    /// Results go in before Loading is cleared and the callback comes last, so it sees a finished
    /// query. A null page means failure: empty entries and false. An empty board gives empty
    /// entries too, but true.
    /// </summary>
    private static void Finish(LeaderboardQuery query, Page? page, Action<bool> completion)
    {
        query.SetResult(page?.Entries ?? [], page?.Own);
        query.Loading = false;
        completion(page is not null);
    }

    /// <summary>
    /// Called anew for each attempt, because the client disposes the request, and its content with
    /// it, after sending. The byte array is shared between attempts.
    /// </summary>
    private static ByteArrayContent Ghost(byte[] file)
    {
        var content = new ByteArrayContent(file);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        return content;
    }

    /// <summary>
    /// Runs <paramref name="work"/> off the main thread and posts <paramref name="done"/> with its result; an answer
    /// of the wrong shape counts as no answer and gets <paramref name="failed"/>.
    /// </summary>
    private void Run<T>(Func<CancellationToken, Task<T>> work, Action<T> done, T failed)
    {
        // Read on the caller's thread, since the source may be disposed before the task starts; a
        // token already taken can still be checked.
        var cancel = _ending.Token;
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work(cancel).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever the server sent, the caller's completion runs: a page of the wrong shape is no page.
                if (!cancel.IsCancellationRequested)
                {
                    _log.Warning($"leaderboard server answered in an unexpected shape: {e.GetType().Name}");
                }

                result = failed;
            }

            // Outside the try, so an exception from posting is not logged as a bad answer.
            _post(() => done(result));
        });
    }

    private void Debug(string message)
    {
        if (_debugLogging)
        {
            _log.Debug(message);
        }
    }

    /// <summary>
    /// Token is null when not signed in. Problem is the text for the player, empty on success or
    /// when switched off.
    /// </summary>
    private sealed record SignIn(string? Token, string Id, string Name, string Problem);

    /// <summary>
    /// Own is the player's own row, separate from the entries of the page asked for.
    /// </summary>
    private sealed record Page(List<ScoreEntry> Entries, ScoreEntry? Own);
}
