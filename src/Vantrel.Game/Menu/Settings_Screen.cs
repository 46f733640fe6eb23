using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>
/// The desktop settings beside quality and ghost style: the player name (used from the next start, as the sign-in
/// runs once per run), the volume, fullscreen, and clearing the selected track's records after asking.
/// Each change is kept in the preferences, which take precedence over the settings file.
/// </summary>
public class Settings_Screen : Component
{
    public const float Volume_Step = 0.1f;

    public TextEntryWidget? Name_Entry;
    public TextWidget? Name_Status;
    public TextWidget? Volume_Text;
    public TextWidget? Fullscreen_Text;
    public TextWidget? Reset_Status;
    public SceneObject? Reset_Confirm;
    public Reset_Records? Records;

    public override void Awake()
    {
        // As the menu does: the settings may be the first scene of a run.
        Player_Settings.Quality_Index = Engine.Quality.Level;
        Player_Settings.Ghost_Style = Preferences.GetInt(Pref_Keys.Ghost_Style);
        string stored = Preferences.GetString(Pref_Keys.Player_Name);
        Name_Entry!.Text = stored.Length > 0 ? stored : Player_Settings.Current_Player_Name;
        // A name taken on a shared leaderboard server is said here, where another can be chosen.
        var sign_in_problem = Engine.Services.TryGet<ISocialService>()?.LocalUser.SignInProblem;
        Name_Status!.Text = string.IsNullOrEmpty(sign_in_problem) ? "Used from the next start." : sign_in_problem + " Used from the next start.";
        Show_Volume();
        Show_Fullscreen();
        Reset_Confirm!.SetActive(false);
        Reset_Status!.Text = "Clears the best times, splits and medals of " + Player_Settings.Track + ".";
    }

    public void Save_Name(string name)
    {
        var problem = Player_Name_Rules.Problem(name);
        if (problem is not null)
        {
            Name_Status!.Text = problem;
            return;
        }

        Preferences.SetString(Pref_Keys.Player_Name, name.Trim());
        Name_Status!.Text = "Saved: " + name.Trim() + ". Used from the next start.";
    }

    public void Save_Name_From_Entry() => Save_Name(Name_Entry!.Text);

    public void Volume_Down() => Set_Volume(Engine.Application.MasterVolume - Volume_Step);

    public void Volume_Up() => Set_Volume(Engine.Application.MasterVolume + Volume_Step);

    public void Toggle_Fullscreen()
    {
        bool full = Engine.Application.WindowMode != WindowMode.Fullscreen;
        Engine.Application.WindowMode = full ? WindowMode.Fullscreen : WindowMode.Windowed;
        Preferences.SetInt(Pref_Keys.Fullscreen, full ? 1 : 2);
        Show_Fullscreen();
    }

    public void Ask_Reset() => Reset_Confirm!.SetActive(true);

    public void Cancel_Reset() => Reset_Confirm!.SetActive(false);

    public void Confirm_Reset()
    {
        Records!.Clear();
        Reset_Confirm!.SetActive(false);
        Reset_Status!.Text = "The records of " + Player_Settings.Track + " were cleared.";
    }

    private void Set_Volume(float volume)
    {
        // Whole steps, so that ten presses reach silence exactly.
        Engine.Application.MasterVolume = MathF.Round(volume / Volume_Step) * Volume_Step;
        Preferences.SetFloat(Pref_Keys.Volume, Engine.Application.MasterVolume);
        Show_Volume();
    }

    private void Show_Volume() =>
        Volume_Text!.Text = MathF.Round(Engine.Application.MasterVolume * 100f).ToString(CultureInfo.InvariantCulture) + " %";

    private void Show_Fullscreen() =>
        Fullscreen_Text!.Text = Engine.Application.WindowMode == WindowMode.Fullscreen ? "On" : "Off";
}
