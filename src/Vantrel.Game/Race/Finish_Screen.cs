using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>
/// The finish screen of one race: a copy of the track's finish template, with the lap's time, the record colour,
/// the cheer, the medal picture, the points won and the confetti. It fills what it is told; the decisions are
/// <see cref="Finish_Rules"/>'.
/// </summary>
public sealed class Finish_Screen
{
    private Finish_Screen(SceneObject root)
    {
        Root = root;
        Time_Text = Tagged_In(root, "UI_Time_Text_Finish")!.GetComponent<TextWidget>()!;
        Points = Tagged_In(root, "UI_Player_Points")!.GetComponent<Add_Points>()!;
    }

    public SceneObject Root { get; }

    /// <summary>The time of the finish (the race controller's `Time_Text_Finish`).</summary>
    public TextWidget Time_Text { get; }

    /// <summary>The points display of the finish (the race controller's `Player_Points_Script`).</summary>
    public Add_Points Points { get; }

    /// <summary>Puts a copy of <paramref name="template"/> into the scene of <paramref name="owner"/>.</summary>
    public static Finish_Screen Show(Component owner, Canvas template) => new(owner.Instantiate(template.SceneObject));

    /// <summary>
    /// Puts a hidden copy of <paramref name="template"/> into the scene of <paramref name="owner"/> ahead of the finish:
    /// copying the screen's objects takes milliseconds the finish frame should not pay. <see cref="Show()"/> shows it.
    /// </summary>
    public static Finish_Screen Prepare(Component owner, Canvas template)
    {
        var root = owner.Instantiate(template.SceneObject);
        root.SetActive(false);
        return new Finish_Screen(root);
    }

    /// <summary>Shows a prepared screen; its components start in this frame, as a copy made now would.</summary>
    public Finish_Screen Show()
    {
        Root.SetActive(true);
        return this;
    }

    public void Show_New_Record() => Time_Text.Color = Color.Magenta;

    public void Show_Time(float t) => Time_Text.Text = Player_Settings.Show_Time(t);

    public void Cheer() => Tagged_In(Root, "UI_Jubel")!.GetComponent<AudioSource>()!.Play();

    /// <summary>Shows the medal, adds its points with the count-up and, when told to, rains confetti before the camera.</summary>
    public void Show_Medal(string medal, int points, bool confetti)
    {
        var erfolge = Root.GetComponentInChildren<Erfolge>()!;
        var konfetti = Tagged_In(Root, "UI_Konfetti")!.GetComponent<ParticleSystem>()!;
        erfolge.Set_Erfolg(medal);
        Points.Add_Win_Points(points);
        if (!confetti)
        {
            return;
        }

        Place_Before_Camera(konfetti.SceneObject);
        konfetti.Play();
    }

    // The confetti is a world effect: it rains down in front of whichever camera is looking.
    private void Place_Before_Camera(SceneObject konfetti)
    {
        var camera = Root.Scene.FindComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var view = camera.Transform;
        konfetti.Transform.Position = view.Position + (view.Forward * 6f) + (view.Up * 3f);
    }

    /// <summary>The object tagged <paramref name="tag"/> in the finish screen, the screen itself included.</summary>
    private static SceneObject? Tagged_In(SceneObject root, string tag)
    {
        if (root.Tag == tag)
        {
            return root;
        }

        foreach (var child in root.Children)
        {
            var found = Tagged_In(child, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
