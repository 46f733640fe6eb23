using System.Collections;
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Ads;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>
/// The buttons that change scenes: play and restart load the selected track, the menu button goes back; the track
/// scenes and the menu load in the background and switch over once ready, the small scenes at once.
/// </summary>
public sealed class ButtonHandler : Component
{
    public Canvas? Ads_UI;
    public AsyncSceneLoad? asyncOperation;

    private SceneObject? _ads_dialog;

    public void Load_Track() => LoadLevel();

    public void Restart() => LoadLevel();

    /// <summary>
    /// Loads the selected track. The current ghost is read again for that track and class first: the race loads the
    /// ghost the mirror fields name, and they must never still name another track's ghost.
    /// </summary>
    public void LoadLevel()
    {
        Select_Ghost_Manager.Read_Choice();
        StartRoutine(LoadAsyncScene(Player_Settings.Track));
    }

    public void Menu() => StartRoutine(LoadAsyncScene(Menu_Scene_Builder.Scene_Name));

    public void Settings() => Engine.Scenes.LoadScene(Settings_Scene_Builder.Scene_Name);

    public void Ghost_Download() => Engine.Scenes.LoadScene(Ghost_Download_Scene_Builder.Scene_Name);

    public void QuitApp() => Engine.Application.Quit();

    public void ShowLeaderBoard() => GooglePlayScript.ShowLeaderBoard();

    /// <summary>Opens the dialog that offers 500 points for watching an advertisement.</summary>
    public void Load_Ads_for_Points()
    {
        // One dialog at a time: a second one would find the first one's objects by name and lose its reward.
        if (_ads_dialog is { IsDestroyed: false })
        {
            return;
        }

        _ads_dialog = Instantiate(Ads_UI!.SceneObject);
        Scene.Find("Restart_Text")!.GetComponent<TextWidget>()!.Text = "Show Ads for 500 Points ?";
        Scene.Find("BTN_Show_Ads")!.GetComponent<GoogleAdsScript>()!.Get_Points = true;
    }

    public IEnumerator LoadAsyncScene(string scene_name)
    {
        yield return null;
        asyncOperation = Engine.Scenes.LoadSceneAsync(scene_name);
        asyncOperation.AllowSceneActivation = false;
        while (!asyncOperation.IsDone)
        {
            if (asyncOperation.Progress >= 0.9f)
            {
                asyncOperation.AllowSceneActivation = true;
            }

            yield return null;
        }
    }
}
