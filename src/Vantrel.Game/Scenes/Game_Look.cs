using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Scenes;

/// <summary>The game's screens in the program's <see cref="Theme"/>, by the names the screens use, and the colours of the medals.</summary>
internal static class Game_Look
{
    public static Theme Look => Theme.Default;

    public static Color Panel_Dark => Look.Panel;

    public static Color Panel_Deep => Look.PanelDeep;

    public static Color Screen_Dim => Look.Shade;

    public static Color Accent => Look.Accent;

    public static Color Text_Main => Look.Text;

    public static Color Text_Soft => Look.TextSoft;

    public static Color Button_Face => Look.Button;

    public static Color Button_Hover => Look.ButtonHover;

    public static Color Button_Main_Hover => Look.ButtonMainHover;

    public static Color Gold => Look.Highlight;

    public static readonly Color Silber = new(0.80f, 0.83f, 0.90f, 1f);
    public static readonly Color Bronze = new(0.85f, 0.52f, 0.26f, 1f);
    public static readonly Color Normal = new(0.45f, 0.62f, 0.95f, 1f);
}
