using System.Collections;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Game.Leaderboard;

namespace Vantrel.Game.Ads;

/// <summary>
/// The menu's row of social buttons: the game's Facebook page, Instagram profile and Discord server, the service's
/// leaderboard view, and a short message about the game shared through the platform's share sheet.
/// </summary>
public class Social_Links : Component
{
    public const string Share_Subject = "Vantrel Racing - Race Now...";
    public const string Share_Title = "Share your high score";

    public void Open_Facebook()
    {
        // The app link first; the web page as well, for a machine without the app.
        float before = Time.Time;
        Open(Social_Link_Settings.Facebook_App_Link);
        if (Time.Time - before <= 1f)
        {
            Open(Social_Link_Settings.Facebook_Page_URL);
        }
    }

    public void Open_Instagram() => Open(Social_Link_Settings.Instagram_URL);

    public void Open_Discord() => Open(Social_Link_Settings.Discord_URL);

    public void Open_Leaderboard() => GooglePlayScript.ShowLeaderBoard();

    public void Share_Links() => StartRoutine(ShareTextInAnroid());

    private IEnumerator ShareTextInAnroid()
    {
        var share_sheet = Engine.Services.TryGet<IShareSheet>();
        if (share_sheet is null)
        {
            yield break;
        }

        var intent = new ShareIntent();
        intent.SetAction(ShareIntent.ActionSend);
        intent.SetType("text/plain");
        intent.PutExtra(ShareIntent.ExtraSubject, Share_Subject);
        intent.PutExtra(ShareIntent.ExtraText, Social_Link_Settings.Game_Web_Page_URL);
        // The platform's share sheet stands in for the running activity that starts the chooser.
        var chooser = ShareIntent.CreateChooser(intent, Share_Title);
        share_sheet.StartActivity(chooser);
    }

    private void Open(string link) => Engine.Services.TryGet<ILinkOpener>()?.OpenUrl(link);
}
