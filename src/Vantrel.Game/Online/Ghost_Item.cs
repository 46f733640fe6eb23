using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;

namespace Vantrel.Game.Online;

/// <summary>
/// One ghost of the browser. As a plain record it is a listed name read into player, time and class; as the
/// component on a row's download button it shows that ghost and owns the row's press: download the file when the
/// device lacks it, show "Select" once the file is there, and make it the current ghost a frame later.
/// </summary>
public class Ghost_Item : Component
{
    public static readonly Color Personal_Best_Color = new(185f / 255f, 185f / 255f, 185f / 255f, 1f);
    public static readonly Color Download_Color = new(0.16f, 0.72f, 0.30f, 1f);
    public static readonly Color Select_Color = new(0.42f, 0.44f, 0.48f, 1f);

    public TextWidget? Position;
    public TextWidget? Name;
    /// <summary>The row's time text; the engine clock is not needed by a row.</summary>
    public new TextWidget? Time;
    public TextWidget? Mode;
    public string File_Path = "";
    public float Time_Value;
    public ButtonWidget? Download_Button;
    public TextWidget? Donwload_Button_Text;
    public string User_Name = "";
    public ImageWidget? BG_Color;

    private bool file_exist;
    private bool is_downloadet;
    private bool is_active;

    /// <summary>The component of a row; its widgets are set by the row template.</summary>
    public Ghost_Item()
    {
    }

    /// <summary>The row data of a listed name (see <see cref="Can_Read"/> for the names that form one).</summary>
    public Ghost_Item(string file_path)
    {
        File_Path = file_path;
        if (Fields_Of(file_path) is { } fields)
        {
            Time_Value = fields.Time;
            User_Name = fields.Player;
        }
    }

    /// <summary>A row is pending: it was pressed and its ghost is not selected yet.</summary>
    public bool Is_Pending => is_active;

    /// <summary>
    /// True when a listed name splits into enough fields and its time and class parse. Names from the server are
    /// not trusted: one that cannot be read is left out, the rest of the list stays usable.
    /// </summary>
    public static bool Can_Read(string file_path) => Fields_Of(file_path) is not null;

    public void Set_Text(string file_path, string pos)
    {
        File_Path = file_path;
        var fields = Fields_Of(file_path);
        string player = fields?.Player ?? "";
        Position?.Text = pos;
        Name?.Text = player;
        Time?.Text = fields is null ? "" : Player_Settings.Show_Time(fields.Value.Time);
        Mode?.Text = fields is null ? "" : Speed_Classes.Label(fields.Value.Speed_Class);
        Time_Value = fields?.Time ?? 0f;
        User_Name = player;
        BG_Color?.Color = User_Name == Ghost_File_Name.Personal_Best ? Personal_Best_Color : Color.White;
        checkeExist();
    }

    /// <summary>The row's button: download the ghost unless the device has it; the selection follows in <see cref="Update"/>.</summary>
    public void Donwload_File()
    {
        is_active = true;
        if (file_exist)
        {
            return;
        }

        new Upload_File { download_file_path = File_Path }.DownloadFile();
    }

    public override void Update()
    {
        if (!is_active)
        {
            return;
        }

        if (!is_downloadet)
        {
            checkeExist();
            return;
        }

        Select_Ghost_Manager.Set_Current_Ghost(Local_Path(), Name?.Text ?? User_Name, Time?.Text ?? "");
        is_active = false;
    }

    /// <summary>The ghost's file on the device, where downloads and the player's own runs are kept.</summary>
    public string Local_Path() =>
        Path.Combine(Game_Platform.Data_Path, Player_Settings.Track, Player_Settings.Mode_Count.ToString(CultureInfo.InvariantCulture),
            Path.GetFileName(File_Path));

    public void checkeExist()
    {
        file_exist = Path.GetFileName(File_Path).Length > 0 && File.Exists(Local_Path());
        is_downloadet = file_exist;
        if (Download_Button is not null)
        {
            var color = file_exist ? Select_Color : Download_Color;
            Download_Button.NormalColor = color;
            Download_Button.HoverColor = Lighter(color);
        }

        if (Donwload_Button_Text is not null)
        {
            Donwload_Button_Text.Text = file_exist ? "Select" : "Download";
            Donwload_Button_Text.Color = file_exist ? Color.White : Color.Black;
        }
    }

    /// <summary>Fields 2, 3 and 4 of a name split at every "_": player, time in seconds and speed class.</summary>
    private static (string Player, float Time, int Speed_Class)? Fields_Of(string file_path)
    {
        var fields = Path.GetFileName(file_path ?? "").Split('_');
        if (fields.Length < 5)
        {
            return null;
        }

        var time_text = fields[3].Replace(',', '.');
        if (!float.TryParse(time_text, NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time) || time < 0f)
        {
            return null;
        }

        if (!int.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int speed_class))
        {
            return null;
        }

        return (fields[2], time, speed_class);
    }

    private static Color Lighter(Color c) => new(MathF.Min(1f, c.R + 0.08f), MathF.Min(1f, c.G + 0.08f), MathF.Min(1f, c.B + 0.08f), c.A);
}
