namespace Vantrel.TestSupport.Window;

/// <summary>How to reach a display: a private Xvfb through xvfb-run when it is there, else the DISPLAY we have.</summary>
public static class Display
{
    public const string XvfbArguments = "-screen 0 1280x720x24";

    /// <summary>The command to prefix ("xvfb-run", or "" for the present display), or null when there is none.</summary>
    public static string? Launcher()
    {
        if (FindOnPath("xvfb-run") is { } xvfb)
        {
            return xvfb;
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : string.Empty;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
