using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Content;
using Vantrel.Game.Ghost;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;

namespace Vantrel.Game.Online;

/// <summary>
/// The ghost browser: the ghosts on the server for the selected track and class, fetched once per visit and
/// sorted by time, shown in three views (each player's fastest, the few just ahead of the personal best, the
/// friends'), always below the player's own personal best. The listing is asked for when the browser opens and
/// arrives later: until then the table says "Loading...", and the view chosen meanwhile is shown again once it is in.
/// </summary>
public class Ghost_Download : Component
{
    public const float Row_Height = 60f;
    public const float Row_Width = 820f;
    public const int Top_Limit = 50;
    public const string Loading_Text = "Loading...";

    /// <summary>What the table says when the game has no ghost server to ask.</summary>
    public const string No_Server_Note = "No ghost server set";

    /// <summary>What the table says when the server holds no one's ghost for this track and class.</summary>
    public const string No_Ghosts_Note = "No ghosts yet";

    public static readonly Color Caption_Selected = Color.Yellow;
    public static readonly Color Caption_Normal = Color.White;

    public ImageWidget? Track_Image;
    public TextWidget? Track_Text;
    public SceneObject? Ghost_Item;
    public SceneObject? Ghost_Table;
    public ButtonWidget? btn_Top;
    public ButtonWidget? btn_Next_Best;
    public ButtonWidget? btn_Friends;

    /// <summary>Under the personal best: "Loading..." while the listing is on its way, then why there is no one else to race, hidden while there is.</summary>
    public TextWidget? Note_Text;

    private Upload_File? Download_Manager;
    private bool personal_best;
    private float personal_best_time;
    private int max_count = Top_Limit;
    private List<Ghost_Item> Items_List = [];

    /// <summary>Rows placed in the table by the current view, so each new row goes below the last.</summary>
    private int rows_placed;

    /// <summary>Counts view changes: a friends list that arrives after the player moved on adds nothing.</summary>
    private int view_number;

    /// <summary>The view last chosen; it is shown again when the listing arrives.</summary>
    private Action? current_view;

    private bool listing_pending;

    public IReadOnlyList<Ghost_Item> Items => Items_List;

    public int Max_Count => max_count;

    public bool Has_Personal_Best => personal_best;

    public float Personal_Best_Time => personal_best_time;

    /// <summary>The listing was asked for and has not answered yet.</summary>
    public bool Is_Loading => listing_pending;

    public override void Awake()
    {
        Download_Manager = new Upload_File();
    }

    public override void Start()
    {
        Show_Header();
        Show_Personal_Best();
        Show_Top_Ghosts();
        Update_Table_Size();
        Button_Select(btn_Top);
        current_view = BTN_Show_Top_Ghosts;

        btn_Top?.OnClick.Add(BTN_Show_Top_Ghosts);
        btn_Next_Best?.OnClick.Add(BTN_Show_Next_Best_Ghosts);
        btn_Friends?.OnClick.Add(BTN_Show_Friends_Ghosts);
        Load_List();
    }

    public void BTN_Show_Top_Ghosts()
    {
        current_view = BTN_Show_Top_Ghosts;
        Begin_View();
        Show_Top_Ghosts();
        Update_Table_Size();
        Button_Select(btn_Top);
    }

    public void BTN_Show_Next_Best_Ghosts()
    {
        current_view = BTN_Show_Next_Best_Ghosts;
        Begin_View();
        Show_Next_Best();
        Update_Table_Size();
        Button_Select(btn_Next_Best);
    }

    public void BTN_Show_Friends_Ghosts()
    {
        current_view = BTN_Show_Friends_Ghosts;
        Begin_View();
        Show_Friends();
        Update_Table_Size();
        Button_Select(btn_Friends);
    }

    /// <summary>The selected track's picture, drawn from its centre line, and its name.</summary>
    private void Show_Header()
    {
        Track_Text?.Text = Player_Settings.Track;
        if (Track_Image is null)
        {
            return;
        }

        Track_Image.Shape = SpriteShape.Path;
        Track_Image.Points = Track_Library.Exists(Player_Settings.Track)
            ? Track_Build_Cache.Picture(Track_Library.Load(Player_Settings.Track))
            : [];
    }

    /// <summary>
    /// Asks for the server's names and returns: they are read into rows and sorted off the main thread, and the
    /// chosen view is shown again when they arrive. A busy server's list is cut to what the views can show, which
    /// needs the friends first when the player is signed in.
    /// </summary>
    private void Load_List()
    {
        listing_pending = true;
        Show_Note();
        var social = Engine.Services.TryGet<ISocialService>();
        if (social is null || !social.LocalUser.Authenticated)
        {
            Ask_For_List(new HashSet<string>(StringComparer.Ordinal));
            return;
        }

        social.LoadFriends(_ =>
        {
            if (!SceneObject.IsDestroyed && !Scene.IsUnloaded)
            {
                Ask_For_List(new HashSet<string>(social.LocalUser.Friends.Select(f => f.UserName), StringComparer.Ordinal));
            }
        });
    }

    private void Ask_For_List(HashSet<string> friends)
    {
        float best = personal_best_time;
        Download_Manager!.GetFileList(names => Ghost_List.From_Names(names, best, friends), On_List);
    }

    private void On_List(Ghost_List? list)
    {
        if (SceneObject.IsDestroyed || Scene.IsUnloaded)
        {
            return;
        }

        listing_pending = false;
        if (list is not null)
        {
            if (list.Unreadable > 0)
            {
                Log.Info($"ghost list: {list.Unreadable} listed names are no ghost names; skipped");
            }

            if (list.Was_Cut)
            {
                Log.Info($"ghost list: the server lists {list.Readable} ghosts, more than the {Ghost_List.Max_Held} held; kept {list.Items.Count}: " +
                    "each player's fastest, the friends' and those just ahead of the personal best");
            }

            Items_List = list.Items;
        }

        Show_Note();
        current_view?.Invoke();
    }

    private void Show_Note()
    {
        if (Note_Text is null)
        {
            return;
        }

        string note = Download_Manager?.Server_Set != true ? No_Server_Note : listing_pending ? Loading_Text : Items_List.Count == 0 ? No_Ghosts_Note : "";
        Note_Text.Text = note;
        Note_Text.SceneObject.SetActive(note.Length > 0);
    }

    private void Begin_View()
    {
        view_number++;
        Remove_Rows();
        Show_Personal_Best();
    }

    private void Remove_Rows()
    {
        if (Ghost_Table is not null)
        {
            foreach (var row in Ghost_Table.Children)
            {
                Destroy(row);
            }
        }

        rows_placed = 0;
    }

    /// <summary>
    /// The player's own best of this track and class, read from the device each time. Only the player field of a
    /// file's own name says so: the folders above it are the player's and may be called anything.
    /// </summary>
    private void Show_Personal_Best()
    {
        var directory = Path.Combine(Game_Platform.Data_Path, Player_Settings.Track,
            Player_Settings.Mode_Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!Directory.Exists(directory))
        {
            return;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return;
        }

        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (Ghost_File_Name.Is_Personal_Best(name) && Online.Ghost_Item.Can_Read(name))
            {
                var row = Add_Row(name, ">>");
                personal_best_time = row.Time_Value;
                personal_best = true;
                return;
            }
        }
    }

    /// <summary>Each player once, with the fastest of their ghosts, ranked from #1.</summary>
    private void Show_Top_Ghosts()
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        int count = 0;
        foreach (var item in Items_List)
        {
            if (count == Top_Limit)
            {
                break;
            }

            if (!listed.Add(item.User_Name))
            {
                continue;
            }

            count++;
            Add_Row(item.File_Path, "#" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        max_count = count;
    }

    /// <summary>
    /// The ghosts just ahead of the personal best: from the personal best's time, step by step to the slowest ghost
    /// that is still faster, each player once, at most five steps.
    /// </summary>
    private void Show_Next_Best()
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        int added = 0;
        foreach (var faster in Ghost_List.Just_Ahead(Items_List, personal_best_time))
        {
            if (listed.Add(faster.User_Name))
            {
                Add_Row(faster.File_Path, "-");
                added++;
            }
        }

        max_count = added;
    }

    /// <summary>The fastest ghost of each friend; the friends are known only once the social service answers.</summary>
    private void Show_Friends()
    {
        max_count = 0;
        var social = Engine.Services.TryGet<ISocialService>();
        if (social is null || !social.LocalUser.Authenticated)
        {
            return;
        }

        int view = view_number;
        social.LoadFriends(_ =>
        {
            if (view != view_number || SceneObject.IsDestroyed || Scene.IsUnloaded)
            {
                return;
            }

            Show_Friends_Rows(social.LocalUser.Friends);
            Update_Table_Size();
        });
    }

    private void Show_Friends_Rows(IReadOnlyList<UserProfile> friends)
    {
        var names = new HashSet<string>(friends.Select(f => f.UserName), StringComparer.Ordinal);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        int count = 0;
        foreach (var item in Items_List)
        {
            if (!names.Contains(item.User_Name) || !listed.Add(item.User_Name))
            {
                continue;
            }

            count++;
            Add_Row(item.File_Path, "#" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        max_count = count;
    }

    /// <summary>Fills the row template and copies it below the last row of the table.</summary>
    private Ghost_Item Add_Row(string file_path, string pos)
    {
        var template = Ghost_Item!.GetComponentInChildren<Ghost_Item>(includeInactive: true)!;
        template.Set_Text(file_path, pos);
        var copy = Instantiate(Ghost_Item, Ghost_Table);
        copy.GetComponent<RectTransform>()?.AnchoredPosition = new System.Numerics.Vector2(0f, rows_placed * Row_Height);
        rows_placed++;
        return copy.GetComponentInChildren<Ghost_Item>()!;
    }

    private void Update_Table_Size()
    {
        if (Ghost_Table is null)
        {
            return;
        }

        Ghost_Table.GetComponentInParent<ScrollViewWidget>()?.ScrollToTop();
        int rows = Math.Min(max_count, Items_List.Count) + (personal_best ? 1 : 0);
        var table = Ghost_Table.GetComponent<RectTransform>();
        table?.SizeDelta = new System.Numerics.Vector2(Row_Width, Row_Height * rows);
    }

    /// <summary>Colours the chosen view's caption yellow and the other captions white.</summary>
    private void Button_Select(ButtonWidget? chosen)
    {
        var caption = chosen?.SceneObject.GetComponentInChildren<TextWidget>(includeInactive: true)?.Text;
        var container = Scene.Find("Buttons_Select");
        if (container is null)
        {
            return;
        }

        var captions = new List<TextWidget>();
        container.GetComponentsInChildren(captions, includeInactive: true);
        foreach (var text in captions)
        {
            text.Color = text.Text == caption ? Caption_Selected : Caption_Normal;
        }
    }
}
