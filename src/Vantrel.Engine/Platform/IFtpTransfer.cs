using System.Net;

namespace Vantrel.Engine.Platform;

/// <summary>
/// The FTP client of the ghost exchange. URLs have the form ftp://[user@]host[:port]/a/b/c; empty path segments are
/// ignored, so "ftp://host//a/b" and "ftp://host/a/b" name the same place below the account's root. Transfers are
/// passive and binary, run in the background and are never observed by the caller; the listing runs in the background
/// too and answers once, after the server's reply or the timeout. The password of the credentials is never logged.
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
    /// to a hidden temporary file that is renamed only when complete: after the server's transfer-complete reply and, when
    /// the server tells the size, at exactly that length. An existing local file is never replaced. Throws
    /// when the URL is not an FTP URL.
    /// </summary>
    void StartDownload(string remoteUrl, string localPath, NetworkCredential credentials);

    /// <summary>
    /// Starts fetching the names the server lists ("NLST") in the directory <paramref name="directoryUrl"/> and returns
    /// at once. <paramref name="prepare"/> runs in the background with the names in the server's order (the caller's
    /// chance to read and sort many of them off its own thread); then <paramref name="answered"/> runs once on the
    /// thread the client answers on (the engine's main thread in the game) with what it made, or with null when the
    /// server cannot be reached, refuses the login or the listing, or does not answer within the timeout.
    /// </summary>
    void ListNames<T>(string directoryUrl, NetworkCredential credentials, Func<IReadOnlyList<string>, T?> prepare, Action<T?> answered)
        where T : class;
}
