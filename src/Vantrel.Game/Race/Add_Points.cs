using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>
/// A points display: the balance, and the points just won as "+ N" while the balance counts up to its new value,
/// one point per frame. The stored balance is final the moment points are won; only the display catches up.
/// </summary>
public sealed class Add_Points : Component
{
    public TextWidget? Player_Points_Text;
    public TextWidget? Player_New_Points_Text;
    public bool start_animation;
    public int new_score;
    public int old_score;

    // The count-up shows a new number every frame; written in place rather than as a new string each time.
    private char[] _digits = [];

    public override void Awake() => _digits = new char[16];

    public override void Start() => Load_Player_Points();

    public override void Update() => Animate_Score();

    public void Load_Player_Points()
    {
        Player_Settings.Player_Points = Preferences.GetInt(Pref_Keys.Player_Points);
        Show_Number(Player_Settings.Player_Points);
    }

    public void Add_Win_Points(int points)
    {
        Player_New_Points_Text!.Text = "+ " + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start_animation = true;
        old_score = Player_Settings.Player_Points;
        new_score = Finish_Rules.Add_Points(old_score, points);
        Player_Settings.Player_Points = new_score;
        Preferences.SetInt(Pref_Keys.Player_Points, Player_Settings.Player_Points);
    }

    public void Add_Free_Points()
    {
        Player_Settings.Player_Points = Finish_Rules.Add_Points(Player_Settings.Player_Points, Player_Settings.Free_Points);
        Show_Number(Player_Settings.Player_Points);
        Preferences.SetInt(Pref_Keys.Player_Points, Player_Settings.Player_Points);
    }

    public void Reset_Points()
    {
        Preferences.SetInt(Pref_Keys.Player_Points, 0);
        Player_Settings.Player_Points = 0;
        Show_Number(0);
    }

    private void Animate_Score()
    {
        if (!start_animation)
        {
            return;
        }

        if (old_score < new_score)
        {
            old_score++;
            Show_Number(old_score);
        }
        else
        {
            start_animation = false;
            Player_New_Points_Text!.Text = "";
        }
    }

    private void Show_Number(int value)
    {
        value.TryFormat(_digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        Player_Points_Text!.SetText(_digits.AsSpan(0, written));
    }
}
