using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;

namespace Vantrel.Game.Leaderboard;

/// <summary>
/// The game's bridge to the online leaderboards: signs the player in once per run when it is created, and offers
/// the score submission, the rank, the world record and the service's own leaderboard view to the rest of the game.
/// Nothing here waits: each request's completion later writes into the text it found when it started.
/// </summary>
public class GooglePlayScript : Component
{
    public override void Awake()
    {
        if (Player_Settings.First_Authenticate)
        {
            return;
        }

        var social = Engine.Services.TryGet<ISocialService>();
        if (social is null)
        {
            Log.Warning("no social service; leaderboards are offline");
            return;
        }

        social.Activate();
        social.Authenticate(success =>
        {
            Player_Settings.First_Authenticate = true;
            if (!success)
            {
                return;
            }

            Player_Settings.Current_Player_Name = social.LocalUser.UserName;
            loadRankOfLeaderBoard(Player_Settings.Leaderboard);
            Refresh_Ghost_Panel();
            Game_Platform.Engine.ActiveScene.FindComponent<Show_Daily_Best>()?.Show_Current_Leaderboard();
        });
    }

    /// <summary>
    /// Submits a race time in milliseconds with the run's ghost file that backs it; dropped while signed out. Once it
    /// is in, the rank and the leader shown (the finish card's) are asked again: asked before the submission had
    /// landed, they may miss this very lap.
    /// </summary>
    public static void AddScoreToLeaderboard(long time, string leaderboard_id, ReadOnlyMemory<byte> ghost = default)
    {
        var social = Signed_In_Service();
        if (social is null)
        {
            return;
        }

        social.ReportScore(time, leaderboard_id, ghost, success =>
        {
            Game_Platform.Log.Info(success ? "Update Score Success" : "Update Score Fail");
            if (success)
            {
                loadRankOfLeaderBoard(leaderboard_id);
                load_Leader(leaderboard_id);
            }
        });
    }

    /// <summary>Shows the player's all-time rank on the board in the rank text, "-" until it is known.</summary>
    public static void loadRankOfLeaderBoard(string Leaderboard_ID)
    {
        var rank_text = Text_Of(Game_Platform.Engine.ActiveScene.FindWithTag("UI_Rank_Text"));
        if (rank_text is null)
        {
            return;
        }

        rank_text.Text = "-";
        var social = Signed_In_Service();
        if (social is null)
        {
            return;
        }

        var query = new LeaderboardQuery
        {
            Id = Leaderboard_ID,
            UserScope = LeaderboardUserScope.Everyone,
            TimeScope = LeaderboardTimeScope.AllTime,
        };
        social.LoadScores(query, _ =>
        {
            if (Still_Shown(rank_text) && query.LocalUserScore is { Rank: > 0 } own)
            {
                rank_text.Text = own.Rank.ToString(CultureInfo.InvariantCulture);
            }
        });
    }

    /// <summary>Shows the board's leader as "#1 name : time" in the world-record text.</summary>
    public static void load_Leader(string Leaderboard_ID)
    {
        var record_text = Text_Of(Game_Platform.Engine.ActiveScene.Find("World_Record_Text"));
        var social = Signed_In_Service();
        if (record_text is null || social is null)
        {
            return;
        }

        social.LoadScores(Leaderboard_ID, scores =>
        {
            if (scores.Count == 0)
            {
                return;
            }

            var leader = scores[0];
            social.LoadUsers([leader.UserId], profiles =>
            {
                if (profiles.Count > 0 && Still_Shown(record_text))
                {
                    record_text.Text = "#1 " + profiles[0].UserName + " : " + Show_Time(leader.Value);
                }
            });
        });
    }

    /// <summary>Opens the service's own list of all the game's boards; nothing happens while signed out.</summary>
    public static void ShowLeaderBoard()
    {
        Signed_In_Service()?.ShowLeaderboardUI();
    }

    /// <summary>A leaderboard value in milliseconds as "mm:ss:fff".</summary>
    private static string Show_Time(float _time) => Time_Format.Milliseconds(_time);

    private static ISocialService? Signed_In_Service()
    {
        var social = Game_Platform.TryGet<ISocialService>();
        return social is { LocalUser.Authenticated: true } ? social : null;
    }

    private static TextWidget? Text_Of(SceneObject? target) =>
        target is null ? null : target.GetComponent<TextWidget>() ?? target.GetComponentInChildren<TextWidget>();

    /// <summary>A text whose scene was left, or that was removed, is not written any more.</summary>
    private static bool Still_Shown(TextWidget text) => !text.SceneObject.IsDestroyed && !text.Scene.IsUnloaded;

    /// <summary>The current-ghost panel shows the player's name, so it is shown again after a sign-in.</summary>
    private static void Refresh_Ghost_Panel()
    {
        var ghost_panel = Game_Platform.Engine.ActiveScene.FindWithTag("UI_Ghost_Panel");
        if (ghost_panel is null)
        {
            return;
        }

        ghost_panel.GetComponent<Show_Current_Ghost>()?.Show_Ghost();
    }
}
