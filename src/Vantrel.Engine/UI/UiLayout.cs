using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>
/// Lays out every active canvas of a scene for a screen size, in draw order (canvases by sort order, then hierarchy
/// order; children over parents). The last element under a point is the topmost one.
/// </summary>
public static class UiLayout
{
    [ThreadStatic]
    private static List<Canvas>? CanvasScratch;

    /// <summary>Pixels per layout unit: the reference size fits the screen by its shorter side.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight) =>
        Math.Max(1e-3f, Math.Min(screenWidth / Canvas.ReferenceWidth, screenHeight / Canvas.ReferenceHeight));

    public static void Collect(Scene scene, int screenWidth, int screenHeight, List<UiElement> into)
    {
        into.Clear();
        float scale = ScaleFor(screenWidth, screenHeight);
        var canvasRect = new Rect(0f, 0f, screenWidth / scale, screenHeight / scale);
        var canvases = CanvasScratch ??= [];
        canvases.Clear();
        var all = scene.Services.GetOrAdd(static () => new CanvasIndex()).Canvases(scene);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
            {
                canvases.Add(all[i]);
            }
        }

        // A stable insertion sort by sort order: hierarchy order breaks ties and nothing is allocated per frame.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }

        foreach (var canvas in canvases)
        {
            var full = ToPixels(canvasRect, scale);
            Walk(canvas.SceneObject, canvasRect, full, scale, canvas.SortOrder, into);
        }

        canvases.Clear();
    }

    /// <summary>The topmost element at a pixel for which <paramref name="accept"/> holds, or null.</summary>
    public static UiElement? HitTest(List<UiElement> elements, float x, float y, Func<Widget, bool> accept)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.Widget.RaycastTarget && e.ScreenRect.Contains(x, y) && e.ClipRect.Contains(x, y))
            {
                return accept(e.Widget) ? e : null;
            }
        }

        return null;
    }

    private static void Walk(SceneObject obj, Rect parentLayout, Rect clip, float scale, int order, List<UiElement> into)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        var rectTransform = obj.GetComponent<RectTransform>();
        var layout = rectTransform is null ? parentLayout : rectTransform.Resolve(parentLayout);
        var screen = ToPixels(layout, scale);
        var childLayout = layout;
        var childClip = clip;

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Widget { Enabled: true } widget)
            {
                into.Add(new UiElement(widget, screen, clip, scale, order));
            }

            if (component is ScrollViewWidget { Enabled: true } scroll)
            {
                scroll.Clamp(layout.Height);
                childClip = Intersect(clip, screen);
                childLayout = layout with { Y = layout.Y - scroll.ScrollOffset };
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], childLayout, childClip, scale, order, into);
        }
    }

    /// <summary>
    /// Every canvas of a scene, active or not, in hierarchy order, found again only after the tree changed: the
    /// search walks every object of a track, and the UI is laid out every frame.
    /// </summary>
    private sealed class CanvasIndex
    {
        private readonly List<Canvas> _canvases = [];
        private long _version = -1;

        public List<Canvas> Canvases(Scene scene)
        {
            if (_version != scene.StructureVersion)
            {
                _version = scene.StructureVersion;
                _canvases.Clear();
                var roots = scene.Roots;
                for (int i = 0; i < roots.Count; i++)
                {
                    roots[i].GetComponentsInChildren(_canvases, includeInactive: true);
                }
            }

            return _canvases;
        }
    }

    private static Rect ToPixels(Rect layout, float scale) =>
        new(layout.X * scale, layout.Y * scale, layout.Width * scale, layout.Height * scale);

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = Math.Max(a.X, b.X);
        float y = Math.Max(a.Y, b.Y);
        float xMax = Math.Min(a.XMax, b.XMax);
        float yMax = Math.Min(a.YMax, b.YMax);
        return new Rect(x, y, Math.Max(0f, xMax - x), Math.Max(0f, yMax - y));
    }
}
