namespace Vantrel.Engine.UI;

/// <summary>
/// Every canvas sort order of the program, lowest first; higher draws on top and takes clicks first. A screen's own
/// layers stay below the banner, and the services' overlays are above everything a screen builds.
/// </summary>
public static class CanvasOrder
{
    /// <summary>A page that fills the screen by itself.</summary>
    public const int Page = 0;

    /// <summary>Labels that follow things in the world (a name over a car): under the screen's own controls.</summary>
    public const int WorldLabel = 5;

    /// <summary>A screen's controls over its scene: menus, settings, a race's display.</summary>
    public const int Screen = 10;

    /// <summary>What a screen shows over its controls at the end of a task (a finish card).</summary>
    public const int Result = 20;

    /// <summary>A screen's own dialog.</summary>
    public const int Dialog = 40;

    /// <summary>A screen's dialog that opens over its other dialogs.</summary>
    public const int DialogOver = 45;

    /// <summary>The pause screen: over everything the screen has.</summary>
    public const int Pause = 50;

    /// <summary>An advertising banner: seen over every screen, under every service overlay.</summary>
    public const int Banner = 900;

    /// <summary>A service's own view (its leaderboards).</summary>
    public const int ServiceView = 1000;

    /// <summary>A service's question to the player (a rating).</summary>
    public const int ServiceDialog = 1100;

    /// <summary>A short notice that asks nothing and lets clicks through.</summary>
    public const int Notice = 1200;

    /// <summary>A full-screen advertisement: over everything.</summary>
    public const int FullScreen = 2000;
}
