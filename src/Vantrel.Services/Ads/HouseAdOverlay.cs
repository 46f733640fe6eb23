/*
 * Shows a full-screen advertisement and reports how it ended. Open adds the component to a new
 * root object, then Build_Card and Build_Controls add the visible parts; from then on Update
 * watches Escape and, for a rewarded advertisement, moves the countdown. It ends by Close, Dismiss
 * or the destruction of its object, and the shared Closed flag lets the first of these win, so the
 * close is reported at most once.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Services.Ads.HouseAdArt;

namespace Vantrel.Services.Ads;

/// <summary>
/// A house advertisement covering the screen above everything else: the picture, the title, its line and the call to
/// action, with a close button that Escape and the pad's back button press too. A rewarded one counts down and reports
/// the reward once the countdown has run out; the player may close it at any time.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public const string ObjectName = "House_Ad_Overlay";
    public const string CloseButtonName = "BTN_Close";

    /// <summary>
    /// The card's measures depend on each other: the 640 wide plate sits 60 in, so text starts at
    /// 60 + 640 + 60 = 760, and its 680 wide boxes end at 1440, 60 short of the right edge.
    /// </summary>
    private const float CardWidth = 1500f;
    private const float CardHeight = 760f;
    private const float TextLeft = 760f;

    private Action? _onRewarded;
    private Action? _onClosed;
    /// <summary>
    /// Start of the countdown on the unscaled clock, so slowing or pausing game time does not hold
    /// up the reward.
    /// </summary>
    private double _openedAt;
    /// <summary>
    /// Whole seconds last written to the label; -1 matches no countdown value, so the first one is
    /// always written.
    /// </summary>
    private int _shownSeconds = -1;
    private TextWidget? _countdown;
    private ImageWidget? _progress;
    private TextWidget? _hint;

    /// <summary>Seconds to watch for the reward; null for an advertisement without one.</summary>
    public double? RewardSeconds { get; private set; }

    public bool Rewarded { get; private set; }

    public bool Closed { get; private set; }

    /// <summary>Puts <paramref name="ad"/> over <paramref name="scene"/>.</summary>
    internal static HouseAdOverlay Open(Scene scene, HouseAd ad, double? rewardSeconds, Action? onRewarded, Action onClosed)
    {
        var root = Root(scene.CreateObject(ObjectName), CanvasOrder.FullScreen);
        // RewardSeconds has to be set before the builders run: they read it to decide whether to
        // make the countdown parts.
        var overlay = root.AddComponent(new HouseAdOverlay
        {
            RewardSeconds = rewardSeconds,
            _onRewarded = onRewarded,
            _onClosed = onClosed,
            _openedAt = scene.Engine.Clock.UnscaledTimeExact,
        });

        Fill(scene, "Ad_Backdrop", root).AddComponent(new ImageWidget { Color = Night, RaycastTarget = true });
        var glow = Box(scene, "Ad_Glow", root, new Vector2(0.3f, 0.5f), new Vector2(1300f, 1300f), Vector2.Zero).AddComponent<ImageWidget>();
        glow.Shape = SpriteShape.Circle;
        glow.Color = Faded(ad.Accent, 0.07f);

        // The card comes first because Build_Controls ends with a Count_Down call that writes to
        // _progress, which Build_Card makes.
        overlay.Build_Card(scene, root, ad);
        overlay.Build_Controls(scene, root);
        return overlay;
    }

    /// <summary>Closes it as the player does: the close is reported.</summary>
    public void Close()
    {
        if (Closed)
        {
            return;
        }

        // Set before Destroy and the callback, so OnDestroy does not report a second time and a
        // Close called from within the callback returns at once.
        Closed = true;
        Destroy(SceneObject);
        _onClosed?.Invoke();
    }

    /// <summary>Takes it away without a report (the advertisement was destroyed).</summary>
    internal void Dismiss()
    {
        if (Closed)
        {
            return;
        }

        // This keeps the dismissal silent: OnDestroy sees the flag and skips _onClosed.
        Closed = true;
        Destroy(SceneObject);
    }

    public override void Update()
    {
        if (Closed)
        {
            return;
        }

        // Escape is read before the countdown, so closing in the very frame in which time would
        // run out ends without the reward.
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }

        if (RewardSeconds is { } seconds && !Rewarded)
        {
            Count_Down(seconds);
        }
    }

    /// <summary>The scene ended under it: to the advertisement that is a close.</summary>
    public override void OnDestroy()
    {
        // True when the object goes without Close or Dismiss, as those set the flag first.
        if (!Closed)
        {
            Closed = true;
            _onClosed?.Invoke();
        }
    }

    private void Count_Down(double seconds)
    {
        double elapsed = Time.UnscaledTimeExact - _openedAt;
        // The floor of 1e-3 keeps a zero length from dividing by zero, and the clamp holds the bar
        // at full when a late frame overshoots: 5.02 of 5 seconds gives 1.
        _progress!.FillAmount = (float)Math.Clamp(elapsed / Math.Max(seconds, 1e-3), 0d, 1d);
        if (elapsed >= seconds)
        {
            // Set before the callback; Update stops calling this method once it is true, so the
            // reward is reported once.
            Rewarded = true;
            _countdown!.Text = "REWARD EARNED";
            _countdown.Color = Badge;
            _hint!.Text = "Your reward is in. Esc or the pad's B button closes.";
            _onRewarded?.Invoke();
            return;
        }

        // Rounded up, so the label does not reach 0: of 5 seconds, 1.2 elapsed leaves 3.8 and
        // shows 4, and 4.9 elapsed shows 1.
        int left = (int)Math.Ceiling(seconds - elapsed);
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _countdown!.Text = string.Create(CultureInfo.InvariantCulture, $"REWARD IN {left} S");
        }
    }

    private void Build_Card(Scene scene, SceneObject root, HouseAd ad)
    {
        var body = Framed(scene, "Ad_Card", root, new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight), new Vector2(0f, 10f), Card, 36f, Faded(ad.Accent, 0.85f));

        Panel(scene, "Ad_Picture_Plate", body, Vector2.Zero, new Vector2(640f, 640f), new Vector2(60f, 60f), Plate, 28f);
        Picture(scene, "Ad_Picture", body, ad.Picture, Vector2.Zero, new Vector2(520f, 520f), new Vector2(120f, 120f), ad.Accent, 12f);

        Text(scene, "Ad_Kicker", body, "VANTREL RACING", 30f, Vector2.Zero, new Vector2(680f, 44f), new Vector2(TextLeft, 86f), ad.Accent, TextAlignment.Left, bold: true, Plain);
        var title = Text(scene, "Ad_Title", body, ad.Title, 84f, Vector2.Zero, new Vector2(680f, 200f), new Vector2(TextLeft, 140f), Color.White, TextAlignment.Left, bold: true, Plain);
        title.Wrap = true;
        Panel(scene, "Ad_Underline", body, Vector2.Zero, new Vector2(180f, 8f), new Vector2(TextLeft + 2f, 350f), ad.Accent, 4f);
        var line = Text(scene, "Ad_Line", body, ad.Line, 38f, Vector2.Zero, new Vector2(680f, 170f), new Vector2(TextLeft, 384f), Soft, TextAlignment.Left, theme: Plain);
        line.Wrap = true;

        var action = Panel(scene, "Ad_Action", body, Vector2.Zero, new Vector2(460f, 104f), new Vector2(TextLeft, 590f), ad.Accent, 52f);
        Label(scene, "Ad_Action_Text", action, ad.Action, 40f, Color.White, Plain);

        if (RewardSeconds is not null)
        {
            Panel(scene, "Ad_Progress_Back", body, new Vector2(0.5f, 1f), new Vector2(CardWidth - 120f, 10f), new Vector2(0f, -28f), Plate, 5f);
            // Lies exactly over the back bar, with the same size and offset, and Count_Down fills
            // it as time passes.
            _progress = Panel(scene, "Ad_Progress", body, new Vector2(0.5f, 1f), new Vector2(CardWidth - 120f, 10f), new Vector2(0f, -28f), Badge, 5f).GetComponent<ImageWidget>()!;
            _progress.FillAmount = 0f;
        }
    }

    private void Build_Controls(Scene scene, SceneObject root)
    {
        var badge = Panel(scene, "Ad_Badge", root, Vector2.Zero, new Vector2(96f, 52f), new Vector2(48f, 40f), Badge, 12f);
        Label(scene, "Ad_Badge_Text", badge, "AD", 32f, Ink, Plain);

        // Anchor (1, 0) is the top right corner, as y runs downwards; the negative x offset moves
        // the button inwards.
        var close = Box(scene, CloseButtonName, root, new Vector2(1f, 0f), new Vector2(88f, 88f), new Vector2(-48f, 22f));
        var button = close.AddComponent(new ButtonWidget
        {
            NormalColor = new Color(1f, 1f, 1f, 0.12f),
            HoverColor = new Color(1f, 1f, 1f, 0.28f),
            PressedColor = new Color(1f, 1f, 1f, 0.06f),
            CornerRadius = 26f,
        });
        button.OnClick.Add(Close);
        Label(scene, "BTN_Close_Label", close, "X", 44f, Color.White, Plain);

        if (RewardSeconds is not null)
        {
            var pill = Panel(scene, "Ad_Countdown_Pill", root, new Vector2(1f, 0f), new Vector2(380f, 72f), new Vector2(-160f, 30f), new Color(1f, 1f, 1f, 0.10f), 36f);
            _countdown = Label(scene, "Ad_Countdown", pill, "", 32f, Color.White, Plain);
        }

        string hint = RewardSeconds is null
            ? "Esc or the pad's B button closes."
            : "Watch to the end for your reward. Closing early earns nothing.";
        _hint = Text(scene, "Ad_Hint", root, hint, 28f, new Vector2(0.5f, 1f), new Vector2(1400f, 44f), new Vector2(0f, -40f), Soft, theme: Plain);
        if (RewardSeconds is { } seconds)
        {
            // Fills the empty label at once instead of on the first Update. It must stay last, as
            // it needs _progress, _countdown and _hint; a length of 0 reports the reward here,
            // before Open has returned.
            Count_Down(seconds);
        }
    }
}
