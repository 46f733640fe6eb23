using System.Text.Json;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social.Remote;

/// <summary>
/// The sign-in token of one server and name, in a file only the player can read (0600). The token is a secret: it is
/// never logged or shown, and a file that others could read is narrowed before it is used.
/// </summary>
internal static class TokenFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The token kept for <paramref name="server"/> and <paramref name="name"/>; null when there is none or the file is unreadable.</summary>
    public static string? Read(string path, Uri server, string name, ILog log)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, OwnerOnly);
                log.Warning($"leaderboard token file {path} was readable by others; narrowed to the player");
            }

            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path));
            return stored is { Token.Length: > 0 } && stored.Server == server.AbsoluteUri && string.Equals(stored.Name, name, StringComparison.OrdinalIgnoreCase)
                ? stored.Token
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"leaderboard token file {path} unreadable, registering again: {e.GetType().Name}");
            return null;
        }
    }

    public static void Write(string path, Uri server, string name, string token) =>
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new Stored(server.AbsoluteUri, name, token)), OwnerOnly);

    public static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read again next start, refused again, and replaced then.
        }
    }

    private sealed record Stored(string Server, string Name, string Token);
}
