namespace Vantrel.Engine.Platform;

/// <summary>
/// Where the ghost server is and how to log in: the transfer base URL (with the user name in front of the host),
/// the listing base URL (without it), the user name and the password. The password never appears in
/// <see cref="ToString"/>, so an account can be logged safely.
/// </summary>
public sealed class FtpAccount
{
    public FtpAccount(string host, string listHost, string username, string password)
    {
        Host = host ?? string.Empty;
        ListHost = listHost ?? string.Empty;
        Username = username ?? string.Empty;
        Password = password ?? string.Empty;
    }

    public static FtpAccount None { get; } = new(string.Empty, string.Empty, string.Empty, string.Empty);

    public string Host { get; }

    public string ListHost { get; }

    public string Username { get; }

    /// <summary>Never log, show or store this.</summary>
    public string Password { get; }

    public override string ToString() => $"ftp host={Host} listHost={ListHost} user={Username}";
}
