using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using static Vantrel.Engine.UI.UiKit;

namespace Vantrel.Services.Review;

/// <summary>
/// The desktop's rating dialog: five stars and "Not now" in a panel over the scene. The mouse picks a star (the stars
/// up to the one under the pointer light up); the keyboard or the gamepad move along the stars with the arrows,
/// Enter rates, Escape means "Not now". Where the scene moves button focus itself, the dialog leaves the keys to it.
/// </summary>
public sealed class RatingDialog : Component
{
    public const string ObjectName = "Review_Rating_Dialog";
    public const string NotNowName = "BTN_Not_Now";
    public const int StarCount = 5;

    /// <summary>The answer "Not now".</summary>
    public const int NotNow = 0;

    /// <summary>The dialog went away with its scene before the player answered.</summary>
    public const int Unanswered = -1;

    private const float PanelWidth = 820f;
    private const float PanelHeight = 460f;
    private const float StarSize = 96f;
    private const float StarGap = 24f;

    private static readonly Color Unlit = new(0.38f, 0.42f, 0.52f, 1f);

    private readonly ButtonWidget[] _stars = new ButtonWidget[StarCount];
    private readonly ImageWidget[] _starImages = new ImageWidget[StarCount];
    private ButtonWidget _notNow = null!;
    private int _lastFocus = -1;

    /// <summary>The answer once given: 1 to 5 stars, <see cref="NotNow"/>, or <see cref="Unanswered"/>.</summary>
    public int Answer { get; private set; } = Unanswered;

    public bool Answered { get; private set; }

    /// <summary>Runs once with the answer when the dialog closes, also when it closes unanswered with its scene.</summary>
    public event Action<int>? Closed;

    /// <summary>The open dialog of <paramref name="scene"/>, or null.</summary>
    public static RatingDialog? Find(Scene scene) => scene.Find(ObjectName)?.GetComponent<RatingDialog>() is { Answered: false } open ? open : null;

    /// <summary>Opens the dialog in <paramref name="scene"/> unless it is open already.</summary>
    public static RatingDialog Open(Scene scene, string title)
    {
        if (Find(scene) is { } open)
        {
            return open;
        }

        var theme = Theme.Default;
        var root = scene.CreateObject(ObjectName);
        var dialog = root.AddComponent<RatingDialog>();

        // The backdrop takes the clicks meant for the screen below; only the dialog's own buttons answer.
        var panel = UiModal.Open(scene, root, CanvasOrder.ServiceDialog, new Vector2(PanelWidth, PanelHeight), outline: theme.Accent).Window;
        Text(scene, "Title", panel, title, 50f, V(0.5f, 0f), V(PanelWidth - 80f, 64f), V(0f, 44f), theme.Text, bold: true);
        Text(scene, "Question", panel, "How many stars would you give the game?", 28f, V(0.5f, 0f), V(PanelWidth - 80f, 44f), V(0f, 120f), theme.TextSoft);

        float rowWidth = (StarCount * StarSize) + ((StarCount - 1) * StarGap);
        for (int i = 0; i < StarCount; i++)
        {
            int stars = i + 1;
            var star = Box(scene, "BTN_Star_" + stars, panel, V(0.5f, 0f), V(StarSize, StarSize), V((-rowWidth / 2f) + (StarSize / 2f) + (i * (StarSize + StarGap)), 196f));
            var button = star.AddComponent(new ButtonWidget { NormalColor = theme.Button, HoverColor = theme.ButtonHover, CornerRadius = StarSize / 2f });
            button.OnClick.Add(() => dialog.Rate(stars));
            dialog._starImages[i] = Shape(scene, "Star", star, SpriteShape.Star, V(0.5f, 0.5f), V(StarSize * 0.72f, StarSize * 0.72f), V(0f, 2f), Unlit).GetComponent<ImageWidget>()!;
            dialog._stars[i] = button;
        }

        dialog._notNow = Button(scene, NotNowName, panel, "Not now", V(0.5f, 1f), V(260f, 70f), V(0f, -40f), dialog.Decline);
        return dialog;
    }

    /// <summary>Gives <paramref name="stars"/> (1 to 5) and closes the dialog.</summary>
    public void Rate(int stars) => Close(Math.Clamp(stars, 1, StarCount));

    /// <summary>"Not now": closes the dialog without a rating.</summary>
    public void Decline() => Close(NotNow);

    /// <summary>The stars lit by the pointer or the focus, 0 when none.</summary>
    public int Highlighted
    {
        get
        {
            int lit = 0;
            for (int i = 0; i < StarCount; i++)
            {
                if (_stars[i].Hovered || _stars[i].Focused)
                {
                    lit = i + 1;
                }
            }

            return lit;
        }
    }

    // After the frame's updates, so that a screen which moves the focus itself has done so already.
    public override void LateUpdate()
    {
        if (Answered)
        {
            return;
        }

        Keys();
        int lit = Highlighted;
        for (int i = 0; i < StarCount; i++)
        {
            _starImages[i].Color = i < lit ? Theme.Default.Highlight : Unlit;
        }

        _lastFocus = FocusIndex();
    }

    public override void OnDestroy()
    {
        if (!Answered)
        {
            Answered = true;
            Closed?.Invoke(Unanswered);
        }
    }

    private void Keys()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Decline();
            return;
        }

        int focus = FocusIndex();
        if (Input.GetKeyDown(Key.Enter) && focus >= 0)
        {
            Focused_Button(focus).Click();
            return;
        }

        // Someone else moved the focus this frame: the keys were theirs.
        if (focus != _lastFocus)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Tab))
        {
            Focus(focus < 0 ? 0 : Math.Min(focus + 1, StarCount - 1));
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            Focus(focus < 0 ? 0 : focus == StarCount ? StarCount - 1 : Math.Max(focus - 1, 0));
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            Focus(StarCount);
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            Focus(focus is < 0 or StarCount ? StarCount - 1 : focus);
        }
    }

    /// <summary>0 to 4 for a star, 5 for "Not now", -1 when none of the dialog's buttons has the focus.</summary>
    private int FocusIndex()
    {
        for (int i = 0; i < StarCount; i++)
        {
            if (_stars[i].Focused)
            {
                return i;
            }
        }

        return _notNow.Focused ? StarCount : -1;
    }

    private ButtonWidget Focused_Button(int index) => index == StarCount ? _notNow : _stars[index];

    private void Focus(int index)
    {
        for (int i = 0; i <= StarCount; i++)
        {
            Focused_Button(i).Focused = i == index;
        }
    }

    private void Close(int answer)
    {
        if (Answered)
        {
            return;
        }

        Answered = true;
        Answer = answer;

        // Gone at the end of the frame; a flow launched before then gets a dialog of its own.
        SceneObject.Name = ObjectName + "_Closed";
        Destroy(SceneObject);
        Closed?.Invoke(answer);
    }
}
