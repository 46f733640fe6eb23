namespace Vantrel.Engine.Platform;

/// <summary>
/// The platform's share sheet: lets the player send a message through another application. Returns at once; the game
/// does not learn what the player chose.
/// </summary>
public interface IShareSheet
{
    void StartActivity(ShareChooser chooser);
}
