using System.Text.Json;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Review;

/// <summary>
/// The player's answer to the rating dialog as a small JSON file, rewritten whole so a crash never leaves half of it.
/// A missing or unreadable file counts as no answer.
/// </summary>
public static class ReviewAnswerFile
{
    /// <summary>Far above any answer the game writes.</summary>
    private const long MaxBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static ReviewAnswer Read(string path, ILog log)
    {
        var bytes = RegularFile.ReadAllBytes(path, MaxBytes, out string? problem);
        if (bytes is null)
        {
            return problem is null ? ReviewAnswer.None : Unreadable(log, path, problem);
        }

        try
        {
            var answer = JsonSerializer.Deserialize<ReviewAnswer>(bytes, Json);
            return answer is { Stars: >= 0 and <= 5, NotNowCount: >= 0 } ? answer : Unreadable(log, path, "values out of range");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return Unreadable(log, path, e.Message);
        }
    }

    /// <summary>Writes the answer; a failed write is logged and the answer lives on in memory only.</summary>
    public static bool Write(string path, ReviewAnswer answer, ILog log)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(answer, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"review answer not saved: {e.Message}");
            return false;
        }
    }

    private static ReviewAnswer Unreadable(ILog log, string path, string why)
    {
        log.Warning($"review answer in {Path.GetFileName(path)} ignored: {why}");
        return ReviewAnswer.None;
    }
}
