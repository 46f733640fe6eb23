namespace Vantrel.TestSupport.Window;

/// <summary>A test that needs a display: skipped, saying why, only when there is neither a DISPLAY nor xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Launcher() is null)
        {
            Skip = "no DISPLAY and no xvfb-run: install xvfb (scripts/test.sh does) to run the window tests";
        }
    }
}
