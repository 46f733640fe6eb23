namespace Vantrel.Engine.Platform;

/// <summary>
/// Opens a link in the application the system has for it (the browser for web addresses). Returns at once; whether
/// anything could open the link is the system's concern and is not reported back.
/// </summary>
public interface ILinkOpener
{
    void OpenUrl(string link);
}
