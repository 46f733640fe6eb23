using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Leaderboard;

/// <summary>
/// The names of the day's top three on one board, in rank order. Loaded when the menu starts and again when the
/// sign-in completes; profiles may arrive in any order, so each name goes into its own place.
/// </summary>
public class Show_Daily_Best : Component
{
    public string Leaderboard_ID = "";
    public TextWidget? Leader_Text;

    public override void Start() => Show_Current_Leaderboard();

    public void Show_Current_Leaderboard()
    {
        var social = Engine.Services.TryGet<ISocialService>();
        if (social is null || !social.LocalUser.Authenticated)
        {
            return;
        }

        var query = new LeaderboardQuery
        {
            Id = Leaderboard_ID,
            UserScope = LeaderboardUserScope.Everyone,
            TimeScope = LeaderboardTimeScope.Today,
            Range = new ScoreRange(1, 3),
        };
        social.LoadScores(query, _ =>
        {
            var scores = query.Scores;
            var names = new string?[scores.Count];
            for (int i = 0; i < scores.Count; i++)
            {
                int place = i;
                social.LoadUsers([scores[i].UserId], profiles =>
                {
                    if (profiles.Count == 0 || Leader_Text is null || SceneObject.IsDestroyed || Scene.IsUnloaded)
                    {
                        return;
                    }

                    names[place] = profiles[0].UserName;
                    Leader_Text.Text = string.Join(" / ", names.Where(n => n is not null));
                });
            }
        });
    }
}
