using System.Globalization;
using Vantrel.Engine.Mathematics;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

public partial class Track_Item
{
    /// <summary>The name colour of a tile that is not the chosen one.</summary>
    public static readonly Color Not_Chosen_Color = new(56f / 255f, 56f / 255f, 63f / 255f, 1f);

    public override void Start()
    {
        Track_Name_UI!.Text = Track_Name;
        Track_Points_UI!.Text = Track_Points.ToString(CultureInfo.InvariantCulture);
        Lock_Text?.Text = Needs_Text(Track_Points);
        Track_Image_UI!.Points = Track_Image;
        Player_Settings.Track_Items.Add(this);
        if (Comming_Soon)
        {
            Track_Points_UI.Text = "soon...";
        }
    }

    /// <summary>Points only ever rise while the menu is open, so a tile once unlocked stays unlocked.</summary>
    public override void Update()
    {
        // An exact match is enough: 300 points unlock a 300-point tile, but no balance unlocks a
        // Comming_Soon one.
        if (Player_Settings.Player_Points >= Track_Points && !Comming_Soon)
        {
            Points_Panel!.SetActive(false);
            can_select = true;
        }
    }

    /// <summary>
    /// The tile's click: a tile that can be chosen becomes the track, and the statistics and the current ghost follow
    /// it at once (the ghost fields are refreshed whenever the track changes, so a race never takes another track's
    /// ghost); a locked tile says what it needs.
    /// </summary>
    public void Select_Track()
    {
        Set_Aktive(can_select);
        if (can_select)
        {
            Show_Stats_Menu.Show_Track_Stats();
        }
        else if (!Comming_Soon)
        {
            Lock_Text?.SceneObject.SetActive(true);
        }
    }

    /// <summary>What a locked tile says when it is chosen.</summary>
    public static string Needs_Text(int points) => "Needs " + points.ToString(CultureInfo.InvariantCulture) + " points";

    public void Set_Aktive(bool akive)
    {
        if (!akive)
        {
            Image_Select_Border!.SetActive(false);
            Track_Name_UI!.Color = Not_Chosen_Color;
            return;
        }

        Player_Settings.Track = Track_Name;
        Player_Settings.Track_Image = Track_Image;
        Set_Current_Leaderboard();
        Image_Select_Border!.SetActive(true);
        Preferences.SetString(Pref_Keys.Track, Track_Name);
        Preferences.SetInt(Pref_Keys.Track_Kategorie, Player_Settings.Track_Kategorie_count);
        Player_Settings.Track_is_Selected = true;
        Track_Name_UI!.Color = Color.White;
        Player_Settings.Current_Track_Item = this;
        foreach (var item in Player_Settings.Track_Items.ToArray())
        {
            if (item.Track_Name != Track_Name)
            {
                item.Set_Aktive(false);
            }
        }
    }
}
