/*
 * Builds a menu with review, sharing and link services registered on its engine, for tests of the
 * social buttons and the rating dialog. The constructor stores the points and registers the
 * services but does not open the menu, so a test can still swap a service before calling Open.
 * Members that look up components or objects search the scene on each access and need the menu
 * open.
 */
using Vantrel.Engine.Platform;
using Vantrel.Game.Ads;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Menu;
using Vantrel.Services.Review;
using Vantrel.Services.Sharing;

namespace Vantrel.Game.Tests.Ads;

/// <summary>
/// The real menu with the desktop review flow (its answer in the data directory), sharing to the engine's clipboard,
/// and a link opener that only writes down what it was asked to open.
/// </summary>
internal sealed class SocialBed : IDisposable
{
    public SocialBed(int points = 0, bool fail_review = false, bool social = false, Game_Options? options = null)
    {
        // Has to be assigned first, since Answer_Path and the services below all reach the game
        // through Menu.
        Menu = new MenuBed(social, options: options);
        var engine = Menu.Game.Engine;
        engine.Preferences.SetInt(Pref_Keys.Player_Points, points);
        // The scene is passed as a function, so it is looked up when needed and follows scene
        // changes.
        Review = new DesktopReviewService(
            new DesktopReviewOptions { AnswerPath = Answer_Path, FailRequests = fail_review },
            engine.MainThread.Post, engine.Log, () => engine.ActiveScene);
        engine.Services.Register<IReviewService>(Review);
        engine.Services.Register<IShareSheet>(new ClipboardShareSheet(() => engine.Application.Clipboard, () => engine.ActiveScene, engine.Log));
        engine.Services.Register<ILinkOpener>(Links);
    }

    public MenuBed Menu { get; }

    public DesktopReviewService Review { get; }

    public Recording_Link_Opener Links { get; } = new();

    public string Answer_Path => Path.Combine(Menu.Game.DataDirectory, "review.json");

    public ReviewManager Manager => Menu.Component<ReviewManager>("Review_Manager");

    public Social_Links Social_Links => Menu.Component<Social_Links>("Social_Links");

    /// <summary>
    /// False both when the button is absent and when it or a parent is inactive.
    /// </summary>
    public bool Review_Button_Shown => Menu.Scene.Find("BTN_Review") is { ActiveInHierarchy: true };

    public RatingDialog? Dialog => RatingDialog.Find(Menu.Scene);

    public void Open() => Menu.Open();

    public void Dispose() => Menu.Dispose();

    internal sealed class Recording_Link_Opener : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public void OpenUrl(string link) => Opened.Add(link);
    }
}
