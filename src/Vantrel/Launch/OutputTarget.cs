namespace Vantrel.Launch;

/// <summary>
/// Checks a file that a run writes at its end (--report, --dump-ui) before the run starts, so a typing error costs
/// one line, not the run.
/// </summary>
public static class OutputTarget
{
    /// <summary>What is wrong with writing <paramref name="target"/> in one line, or null ("-" and no target are fine).</summary>
    public static string? Problem(string option, string? target)
    {
        if (target is null || target == "-")
        {
            return null;
        }

        if (string.IsNullOrWhiteSpace(target))
        {
            return $"{option} needs a file or -, not an empty name";
        }

        string full;
        try
        {
            full = Path.GetFullPath(target);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{target}' is no usable file name: {e.Message}";
        }

        if (Directory.Exists(full))
        {
            return $"{option}: '{target}' is a directory; give a file";
        }

        try
        {
            // Opening for writing without truncating proves the file can be written; one made only for the check goes again.
            bool existed = File.Exists(full);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: cannot write '{target}': {e.Message}";
        }
    }
}
