using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Online;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Ftp;
using Vantrel.Services.Serialization;
using Vantrel.Services.Social;
using Vantrel.TestSupport.Ftp;

namespace Vantrel.Game.Tests.Online;

/// <summary>One row of the browser's table as the player sees it.</summary>
internal sealed record Shown_Row(string Position, string Name, string Time, string Mode, string Button, Engine.Mathematics.Color Background);

/// <summary>
/// The game on a headless engine with the real FTP client pointed at a loopback server (or the account given), the
/// local social service, and the ghost browser scene as the game builds it.
/// </summary>
internal sealed class Browser_Bed : IDisposable
{
    /// <summary>
    /// Upper limit for Run_Until in real time. It is well above the client's 5 second timeout, so a
    /// transfer that times out can still report its failure within the wait.
    /// </summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly FluentFtpTransfer _ftp;
    private readonly LocalSocialService? _social;

    public Browser_Bed(LoopbackFtpServer server, string? player = "Kim", IReadOnlyList<string>? friends = null, bool reachable = true,
        string? data_directory = null, Game_Options? options = null, FtpAccount? account = null)
    {
        Server = server;
        Host = new GameTestHost(data_directory, options);
        Host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        _ftp = Online_Services.Ftp(Host, account ?? Online_Services.Account(server, reachable ? null : ClosedPort.Find()));
        _social = Online_Services.Social(Host, player, friends: friends);
        Game_Scenes.Register(Host.Engine);
    }

    public LoopbackFtpServer Server { get; }

    public GameTestHost Host { get; }

    public FluentFtpTransfer Ftp => _ftp;

    public Scene Scene => Host.Engine.ActiveScene;

    public Ghost_Download Browser => Scene.FindComponent<Ghost_Download>()!;

    public MemoryLog Log => Host.Host.MemoryLog!;

    public void Select(string track, int speed_class)
    {
        // Only the static settings change here. The directories below are computed from them at
        // each call, so selecting again later redirects files and listings but moves nothing
        // already placed.
        Player_Settings.Track = track;
        Player_Settings.Mode_Count = speed_class;
    }

    /// <summary>
    /// Ghosts are kept per track and class: Netherlands_GP in class 2 gives the folder
    /// Netherlands_GP/2 inside the data directory.
    /// </summary>
    public string Ghost_Directory =>
        Path.Combine(Host.DataDirectory, Player_Settings.Track, Player_Settings.Mode_Count.ToString(CultureInfo.InvariantCulture));

    /// <summary>A ghost file on the device under its bare name.</summary>
    public string Local_Ghost(string name, byte[]? bytes = null)
    {
        // Creating the folder first lets a test place a ghost before the game has saved anything;
        // an existing folder is no problem.
        Directory.CreateDirectory(Ghost_Directory);
        var path = Path.Combine(Ghost_Directory, name);
        File.WriteAllBytes(path, bytes ?? [1, 2, 3]);
        return path;
    }

    /// <summary>The server lists exactly these names, in this order, for the selected track and class.</summary>
    public void Listed(params string[] names) => Server.ScriptListing(Remote_Directory, names);

    /// <summary>A ghost file on the server in the selected track and class.</summary>
    public string Online_Ghost(string name, byte[] bytes) => Server.PutFile(Remote_Directory + "/" + name, bytes);

    /// <summary>
    /// Same track and class layout as on the device, but joined with a forward slash on every
    /// platform because it is an FTP path.
    /// </summary>
    private static string Remote_Directory => Player_Settings.Track + "/" + Player_Settings.Mode_Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the browser, lets its start (and the sign-in) run and waits for the listing's answer.</summary>
    public void Open()
    {
        Open_Loading();
        Assert.True(Run_Until(() => !Browser.Is_Loading), "the listing answers");
    }

    /// <summary>Opens the browser and runs its first frames, without waiting for the listing.</summary>
    public void Open_Loading()
    {
        Host.Engine.Scenes.LoadImmediately(Ghost_Download_Scene_Builder.Scene_Name);
        Host.Host.RunFrames(3);
    }

    public void Press(string button)
    {
        // Click reports whether the button accepted the press, so a disabled one fails the test
        // here with its name. The single frame runs the immediate reaction; anything that needs a
        // transfer has to be awaited with Run_Until.
        Assert.True(Scene.Find(button)!.GetComponent<ButtonWidget>()!.Click(), $"{button} can be pressed");
        Host.Host.RunFrame();
    }

    public List<Shown_Row> Rows()
    {
        // Destroyed rows can still be among the children after the table is refilled, so they are
        // skipped. Row applies the same filter, which keeps its index in step with this list.
        var table = Scene.Find("Ghost_Table")!;
        return [.. table.Children.Where(r => !r.IsDestroyed).Select(Row_Of)];
    }

    public SceneObject Row(int index) => Scene.Find("Ghost_Table")!.Children.Where(r => !r.IsDestroyed).ElementAt(index);

    public float Table_Height => Scene.Find("Ghost_Table")!.GetComponent<RectTransform>()!.SizeDelta.Y;

    /// <summary>
    /// Anything other than the selected colour is reported as "white"; the actual colour is not
    /// checked.
    /// </summary>
    public string Caption_Colour_Of(string button) =>
        Scene.Find(button)!.GetComponentInChildren<TextWidget>()!.Color == Ghost_Download.Caption_Selected ? "yellow" : "white";

    public (string Versus, string Time, string User) Ghost_Panel()
    {
        // The panel is found by tag, and its three text fields must be assigned, or this throws.
        var panel = Scene.FindWithTag("UI_Ghost_Panel")!.GetComponent<Vantrel.Game.Ghost.Show_Current_Ghost>()!;
        return (panel.txt_Ghost_versus!.Text, panel.txt_Ghost_versus_time!.Text, panel.txt_Ghost_user!.Text);
    }

    /// <summary>Runs frames in real time (downloads take it) until the condition holds or the bound passes.</summary>
    public bool Run_Until(Func<bool> condition)
    {
        // The condition is tested before each frame, so one that already holds returns true
        // without running any.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound)
            {
                return false;
            }

            Host.Host.RunFrame();
            // A short pause gives the transfer threads time to work and stops the loop from
            // spinning at full load.
            Thread.Sleep(2);
        }

        return true;
    }

    public void Dispose()
    {
        // The client and the service go before the host, since both were given the host's log and
        // the service also posts to its main-thread queue.
        _ftp.Dispose();
        _social?.Dispose();
        Host.Dispose();
    }

    private static Shown_Row Row_Of(SceneObject row)
    {
        // Reads the texts from the row's own widgets, so a test compares what is displayed and not
        // the data behind it.
        var item = row.GetComponentInChildren<Ghost_Item>()!;
        return new Shown_Row(item.Position!.Text, item.Name!.Text, item.Time!.Text, item.Mode!.Text, item.Donwload_Button_Text!.Text, item.BG_Color!.Color);
    }
}
