using Vantrel.Server.Store;

namespace Vantrel.Server.Api;

/// <summary>Who sent a request, by the token in its Authorization header.</summary>
internal static class Caller
{
    /// <summary>The signed-in player; 401 without a token or with one the server did not give out.</summary>
    public static async Task<PlayerRow> RequiredAsync(HttpRequest request, LeaderboardStore store, CancellationToken cancel) =>
        await OptionalAsync(request, store, cancel) ?? throw ApiError.Unauthorized();

    /// <summary>Null for a request without a token; a token that is sent must be valid.</summary>
    public static async Task<PlayerRow?> OptionalAsync(HttpRequest request, LeaderboardStore store, CancellationToken cancel)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.Length == 0)
        {
            return null;
        }

        var token = Tokens.FromHeader(header) ?? throw ApiError.Unauthorized("the Authorization header is not \"Bearer TOKEN\" with a token of this server");
        return await store.FindByTokenAsync(Tokens.Hash(token), cancel) ?? throw ApiError.Unauthorized("the token is not known to this server");
    }

    public static string Id(long id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
