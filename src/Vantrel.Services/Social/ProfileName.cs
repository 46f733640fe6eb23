namespace Vantrel.Services.Social;

/// <summary>
/// Rules for profile names. A name becomes part of the names of uploaded ghost files ("track_class_name_time"), so
/// it must be usable inside a file name on every system, hold no "_" (the separator of those names) and never read
/// as the personal-best ghost.
/// </summary>
public static class ProfileName
{
    /// <summary>The name the personal-best ghost is shown under; no player may take it.</summary>
    public const string Reserved = "Personal Best";

    /// <summary>Used when cleaning a system user name leaves nothing.</summary>
    public const string Fallback = "Player";

    // Windows' forbidden characters too: ghost files travel between players' machines.
    private static readonly char[] Forbidden = [.. Path.GetInvalidFileNameChars(), '_', '/', '\\', '<', '>', ':', '"', '|', '?', '*'];

    /// <summary>Null when <paramref name="name"/> may be used, otherwise why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "it is empty";
        }

        if (name.Contains(Reserved, StringComparison.OrdinalIgnoreCase))
        {
            return $"it contains \"{Reserved}\"";
        }

        foreach (char c in name)
        {
            if (c == '_')
            {
                return "it contains \"_\"";
            }

            if (char.IsControl(c) || Array.IndexOf(Forbidden, c) >= 0)
            {
                return "it contains a character not allowed in file names";
            }
        }

        return null;
    }

    /// <summary>The system user name made acceptable: forbidden characters and the reserved words dropped.</summary>
    public static string Clean(string? systemName)
    {
        var kept = new string((systemName ?? string.Empty).Where(c => c != '_' && !char.IsControl(c) && Array.IndexOf(Forbidden, c) < 0).ToArray());
        while (kept.Contains(Reserved, StringComparison.OrdinalIgnoreCase))
        {
            int at = kept.IndexOf(Reserved, StringComparison.OrdinalIgnoreCase);
            kept = kept.Remove(at, Reserved.Length);
        }

        kept = kept.Trim();
        return kept.Length == 0 ? Fallback : kept;
    }
}
