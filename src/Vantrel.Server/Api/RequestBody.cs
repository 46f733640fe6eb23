using System.Text.Json;

namespace Vantrel.Server.Api;

/// <summary>Reads request bodies up to a cap, so no request can make the server hold more than that.</summary>
internal static class RequestBody
{
    /// <summary>A ghost file: as large as the game downloads them.</summary>
    public const int MaxGhostBytes = 32 * 1024 * 1024;

    public const int MaxJsonBytes = 16 * 1024;

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static async Task<byte[]> ReadAsync(HttpRequest request, int cap, CancellationToken cancel)
    {
        if (request.ContentLength > cap)
        {
            throw ApiError.TooLarge($"the body is larger than {cap} bytes");
        }

        using var buffer = new MemoryStream(request.ContentLength is long length ? (int)length : 16 * 1024);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > cap)
            {
                throw ApiError.TooLarge($"the body is larger than {cap} bytes");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>A friends list of the longest the settings hold.</summary>
    public const int MaxFriendsJsonBytes = 1024 * 1024;

    public static async Task<T> JsonAsync<T>(HttpRequest request, CancellationToken cancel, int cap = MaxJsonBytes) where T : class
    {
        if (request.HasJsonContentType() is false)
        {
            throw ApiError.Unsupported("the body must be JSON (Content-Type: application/json)");
        }

        var bytes = await ReadAsync(request, cap, cancel);
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, Json) ?? throw ApiError.BadRequest("the body is empty JSON");
        }
        catch (JsonException e)
        {
            throw ApiError.BadRequest($"the body is not the JSON expected: {e.Message}");
        }
    }
}
