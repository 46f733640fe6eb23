using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using static Vantrel.Engine.UI.UiKit;

namespace Vantrel.Services.Sharing;

/// <summary>A short notice near the top of the screen that goes away by itself; clicks pass through it.</summary>
public sealed class ShareNotice : Component
{
    public const string ObjectName = "Share_Notice";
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

        var theme = Theme.Default;
        var root = UiKit.Root(scene.CreateObject(ObjectName), CanvasOrder.Notice);
        var notice = root.AddComponent(new ShareNotice { Seconds = seconds });
        var panel = UiKit.Framed(scene, "Panel", root, V(0.5f, 0f), V(1000f, 130f), V(0f, 140f), theme.Dialog, theme.DialogRadius, theme.Accent);
        UiKit.Text(scene, "Title", panel, title, 32f, V(0.5f, 0f), V(940f, 44f), V(0f, 16f), theme.Highlight, bold: true);
        UiKit.Text(scene, "Message", panel, message, 26f, V(0.5f, 0f), V(940f, 50f), V(0f, 64f), theme.Text);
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
}
