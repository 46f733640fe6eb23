using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Online;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>
/// The race controller on the player's car: times the lap from gate "1" through the sector gates back to gate "1",
/// shows the clock, colours it against the best splits, and at the finish runs the evaluation in its order. What a
/// finish earns is decided by <see cref="Finish_Rules"/>, shown by <see cref="Finish_Screen"/> and stored by
/// <see cref="Personal_Best"/>.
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

    /// <summary>
    /// The personal-best ghost file this run stores, if it set a record (the upload writes another copy); null again
    /// once its queued write has failed.
    /// </summary>
    public string? Personal_Best_File => _stored?.File_Unless_Failed;

    private Personal_Best.Stored? _stored;

    // Made hidden at the start, shown at the finish.
    private Finish_Screen? _finish_screen;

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

        Record_Time_Count = Round_Records.Read(Preferences, Track_Manager!.Track_Name, Player_Settings.Mode_Count);
        Current_Best_Time = Record_Time_Count;

        Sektor_Count = Scene.FindWithTag("UI_Sektoren")!.Children.Count;
        // Room for every split of the run, so passing a gate while driving makes nothing new.
        Sektor_Time.zeiten_list.Capacity = Math.Max(Sektor_Time.zeiten_list.Capacity, Sektor_Count * Lap_Count);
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

        _finish_screen = Finish_UI is null ? null : Finish_Screen.Prepare(this, Finish_UI);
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

        if (Is_Gate(volume.Name, Current_Sektor + 1))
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
            Track_Stats_Script.Queue_Save(Game_Platform.Data_Path);
        }
    }

    /// <summary>Whether a gate's name is this number, written in the invariant culture, without making a string.</summary>
    private static bool Is_Gate(string name, int number)
    {
        Span<char> digits = stackalloc char[11];
        return number.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture)
            && name.AsSpan().SequenceEqual(digits[..written]);
    }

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

        var screen = (_finish_screen ?? Finish_Screen.Prepare(this, Finish_UI!)).Show();
        Time_Text_Finish = screen.Time_Text;
        Player_Points_Script = screen.Points;

        // Before the record's save, which ends the recording: the board gets the ghost of every finish.
        var ghost_file = Car_Ghost_Record!.File_Bytes(Track_Manager!.Track_Name, t, Player_Settings.Current_Player_Name, Player_Settings.Mode_Count, Sektor_Time);
        if (Finish_Rules.Is_New_Record(t, Record_Time_Count))
        {
            Store_New_Record(t, screen, ghost_file);
        }

        GooglePlayScript.AddScoreToLeaderboard(Finish_Rules.Leaderboard_Milliseconds(t), Player_Settings.Leaderboard, ghost_file);

        screen.Show_Time(t);

        GooglePlayScript.loadRankOfLeaderBoard(Player_Settings.Leaderboard);
        GooglePlayScript.load_Leader(Player_Settings.Leaderboard);

        screen.Cheer();
        Medal = Finish_Rules.Medal_For(t, Track_Manager!);
        screen.Show_Medal(Medal, Finish_Rules.Points_For(Medal), Finish_Rules.Has_Confetti(Medal));
        Count_Medal(Medal);
    }

    /// <param name="ghost_file">The run's ghost file under the player's name, as the leaderboard got it: the upload is a copy.</param>
    private void Store_New_Record(float t, Finish_Screen screen, ReadOnlyMemory<byte> ghost_file)
    {
        New_Record = true;
        var manager = Track_Manager!;
        screen.Show_New_Record();
        bool choose = Finish_Rules.Races_New_Best(Player_Settings.Current_Ghost_Path, Record_Time_Count);
        _stored = Personal_Best.Store(Car_Ghost_Record!, Preferences, Game_Platform.Data_Path, manager.Track_Name,
            Player_Settings.Mode_Count, t, Sektor_Time, choose);

        Record_Time_Count = t;
        if (Finish_Rules.Upload_Allowed(Player_Settings.Mode_Count, t, manager))
        {
            Upload_Ghost(ghost_file);
        }
    }

    private void Count_Medal(string medal)
    {
        switch (medal)
        {
            case Finish_Rules.Gold:
                Track_Stats_Script.Gold_Count++;
                break;
            case Finish_Rules.Silber:
                Track_Stats_Script.Silber_Count++;
                break;
            case Finish_Rules.Bronze:
                Track_Stats_Script.Bronze_Count++;
                break;
            default:
                Track_Stats_Script.Normal_Count++;
                break;
        }
    }

    private void Upload_Ghost(ReadOnlyMemory<byte> ghost_file) =>
        Ghost_Upload.Upload_Ghost(Car_Ghost_Record!, Track_Manager!.Track_Name, Record_Time_Count, ghost_file, Download_Manager!);
}
