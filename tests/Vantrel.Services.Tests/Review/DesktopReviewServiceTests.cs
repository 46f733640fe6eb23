/*
 * Drives the review service as a game would: request a ticket, launch the flow with it, answer
 * through the dialog, then check the callback and the stored answer. Callbacks are posted to the
 * engine's main thread, so a test must run a frame before it can see one. The tests share a host
 * per instance, and services built from it share one answer file, which is how a second service
 * stands in for a later run of the game.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Services.Review;

namespace Vantrel.Services.Tests.Review;

/// <summary>The desktop review flow on a headless engine with a plain scene, its answer file in the host's data directory.</summary>
public sealed class DesktopReviewServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// "Plain" is the scene the flows run in; "Other" exists so that a test can leave it.
    /// </summary>
    public DesktopReviewServiceTests()
    {
        _host.Engine.Scenes.Register("Plain", scene => scene.CreateObject("Ground"));
        _host.Engine.Scenes.Register("Other", scene => scene.CreateObject("Ground"));
        _host.Engine.Scenes.LoadImmediately("Plain");
    }

    public void Dispose() => _host.Dispose();

    private string Answer_Path => Path.Combine(_host.DataDirectory, "review.json");

    /// <summary>
    /// Looked up again on each use, so it follows scene changes and turns null once the dialog has
    /// closed.
    /// </summary>
    private RatingDialog? Dialog => RatingDialog.Find(_host.Scene);

    /// <summary>
    /// Each call builds a new service over the same answer file. The scene is passed as a function,
    /// so the service sees whichever scene is active when it asks.
    /// </summary>
    private DesktopReviewService Service(bool fail = false) =>
        new(new DesktopReviewOptions { AnswerPath = Answer_Path, FailRequests = fail }, _host.Engine.MainThread.Post, _host.Log, () => _host.Engine.ActiveScene);

    /// <summary>
    /// Requests a ticket and runs one frame to receive it. The check for null before the frame
    /// proves that the callback does not arrive inside the call itself. Since a frame passes, other
    /// callbacks waiting in the queue are delivered too.
    /// </summary>
    private (ReviewErrorCode Error, ReviewTicket? Ticket) Request(IReviewClient client)
    {
        (ReviewErrorCode, ReviewTicket?)? result = null;
        client.RequestReviewFlow((error, ticket) => result = (error, ticket));
        Assert.Null(result);
        _host.RunFrame();
        Assert.NotNull(result);
        return result.Value;
    }

    [Fact]
    public void Request_and_launch_complete_between_frames_and_the_rating_is_kept()
    {
        var client = Service().CreateClient();
        var (error, ticket) = Request(client);
        Assert.Equal(ReviewErrorCode.NoError, error);

        ReviewErrorCode? launched = null;
        client.LaunchReviewFlow(ticket!, e => launched = e);
        Assert.NotNull(Dialog);
        // With no answer given, the flow has to stay open however many frames go by.
        _host.RunFrames(3);
        Assert.Null(launched);

        Dialog!.Rate(5);
        Assert.Null(launched);
        _host.RunFrame();
        Assert.Equal(ReviewErrorCode.NoError, launched);
        Assert.Null(Dialog);

        // A new run of the game reads the answer back and does not ask again.
        var again = Service();
        // The pair holds the stars first and the number of refusals second.
        Assert.Equal(new ReviewAnswer(5, 0), again.Answer);
        var second = again.CreateClient();
        launched = null;
        // With a rating on file the flow still reports success to its caller, one frame later, but
        // shows no dialog.
        second.LaunchReviewFlow(Request(second).Ticket!, e => launched = e);
        Assert.Null(Dialog);
        _host.RunFrame();
        Assert.Equal(ReviewErrorCode.NoError, launched);
        // Saving the answer must not leave a temporary file behind in the data directory.
        Assert.DoesNotContain(Directory.GetFiles(_host.DataDirectory), f => AtomicFile.IsTemporaryName(f));
    }

    [Fact]
    public void A_request_switched_off_in_the_settings_fails_without_a_ticket()
    {
        var (error, ticket) = Request(Service(fail: true).CreateClient());

        Assert.Equal(ReviewErrorCode.PlayStoreNotFound, error);
        Assert.Null(ticket);
        Assert.Null(Dialog);
    }

    [Fact]
    public void A_ticket_opens_the_flow_once()
    {
        var client = Service().CreateClient();
        var ticket = Request(client).Ticket!;
        client.LaunchReviewFlow(ticket, _ => { });
        // The first launch has already used up the ticket, whatever the player answers.
        Dialog!.Decline();

        var results = new List<ReviewErrorCode>();
        client.LaunchReviewFlow(ticket, results.Add);
        // A ticket that the client never issued is turned down with the same error as a used one.
        client.LaunchReviewFlow(new ReviewTicket("made-up"), results.Add);
        _host.RunFrame();

        Assert.Equal([ReviewErrorCode.InvalidRequest, ReviewErrorCode.InvalidRequest], results);
        Assert.Null(Dialog);
    }

    [Fact]
    public void Two_flows_at_once_share_one_dialog_and_both_end_with_it()
    {
        var service = Service();
        var first = service.CreateClient();
        var second = service.CreateClient();
        var ends = new List<string>();
        first.LaunchReviewFlow(Request(first).Ticket!, _ => ends.Add("first"));
        second.LaunchReviewFlow(Request(second).Ticket!, _ => ends.Add("second"));

        // The second launch joins the open dialog instead of adding another root object, so one
        // rating ends both flows.
        Assert.Single(_host.Scene.Roots, o => o.Name == RatingDialog.ObjectName);
        Dialog!.Rate(2);
        _host.RunFrame();

        Assert.Equal(["first", "second"], ends);
        Assert.Equal(new ReviewAnswer(2, 0), service.Answer);
    }

    [Fact]
    public void A_flow_launched_in_the_frame_its_dialog_was_declined_gets_a_dialog_of_its_own()
    {
        var service = Service();
        var first = service.CreateClient();
        var second = service.CreateClient();
        var ends = new List<string>();
        // This ticket is fetched early because Request runs a frame. Fetched after the decline, it
        // would let the first flow finish before the second was launched, and the overlap under
        // test would be gone.
        var second_ticket = Request(second).Ticket!;
        first.LaunchReviewFlow(Request(first).Ticket!, _ => ends.Add("first"));

        Dialog!.Decline();
        second.LaunchReviewFlow(second_ticket, _ => ends.Add("second"));
        _host.RunFrame();

        // The second flow must not be ended by the decline that came before it.
        Assert.Equal(["first"], ends);
        Assert.NotNull(Dialog);
        Dialog!.Rate(3);
        _host.RunFrame();
        Assert.Equal(["first", "second"], ends);
        // Both answers count: the decline raised the refusals to 1 and the later rating set the
        // stars to 3.
        Assert.Equal(new ReviewAnswer(3, 1), service.Answer);
    }

    [Fact]
    public void Leaving_the_scene_ends_the_flow_without_an_answer()
    {
        var service = Service();
        var client = service.CreateClient();
        ReviewErrorCode? launched = null;
        client.LaunchReviewFlow(Request(client).Ticket!, e => launched = e);

        _host.Engine.Scenes.LoadImmediately("Other");
        _host.RunFrames(2);

        Assert.Equal(ReviewErrorCode.NoError, launched);
        Assert.Equal(ReviewAnswer.None, service.Answer);
        // Losing the dialog with its scene is not a refusal, so nothing is written.
        Assert.False(File.Exists(Answer_Path));
    }

    /// <summary>
    /// Covers text that cannot be parsed and well-formed JSON whose star count is out of range,
    /// above and below. Both give the empty answer and a logged warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"stars\": 9, \"notNowCount\": 0}")]
    [InlineData("{\"stars\": -1, \"notNowCount\": 0}")]
    public void A_damaged_answer_file_counts_as_no_answer(string content)
    {
        File.WriteAllText(Answer_Path, content);

        Assert.Equal(ReviewAnswer.None, Service().Answer);
        Assert.Contains(_host.MemoryLog!.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("review answer", StringComparison.Ordinal));
    }

    /// <summary>
    /// No star is selected at first, so four presses of Right reach star 4. In the second row seven
    /// presses stop at star 5 and one Left goes back to 4, which shows that the selection does not
    /// wrap. Down followed by Enter, or Escape at any selection, counts as a refusal and drops the
    /// stars picked so far.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right, Key.Enter }, 4, 0)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Left, Key.Enter }, 4, 0)]
    [InlineData(new[] { Key.Right, Key.Down, Key.Enter }, 0, 1)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Escape }, 0, 1)]
    public void Without_a_menu_of_its_own_the_dialog_takes_the_keys(Key[] keys, int stars, int not_now)
    {
        var service = Service();
        var client = service.CreateClient();
        bool ended = false;
        client.LaunchReviewFlow(Request(client).Ticket!, _ => ended = true);
        _host.RunFrame();

        foreach (var key in keys)
        {
            // Keys go in one per frame so that each is handled before the next arrives.
            _host.Input.PressKey(key);
            _host.RunFrame();
        }

        // The answer's callback is posted, so one more frame is run to deliver it.
        _host.RunFrame();
        Assert.True(ended);
        Assert.Equal(new ReviewAnswer(stars, not_now), service.Answer);
    }

    [Fact]
    public void A_click_goes_to_the_star_under_the_pointer_and_never_to_the_screen_below()
    {
        // Set by a button stretched over the whole screen beneath the dialog, so a click that
        // leaks through is noticed wherever it lands.
        bool below = false;
        var scene = _host.Scene;
        var under = scene.CreateObject("Under");
        under.AddComponent(new Engine.UI.Canvas());
        under.AddComponent<Engine.UI.RectTransform>().Stretch();
        under.AddComponent<Engine.UI.ButtonWidget>().OnClick.Add(() => below = true);
        var client = Service().CreateClient();
        client.LaunchReviewFlow(Request(client).Ticket!, _ => { });
        _host.RunFrame();

        // The backdrop takes clicks beside the panel: the screen below gets nothing and the dialog stays.
        Click_At(new System.Numerics.Vector2(10f, 10f));
        Assert.False(below);
        Assert.NotNull(Dialog);

        Click_At(Center_Of("BTN_Star_2"));
        Assert.False(below);
        Assert.Null(Dialog);
        // A new service reads the rating from the file, which proves that the click was saved as
        // two stars.
        Assert.Equal(2, Service().Answer.Stars);
    }

    /// <summary>
    /// Finds the button by its object's name and returns the middle of its screen rectangle. Single
    /// makes the test fail if there is no such button or more than one.
    /// </summary>
    private System.Numerics.Vector2 Center_Of(string name)
    {
        var r = _host.Engine.Ui.Elements.Single(e => e.Widget.SceneObject.Name == name && e.Widget is Engine.UI.ButtonWidget).ScreenRect;
        return new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    /// <summary>
    /// Plays a click over two frames, pressed in the first and released in the second. The pressed
    /// and released flags are each cleared after one frame, or the next frame would see a second
    /// click. The last two frames let the results of the click take effect.
    /// </summary>
    private void Click_At(System.Numerics.Vector2 at)
    {
        var input = _host.Input;
        input.PointerPosition = at;
        input.PointerPressed = true;
        input.PointerHeld = true;
        _host.RunFrame();
        input.PointerPressed = false;
        input.PointerHeld = false;
        input.PointerReleased = true;
        _host.RunFrame();
        input.PointerReleased = false;
        _host.RunFrames(2);
    }
}
