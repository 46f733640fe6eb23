/*
 * Reads optional query arguments for the endpoints. Choice, Number and Utc fetch the text through
 * Single, return the fallback or null when the argument is absent, and throw a 400 when it is
 * present but not acceptable. Flag is a Choice between two words.
 */
using System.Globalization;

namespace Vantrel.Server.Api;

/// <summary>Reads query arguments with a 400 that names the argument and what it may be.</summary>
internal static class QueryArgs
{
    /// <summary>
    /// The comparison is exact, so "Week" does not match "week". The fallback is returned without
    /// being checked against the allowed words.
    /// </summary>
    public static string Choice(HttpRequest request, string name, string fallback, params string[] allowed)
    {
        var value = Single(request, name);
        if (value is null)
        {
            return fallback;
        }

        return Array.IndexOf(allowed, value) >= 0 ? value : throw ApiError.BadRequest($"{name} must be {string.Join(" or ", allowed)}");
    }

    public static bool Flag(HttpRequest request, string name) => Choice(request, name, "false", "true", "false") == "true";

    public static int Number(HttpRequest request, string name, int fallback, int min, int max)
    {
        var value = Single(request, name);
        if (value is null)
        {
            return fallback;
        }

        // A leading sign is allowed, but spaces, decimals and numbers too large for int are
        // refused. Both bounds are inclusive.
        return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw ApiError.BadRequest($"{name} must be a whole number from {min} to {max}");
    }

    /// <summary>An ISO 8601 time in UTC ("2026-12-31T17:00:00Z"); null when the argument is absent.</summary>
    public static DateTimeOffset? Utc(HttpRequest request, string name)
    {
        var value = Single(request, name);
        if (value is null)
        {
            return null;
        }

        // A time without an offset is taken as UTC, and one with an offset is converted:
        // 18:00+01:00 becomes 17:00Z.
        return DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at)
            ? at
            : throw ApiError.BadRequest($"{name} must be a UTC time such as 2026-12-31T17:00:00Z");
    }

    /// <summary>
    /// An argument sent without a value, as in "?count=", is present: it yields an empty string
    /// rather than null, so the fallback does not apply.
    /// </summary>
    private static string? Single(HttpRequest request, string name)
    {
        var values = request.Query[name];
        return values.Count switch
        {
            0 => null,
            1 => values[0],
            _ => throw ApiError.BadRequest($"{name} is given more than once"),
        };
    }
}
