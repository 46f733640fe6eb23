/*
 * Builds a timed notice from scene objects and removes it when its time is up. Show is the way in:
 * it retires a notice still in the scene, then creates a root holding the canvas and this
 * component, a panel under it and two centred text lines. Start notes the time, and Update
 * compares it with Seconds until the root is destroyed. Title and Message keep no copy of the text
 * but read it back from the widgets.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Services.Sharing;

/// <summary>A short notice near the top of the screen that goes away by itself; clicks pass through it.</summary>
public sealed class ShareNotice : Component
{
    public const string ObjectName = "Share_Notice";
    /// <summary>
    /// Higher than the 1000 of the leaderboard view's canvas, so the two differ in order when both
    /// are open.
    /// </summary>
    public const int SortOrder = 1200;
    public const float DefaultSeconds = 3f;

    private float _shownAt;

    public float Seconds { get; set; } = DefaultSeconds;

    /// <summary>Shows <paramref name="title"/> and <paramref name="message"/>, replacing a notice still shown.</summary>
    public static ShareNotice Show(Scene scene, string title, string message, float seconds = DefaultSeconds)
    {
        if (scene.Find(ObjectName) is { } old)
        {
            // The old one goes at the end of the frame; the new one must not be found in its place before that.
            old.Name = ObjectName + "_Old";
            scene.Destroy(old);
        }

        var root = scene.CreateObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<RectTransform>().Stretch();
        // Seconds is set in the initializer, so it is in place before Start and Update first run.
        var notice = root.AddComponent(new ShareNotice { Seconds = seconds });

        var panel = scene.CreateObject("Panel", root);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(1000f, 130f), new Vector2(0f, 140f));
        panel.AddComponent(new ImageWidget
        {
            Color = new Color(0.06f, 0.08f, 0.12f, 0.95f),
            CornerRadius = 20f,
            OutlineWidth = 2f,
            OutlineColor = new Color(1f, 0.32f, 0.12f, 1f),
        });
        // Both lines fit the 130 high panel: the title spans 16 to 60 and the message 64 to 114.
        AddText(scene, panel, "Title", title, 32f, 16f, 44f, new Color(1f, 0.8f, 0.16f, 1f), bold: true);
        AddText(scene, panel, "Message", message, 26f, 64f, 50f, Color.White, bold: false);
        return notice;
    }

    public string Title => Line("Title");

    public string Message => Line("Message");

    public override void Start() => _shownAt = Time.UnscaledTime;

    public override void Update()
    {
        // Time counts from Start, not from Show; with Seconds at zero or below the notice ends at
        // its first Update.
        if (Time.UnscaledTime - _shownAt >= Seconds)
        {
            Destroy(SceneObject);
        }
    }

    /// <summary>
    /// The object names given in Show are the lookup keys here, so renaming one there makes this
    /// throw.
    /// </summary>
    private string Line(string name) => SceneObject.FindChild("Panel")!.FindChild(name)!.GetComponent<TextWidget>()!.Text;

    private static void AddText(Scene scene, SceneObject parent, string name, string text, float size, float top, float height, Color color, bool bold)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(940f, height), new Vector2(0f, top));
        obj.AddComponent(new TextWidget { Text = text, FontSize = size, Color = color, Bold = bold, Alignment = TextAlignment.Center, Shadow = true });
    }
}
