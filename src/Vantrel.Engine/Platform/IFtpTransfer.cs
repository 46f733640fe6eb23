using System.Net;

namespace Vantrel.Engine.Platform;

/// <summary>
/// The FTP client of the ghost exchange. URLs have the form ftp://[user@]host[:port]/a/b/c; empty path segments are
/// ignored, so "ftp://host//a/b" and "ftp://host/a/b" name the same place below the account's root. Transfers are
/// passive and binary, run in the background and are never observed by the caller; the listing is synchronous and
/// gives up after the account's timeout. The password of the credentials is never logged.
/// </summary>
public interface IFtpTransfer
{
    /// <summary>The configured server and account (the game's four FTP settings).</summary>
    FtpAccount Account { get; }

    /// <summary>
    /// Starts storing <paramref name="localPath"/> at <paramref name="remoteUrl"/> ("STOR"), creating the remote
    /// directory when missing, and returns at once. Throws when the URL is not an FTP URL.
    /// </summary>
    void StartUpload(string localPath, string remoteUrl, NetworkCredential credentials);

    /// <summary>
    /// Starts fetching <paramref name="remoteUrl"/> into <paramref name="localPath"/> and returns at once. The bytes go
    /// to a hidden temporary file that is renamed when complete; an existing local file is never replaced. Throws
    /// when the URL is not an FTP URL.
    /// </summary>
    void StartDownload(string remoteUrl, string localPath, NetworkCredential credentials);

    /// <summary>
    /// The names the server lists ("NLST") in the directory <paramref name="directoryUrl"/>, in the server's order,
    /// or null when the server cannot be reached, refuses the login or the listing, or does not answer in time.
    /// Blocks the caller for at most the configured timeout.
    /// </summary>
    IReadOnlyList<string>? ListNames(string directoryUrl, NetworkCredential credentials);
}
