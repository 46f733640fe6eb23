namespace Vantrel.Game.Ads;

/// <summary>
/// The game's social links. Each is a setting; these defaults stand until the executable applies the settings file.
/// </summary>
public static class Social_Link_Settings
{
    public const string Default_Facebook_App_Link = "fb://facewebmodal/f?href=https://www.facebook.com/vantrelracing";
    public const string Default_Facebook_Page_URL = "https://www.facebook.com/vantrelracing";
    public const string Default_Instagram_URL = "https://www.instagram.com/vantrelracing/";
    public const string Default_Discord_URL = "https://discord.gg/vantrelracing";
    public const string Default_Game_Web_Page_URL = "https://vantrel-racing.example/";

    /// <summary>Opens the game's page in the Facebook app.</summary>
    public static string Facebook_App_Link = Default_Facebook_App_Link;

    /// <summary>The same page on the web.</summary>
    public static string Facebook_Page_URL = Default_Facebook_Page_URL;

    public static string Instagram_URL = Default_Instagram_URL;

    /// <summary>The invite to the game's Discord server.</summary>
    public static string Discord_URL = Default_Discord_URL;

    /// <summary>The game's web page, the text of a shared message.</summary>
    public static string Game_Web_Page_URL = Default_Game_Web_Page_URL;

    /// <summary>Takes the links the settings give; an empty one keeps its default.</summary>
    public static void Apply(string? facebook_app, string? facebook_page, string? instagram, string? discord, string? web_page)
    {
        Facebook_App_Link = Or_Default(facebook_app, Default_Facebook_App_Link);
        Facebook_Page_URL = Or_Default(facebook_page, Default_Facebook_Page_URL);
        Instagram_URL = Or_Default(instagram, Default_Instagram_URL);
        Discord_URL = Or_Default(discord, Default_Discord_URL);
        Game_Web_Page_URL = Or_Default(web_page, Default_Game_Web_Page_URL);
    }

    public static void Restore_Defaults() => Apply(null, null, null, null, null);

    private static string Or_Default(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
}
