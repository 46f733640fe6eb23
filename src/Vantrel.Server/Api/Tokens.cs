using System.Security.Cryptography;
using System.Text;

namespace Vantrel.Server.Api;

/// <summary>
/// Sign-in tokens: 256 random bits, given to the player once, kept on the server only as their SHA-256 hash. The
/// token is long and random, so a plain hash is enough: nothing can be guessed from it.
/// </summary>
internal static class Tokens
{
    private const int Bytes = 32;

    /// <summary>Base64url of 32 bytes, without padding.</summary>
    public const int Length = 43;

    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(Bytes));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer ..." header; null when there is none or it is malformed.</summary>
    public static string? FromHeader(string? header)
    {
        const string Scheme = "Bearer ";
        if (header is null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[Scheme.Length..].Trim();
        return token.Length == Length && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? token : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
