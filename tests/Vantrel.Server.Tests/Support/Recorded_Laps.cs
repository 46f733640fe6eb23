using System.Collections.Concurrent;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Services.Serialization;

namespace Vantrel.Server.Tests.Support;

/// <summary>A lap the game's demo driver drove, as the game hands it to the social service at the finish.</summary>
internal sealed record Recorded_Lap(string Track, int Speed_Class, long Value, byte[] Ghost_File)
{
    public Ghost_Save Ghost => Ghost_Save.From_Record(Recorded_Laps.Serializer.Deserialize(Ghost_File))!;
}

/// <summary>
/// Drives real laps headless with the demo driver and keeps what the finish reports, once per track and class for
/// the whole test run. The game's state is process-wide, so laps are driven one at a time.
/// </summary>
internal static class Recorded_Laps
{
    public static readonly NrbfSerializer Serializer = new();

    private static readonly ConcurrentDictionary<(string, int), Lazy<Recorded_Lap>> Laps = new();

    public static Recorded_Lap Of(string track, int speed_class) =>
        Laps.GetOrAdd((track, speed_class), key => new Lazy<Recorded_Lap>(() => Drive(key.Item1, key.Item2))).Value;

    private static Recorded_Lap Drive(string track, int speed_class)
    {
        lock (Game_Client.One_At_A_Time)
        {
            Game_Start.Start_Fresh(new Game_Options { Autopilot = true });
            using var host = new HeadlessHost();
            Game_Platform.Attach(host.Engine);
            var reports = new Reporting_Social_Service(host.Engine.MainThread.Post);
            host.Engine.Services.Register<IObjectSerializer>(Serializer);
            host.Engine.Services.Register<ISocialService>(reports);
            Track_Scene_Builder.Register_All(host.Engine);
            Direct_Start.Prepare(host.Engine.Preferences, track, speed_class, car: 4);
            host.Engine.Scenes.LoadImmediately(track);
            var race = host.Engine.ActiveScene.Find("Car_1")!.GetComponent<Player>()!;
            if (!host.RunUntil(() => race.finished, maxFrames: 60 * 60 * 6))
            {
                throw new InvalidOperationException($"the demo driver did not finish {track} in class {speed_class}");
            }

            host.RunFrames(3);
            var (value, board, ghost) = reports.Reports.Single();
            if (board != Player_Settings.Leaderboard)
            {
                throw new InvalidOperationException($"the finish reported to {board}, not to {Player_Settings.Leaderboard}");
            }

            return new Recorded_Lap(track, speed_class, value, ghost);
        }
    }

    /// <summary>Signed in as "Kim"; keeps every score the game reports with the ghost bytes that came with it.</summary>
    private sealed class Reporting_Social_Service(Action<Action> post) : ISocialService, ILocalUser
    {
        public List<(long Value, string Board, byte[] Ghost)> Reports { get; } = [];

        public ILocalUser LocalUser => this;

        public bool Authenticated => true;

        public string UserName => "Kim";

        public string Id => "1";

        public IReadOnlyList<UserProfile> Friends => [];

        public void Activate()
        {
        }

        public void Authenticate(Action<bool> completion) => post(() => completion(true));

        public void LoadFriends(Action<bool> completion) => post(() => completion(true));

        public void ReportScore(long score, string leaderboardId, ReadOnlyMemory<byte> ghost, Action<bool> completion)
        {
            Reports.Add((score, leaderboardId, ghost.ToArray()));
            post(() => completion(true));
        }

        public void LoadScores(string leaderboardId, Action<IReadOnlyList<ScoreEntry>> completion) => post(() => completion([]));

        public void LoadScores(LeaderboardQuery query, Action<bool> completion) => post(() => completion(true));

        public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> completion) => post(() => completion([]));

        public void ShowLeaderboardUI()
        {
        }
    }
}
