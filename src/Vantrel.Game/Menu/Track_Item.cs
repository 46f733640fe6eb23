using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Menu;

/// <summary>
/// One track tile of the menu: the track it stands for, its three leaderboards and what it needs to be chosen.
/// The tile's selection behaviour lives with the menu; the leaderboard choice with the leaderboard bridge.
/// </summary>
public partial class Track_Item : Component
{
    public string Track_Name = "";
    public string Leaderboard_150cc = "";
    public string Leaderboard_100cc = "";
    public string Leaderboard_50cc = "";
    public int Track_Points;

    /// <summary>The track's picture: its centre line as points from 0 to 1 across the picture.</summary>
    public Vector2[] Track_Image = [];

    public bool Comming_Soon;
    public TextWidget? Track_Name_UI;
    public TextWidget? Track_Points_UI;
    public ImageWidget? Track_Image_UI;
    public SceneObject? Points_Panel;
    public SceneObject? Image_Select_Border;

    /// <summary>On the lock panel: "Needs 300 points", shown once a locked tile is chosen.</summary>
    public TextWidget? Lock_Text;
    public bool can_select;
}
