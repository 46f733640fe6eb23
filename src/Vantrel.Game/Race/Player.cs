using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Online;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>
/// The race controller on the player's car: times the lap from gate "1" through the sector gates back to gate "1",
/// shows the clock, colours it against the best splits, and at the finish stores and awards what the run earned.
/// </summary>
public sealed class Player : Component
{
    public bool start;
    public bool finished;
    public float Lap_Time_Count;
    public float Record_Time_Count;
    public float Current_Best_Time;
    public int Lap_Count;
    public int Current_Lap;
    public TextWidget? Time_Text;
    public TextWidget? Time_Text_Finish;
    public int Current_Sektor;
    public int Sektor_Count;
    public Zwischenzeiten Sektor_Time = new();
    public Zwischenzeiten Best_Time = new();
    public int Sektor_Time_Counter;
    public float Next_Sector_Time;
    public Track_Stats Track_Stats_Script = new();
    public Show_Stats? stats_gold;
    public Show_Stats? stats_silber;
    public Show_Stats? stats_bronze;
    public Canvas? Finish_UI;
    public Canvas? Anzeige_UI;
    public GameManager? Track_Manager;
    public Add_Points? Player_Points_Script;
    public SceneObject? Start_Collider;
    public Vantrel.Game.Ghost.Ghost? Car_Ghost_Record;
    public Vantrel.Game.Ghost.Ghost? Car_Ghost_Replay;
    public Upload_File? Download_Manager;

    /// <summary>The medal of the finished run ("Gold", "Silber", "Bronze" or "Normal"); empty before the finish.</summary>
    public string Medal = "";

    /// <summary>Whether the finished run set a new personal record.</summary>
    public bool New_Record;

    /// <summary>The personal-best ghost file this run wrote, if it set a record (the upload writes another copy).</summary>
    public string? Personal_Best_File;

    // The clock changes every frame; its text is written in place rather than made anew.
    private char[] _clock_text = [];

    public override void Awake()
    {
        Lap_Count = 1;
        Sektor_Time = new Zwischenzeiten();
        Best_Time = new Zwischenzeiten();
        Download_Manager = new Upload_File();
        Car_Ghost_Record ??= Ghost_Assets.Record;
        Car_Ghost_Replay ??= Ghost_Assets.Replay;
        _clock_text = new char[Time_Format.MaxLength];
    }

    public override void Start()
    {
        Track_Manager = Scene.FindWithTag("UI_Game_Manager")!.GetComponent<GameManager>();
        Anzeige_UI = Scene.FindWithTag("UI_Anzeige")!.GetComponent<Canvas>();
        Time_Text = Scene.FindWithTag("UI_Time_Text")!.GetComponent<TextWidget>();
        Finish_UI ??= Scene.Templates.FirstOrDefault(t => t.Name == "Finish_UI")?.GetComponent<Canvas>();

        Record_Time_Count = Preferences.GetFloat(Pref_Keys.Round_Record(Track_Manager!.Track_Name, Player_Settings.Mode_Count));
        Current_Best_Time = Record_Time_Count;

        Sektor_Count = Scene.FindWithTag("UI_Sektoren")!.Children.Count;
        Ghost_Save.Warm_Up();

        Track_Stats_Script = new Track_Stats();
        var stored = Track_Stats.Load(Game_Platform.Data_Path);
        if (stored is not null)
        {
            Track_Stats_Script = stored;
        }

        stats_gold = Scene.FindWithTag("UI_Stats_Gold")!.GetComponent<Show_Stats>();
        stats_silber = Scene.FindWithTag("UI_Stats_Silber")!.GetComponent<Show_Stats>();
        stats_bronze = Scene.FindWithTag("UI_Stats_Bronze")!.GetComponent<Show_Stats>();
        stats_gold!.Set_Stats(Track_Stats_Script.Gold_Count, Player_Settings.Gold_Points, Track_Manager.Gold_Time);
        stats_silber!.Set_Stats(Track_Stats_Script.Silber_Count, Player_Settings.Silber_Points, Track_Manager.Silver_Time);
        stats_bronze!.Set_Stats(Track_Stats_Script.Bronze_Count, Player_Settings.Bronze_Points, Track_Manager.Bronze_Time);

        Start_Collider = Scene.Find("Start_Collider");

        Best_Time = Zwischenzeiten.Load(Game_Platform.Data_Path);

        if (Player_Settings.Show_Player_Ghost)
        {
            Car_Ghost_Replay!.Load_Data(Player_Settings.Current_Ghost_Path);
            if (Car_Ghost_Replay.sektor_time.zeiten_list.Count > 0)
            {
                Best_Time = Car_Ghost_Replay.sektor_time;
                Current_Best_Time = Car_Ghost_Replay.Track_Time;
            }
        }
        else
        {
            Car_Ghost_Replay!.ResetData();
        }

        Car_Ghost_Record!.ResetData();

        // The finish adds its points to this balance and stores the sum: a track started without the menu must not
        // add them to nothing and overwrite what the player has.
        Player_Settings.Player_Points = Preferences.GetInt(Pref_Keys.Player_Points);
    }

    public override void Update()
    {
        if (finished || !start)
        {
            return;
        }

        Lap_Time_Count += Time.DeltaTime;
        int length = Time_Format.Seconds(Lap_Time_Count, _clock_text);
        Time_Text!.SetText(_clock_text.AsSpan(0, length));

        if (Next_Sector_Time != 0f && Lap_Time_Count > Next_Sector_Time)
        {
            Time_Text.Color = Color.Red;
        }

        if (Current_Best_Time != 0f && Lap_Time_Count > Current_Best_Time)
        {
            Time_Text.Color = Color.Red;
        }
    }

    public override void OnTriggerEnter(SceneObject volume)
    {
        if (volume.Tag != "Sektor")
        {
            return;
        }

        if (finished)
        {
            start = false;
            return;
        }

        if (volume.Name == "1" && Current_Sektor == 0 && !start)
        {
            Begin_Race();
        }

        if (volume.Name == Gate_Name(Current_Sektor + 1))
        {
            Record_Split();
        }

        if (Current_Sektor == Sektor_Count && volume.Name == "1")
        {
            if (Current_Lap == Lap_Count)
            {
                Finish_Evaluation();
            }

            Current_Lap++;
            Current_Sektor = 1;
            Track_Stats_Script.Save(Game_Platform.Data_Path);
        }
    }

    private static string Gate_Name(int number) => number switch
    {
        // The gate names are small numbers: these need no string made every time a gate is passed.
        >= 0 and < 10 => Small_Numbers[number],
        _ => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static readonly string[] Small_Numbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private void Begin_Race()
    {
        Current_Sektor = 1;
        start = true;
        Current_Lap++;
        if (Start_Collider is not null)
        {
            Destroy(Start_Collider);
        }

        if (Player_Settings.Show_Player_Ghost && Car_Ghost_Replay!.position.Count > 0)
        {
            Car_Ghost_Replay.isReplay = true;
        }

        Car_Ghost_Record!.isRecord = true;
    }

    private void Record_Split()
    {
        Current_Sektor++;
        Sektor_Time.Add_Time(Lap_Time_Count);
        Sektor_Time_Counter++;
        int k = Sektor_Time_Counter;
        Next_Sector_Time = k < Best_Time.zeiten_list.Count ? Best_Time.zeiten_list[k] : 0f;
        if (k - 1 < Best_Time.zeiten_list.Count && Best_Time.zeiten_list[k - 1] != 0f)
        {
            Time_Text!.Color = Lap_Time_Count < Best_Time.zeiten_list[k - 1] ? Color.Green : Color.Red;
        }
    }

    private void Finish_Evaluation()
    {
        float t = Lap_Time_Count;
        finished = true;

        if (Player_Settings.Show_Player_Ghost)
        {
            Car_Ghost_Replay!.isReplay = false;
            Car_Ghost_Replay.ResetData();
        }

        Anzeige_UI!.SceneObject.SetActive(false);

        var finish = Instantiate(Finish_UI!.SceneObject);
        Time_Text_Finish = Tagged_In(finish, "UI_Time_Text_Finish")!.GetComponent<TextWidget>();
        Player_Points_Script = Tagged_In(finish, "UI_Player_Points")!.GetComponent<Add_Points>();

        if ((t < Record_Time_Count && t != 0f) || Record_Time_Count == 0f)
        {
            Store_New_Record(t);
        }

        GooglePlayScript.AddScoreToLeaderboard(Leaderboard_Milliseconds(t), Player_Settings.Leaderboard);

        Time_Text_Finish!.Text = Player_Settings.Show_Time(t);

        GooglePlayScript.loadRankOfLeaderBoard(Player_Settings.Leaderboard);
        GooglePlayScript.load_Leader(Player_Settings.Leaderboard);

        Tagged_In(finish, "UI_Jubel")!.GetComponent<AudioSource>()!.Play();

        var erfolge = finish.GetComponentInChildren<Erfolge>();
        var konfetti = Tagged_In(finish, "UI_Konfetti")!.GetComponent<ParticleSystem>();
        Award_Medal(t, erfolge!, konfetti!);
    }

    /// <summary>The object tagged <paramref name="tag"/> in the finish screen just shown, the screen itself included.</summary>
    private static SceneObject? Tagged_In(SceneObject root, string tag)
    {
        if (root.Tag == tag)
        {
            return root;
        }

        foreach (var child in root.Children)
        {
            var found = Tagged_In(child, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void Store_New_Record(float t)
    {
        New_Record = true;
        var manager = Track_Manager!;
        Preferences.SetFloat(Pref_Keys.Round_Record(manager.Track_Name, Player_Settings.Mode_Count), t);
        Time_Text_Finish!.Color = Color.Magenta;
        Car_Ghost_Record!.Save_Data(Game_Platform.Data_Path, manager.Track_Name, t, Ghost_File_Name.Personal_Best, Player_Settings.Mode_Count, Sektor_Time);
        Personal_Best_File = Player_Settings.Ghost_Save_File_Name;
        // The chosen ghost is the player's own best when its file name says so; a folder or another player's name
        // holding the same words must not hand the choice back to the personal best.
        if (Ghost_File_Name.Is_Personal_Best(Player_Settings.Current_Ghost_Path) || Record_Time_Count == 0f)
        {
            Select_Ghost_Manager.Set_Current_Ghost(Player_Settings.Ghost_Save_File_Name, Ghost_File_Name.Personal_Best, Player_Settings.Show_Time(t));
        }

        Record_Time_Count = t;
        if (Upload_Allowed(Player_Settings.Mode_Count, t, manager))
        {
            Upload_Ghost();
        }

        Sektor_Time.Save(Game_Platform.Data_Path);
    }

    /// <summary>Whether a new record of <paramref name="t"/> seconds in this speed class is fast enough to share.</summary>
    public static bool Upload_Allowed(int speed_class, float t, GameManager manager) =>
        Speed_Classes.Of(speed_class) is { } chosen && t <= chosen.Upload_Time(manager);

    /// <summary>The leaderboard score of a time: milliseconds as the 32-bit product, cut toward zero.</summary>
    public static long Leaderboard_Milliseconds(float t)
    {
        float product = t * 1000f;
        return (long)product;
    }

    /// <summary>The medal a time earns on a track: "Gold", "Silber", "Bronze" or "Normal"; each bound is strict.</summary>
    public static string Medal_For(float t, GameManager manager)
    {
        if (t < manager.Gold_Time)
        {
            return "Gold";
        }

        if (t < manager.Silver_Time)
        {
            return "Silber";
        }

        return t < manager.Bronze_Time ? "Bronze" : "Normal";
    }

    private void Award_Medal(float t, Erfolge erfolge, ParticleSystem konfetti)
    {
        Medal = Medal_For(t, Track_Manager!);
        erfolge.Set_Erfolg(Medal);
        switch (Medal)
        {
            case "Gold":
                Player_Points_Script!.Add_Win_Points(Player_Settings.Gold_Points);
                Track_Stats_Script.Gold_Count++;
                break;
            case "Silber":
                Player_Points_Script!.Add_Win_Points(Player_Settings.Silber_Points);
                Track_Stats_Script.Silber_Count++;
                break;
            case "Bronze":
                Player_Points_Script!.Add_Win_Points(Player_Settings.Bronze_Points);
                Track_Stats_Script.Bronze_Count++;
                break;
            default:
                Player_Points_Script!.Add_Win_Points(Player_Settings.Normal_Points);
                Track_Stats_Script.Normal_Count++;
                return;
        }

        Place_Before_Camera(konfetti.SceneObject);
        konfetti.Play();
    }

    // The confetti is a world effect: it rains down in front of whichever camera is looking.
    private void Place_Before_Camera(SceneObject konfetti)
    {
        var camera = Scene.FindComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var view = camera.Transform;
        konfetti.Transform.Position = view.Position + (view.Forward * 6f) + (view.Up * 3f);
    }

    private void Upload_Ghost() =>
        Ghost_Upload.Upload_Ghost(Car_Ghost_Record!, Track_Manager!.Track_Name, Record_Time_Count, Sektor_Time, Download_Manager!);
}
