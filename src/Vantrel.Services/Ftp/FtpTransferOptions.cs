namespace Vantrel.Services.Ftp;

/// <summary>How the FTP client talks to the ghost server.</summary>
public sealed class FtpTransferOptions
{
    /// <summary>Explicit TLS (FTPS, "AUTH TLS") on the control and data connections, with the certificate validated.</summary>
    public bool UseTls { get; init; }

    /// <summary>Limit on connecting and on every read or write; also the whole listing's limit.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A download larger than this is abandoned: no ghost is anywhere near it, so the server misbehaves.</summary>
    public long MaxDownloadBytes { get; init; } = 32L * 1024 * 1024;

    /// <summary>
    /// Names read from one listing at most; the rest is not read, so a hostile server cannot fill the memory. Well above
    /// what the game keeps of a listing, so that its own choice of what to keep sees a busy server's whole list.
    /// </summary>
    public int MaxListedNames { get; init; } = 1_000_000;
}
