using Vantrel.Game.State;

namespace Vantrel.Game.Ads;

/// <summary>
/// The game's social links. Each is a setting; these defaults stand where the run's options give none.
/// </summary>
public static class Social_Link_Settings
{
    public const string Default_Facebook_App_Link = "fb://facewebmodal/f?href=https://www.facebook.com/vantrelracing";
    public const string Default_Facebook_Page_URL = "https://www.facebook.com/vantrelracing";
    public const string Default_Instagram_URL = "https://www.instagram.com/vantrelracing/";
    public const string Default_Discord_URL = "https://discord.gg/vantrelracing";
    public const string Default_Game_Web_Page_URL = "https://vantrel-racing.example/";

    /// <summary>Opens the game's page in the Facebook app.</summary>
    public static string Facebook_App_Link => Game_Options.Or_Default(Game_Start.Options.Facebook_App_Link, Default_Facebook_App_Link);

    /// <summary>The same page on the web.</summary>
    public static string Facebook_Page_URL => Game_Options.Or_Default(Game_Start.Options.Facebook_Page_URL, Default_Facebook_Page_URL);

    public static string Instagram_URL => Game_Options.Or_Default(Game_Start.Options.Instagram_URL, Default_Instagram_URL);

    /// <summary>The invite to the game's Discord server.</summary>
    public static string Discord_URL => Game_Options.Or_Default(Game_Start.Options.Discord_URL, Default_Discord_URL);

    /// <summary>The game's web page, the text of a shared message.</summary>
    public static string Game_Web_Page_URL => Game_Options.Or_Default(Game_Start.Options.Game_Web_Page_URL, Default_Game_Web_Page_URL);
}
