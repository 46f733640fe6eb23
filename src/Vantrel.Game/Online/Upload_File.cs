using System.Net;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;

namespace Vantrel.Game.Online;

/// <summary>
/// The small FTP client of the ghost exchange: uploads the player's fast runs, downloads other players' ghosts into
/// the local ghost directory of the selected track and class, and lists the ghost names on the server. Transfers run
/// in the background and are never observed; the browser sees a finished download by its local file.
/// </summary>
public class Upload_File
{

    private readonly string m_FtpHost;
    private readonly string m_FtpListHost;
    private readonly string m_FtpUsername;
    private readonly string m_FtpPassword;

    /// <summary>Full local path of the file to upload; set before <see cref="Start_Upload"/>.</summary>
    public string upload_file_path = "";

    /// <summary>Name of the remote file to download, as listed; set before <see cref="DownloadFile"/>.</summary>
    public string download_file_path = "";

    public Upload_File()
    {
        var account = Game_Platform.TryGet<IFtpTransfer>()?.Account ?? FtpAccount.None;
        m_FtpHost = account.Host;
        m_FtpListHost = account.ListHost;
        m_FtpUsername = account.Username;
        m_FtpPassword = account.Password;
    }

    public void Start_Upload()
    {
        if (File.Exists(upload_file_path))
        {
            UploadFile();
        }
        else
        {
            Game_Platform.Log.Error("File not exist");
        }
    }

    public void UploadFile()
    {
        if (!Server_Configured())
        {
            return;
        }

        try
        {
            Transfer().StartUpload(upload_file_path, Upload_Url(upload_file_path), Credentials());
        }
        catch (Exception e)
        {
            Game_Platform.Log.Error(e.Message);
        }
    }

    /// <summary>
    /// The upload of <see cref="upload_file_path"/> to the place it would go now, to start later from any thread once
    /// the file is written; null, with the reason logged, when there is no server to send it to.
    /// </summary>
    internal Action? Upload_Later()
    {
        if (!Server_Configured())
        {
            return null;
        }

        string path = upload_file_path;
        var url = Upload_Url(path);
        var transfer = Game_Platform.TryGet<IFtpTransfer>();
        var credentials = Credentials();
        var log = Game_Platform.Log;
        return () =>
        {
            if (!File.Exists(path))
            {
                log.Error("File not exist");
                return;
            }

            try
            {
                (transfer ?? throw new InvalidOperationException("no FTP client")).StartUpload(path, url, credentials);
            }
            catch (Exception e)
            {
                log.Error(e.Message);
            }
        };
    }

    /// <summary>Where a local ghost file goes on the server: the track and class directory, under its own name.</summary>
    private string Upload_Url(string path) => m_FtpHost + "/" + Remote_Directory() + "/" + Path.GetFileName(path);

    public void DownloadFile()
    {
        if (!Server_Configured())
        {
            return;
        }

        try
        {
            var name = Bare_Name(download_file_path) ?? throw new ArgumentException($"'{download_file_path}' is no ghost file name");
            var url = m_FtpHost + "/" + Remote_Directory() + "/" + name;
            var directory = Path.Combine(Game_Platform.Data_Path, Player_Settings.Track, Mode_Text());
            Directory.CreateDirectory(directory);
            var local_path = Path.Combine(directory, name);
            if (!File.Exists(local_path))
            {
                Transfer().StartDownload(url, local_path, Credentials());
            }
        }
        catch (Exception e)
        {
            Game_Platform.Log.Error(e.Message);
        }
    }

    /// <summary>
    /// Asks the server for the ghost names of the selected track and class and returns at once: the server may be slow
    /// or silent, and the game goes on meanwhile. <paramref name="prepare"/> runs off the main thread with the names
    /// kept, in the server's order; <paramref name="answered"/> then runs on the main thread with what it made, or with
    /// null when no name was kept or the server cannot be asked, never inside this call.
    /// </summary>
    public void GetFileList<T>(Func<string[], T?> prepare, Action<T?> answered) where T : class
    {
        var transfer = Game_Platform.TryGet<IFtpTransfer>();
        if (transfer is null)
        {
            // A game put together without the ghost exchange (tests, tools) simply has no online ghosts.
            Game_Platform.Log.Warning("no FTP client; no online ghosts");
            Game_Platform.Engine.MainThread.Post(() => answered(null));
            return;
        }

        if (!Server_Configured())
        {
            Game_Platform.Engine.MainThread.Post(() => answered(null));
            return;
        }

        transfer.ListNames(m_FtpListHost + Remote_Directory() + "/", Credentials(), lines => Kept(lines) is { Length: > 0 } kept ? prepare(kept) : null, answered);
    }

    /// <summary>The listed lines that name a ghost file of the server's directory, in the server's order.</summary>
    private static string[] Kept(IReadOnlyList<string> lines)
    {
        var kept = new List<string>();
        foreach (var line in lines)
        {
            var name = Bare_Name(line);
            if (name is not null && name.Contains("_GP", StringComparison.Ordinal) && !Is_Personal_Best(name))
            {
                kept.Add(name);
            }
        }

        return [.. kept];
    }

    /// <summary>Whether the settings name a ghost server to upload to and list from.</summary>
    public bool Server_Set => m_FtpHost.Length > 0 && m_FtpListHost.Length > 0;

    /// <summary>A fresh install has no ghost server: ghosts then stay on this machine, which is not an error.</summary>
    private bool Server_Configured()
    {
        if (Server_Set)
        {
            return true;
        }

        Game_Platform.Log.Warning("no ghost server is set (ftp.host and ftp.listHost): ghosts stay on this machine");
        return false;
    }

    /// <summary>
    /// The file name alone of a listed or asked-for name; null for one that names no file of its own ("", ".", "..")
    /// or a hidden one. The server is not trusted: its names must never reach outside the ghost directory.
    /// </summary>
    internal static string? Bare_Name(string name)
    {
        var bare = name;
        int separator = bare.LastIndexOfAny(['/', '\\']);
        if (separator >= 0)
        {
            bare = bare[(separator + 1)..];
        }

        if (bare.Length == 0 || bare.StartsWith('.') || bare.Any(char.IsControl))
        {
            return null;
        }

        return bare;
    }

    /// <summary>
    /// Uploads always carry the uploader's name; a listed "Personal Best" could only pass for the player's own best
    /// once downloaded.
    /// </summary>
    private static bool Is_Personal_Best(string name)
    {
        var fields = name.Split('_');
        return fields.Length > 2 && fields[2].Contains(Ghost_File_Name.Personal_Best, StringComparison.Ordinal);
    }

    private static string Remote_Directory() => Player_Settings.Track + "/" + Mode_Text();

    private static string Mode_Text() => Player_Settings.Mode_Count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private NetworkCredential Credentials() => new(m_FtpUsername, m_FtpPassword);

    private static IFtpTransfer Transfer() => Game_Platform.TryGet<IFtpTransfer>() ?? throw new InvalidOperationException("no FTP client");
}
