/*
 * Turns one scene's UI into indented JSON through a single path. Write has UiLayout.Collect fill a
 * list of elements, then WriteWidget emits one object per element in list order. ToJson runs the
 * same path into memory and returns the bytes as a string. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.UI;

/// <summary>
/// Writes the active UI of a scene as JSON: every active widget with its object's name and tag, its kind, text,
/// colour, interactable flag and rectangle in window pixels, in draw order (hierarchy order within a canvas).
/// Tests, benchmarks and curious players read the game through it.
/// </summary>
public static class UiDump
{
    public static void Write(Stream stream, Scene scene, int screenWidth, int screenHeight)
    {
        var elements = new List<UiElement>();
        UiLayout.Collect(scene, screenWidth, screenHeight, elements);
        // Disposal at the end of the method flushes the buffered JSON; the caller's stream stays
        // open, and its content is complete only once this method has returned.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("scene", scene.Name);
        json.WriteNumber("screenWidth", screenWidth);
        json.WriteNumber("screenHeight", screenHeight);
        json.WriteStartArray("widgets");
        foreach (var e in elements)
        {
            WriteWidget(json, e);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    public static string ToJson(Scene scene, int screenWidth, int screenHeight)
    {
        using var stream = new MemoryStream();
        Write(stream, scene, screenWidth, screenHeight);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteWidget(Utf8JsonWriter json, UiElement e)
    {
        var w = e.Widget;
        json.WriteStartObject();
        json.WriteString("name", w.SceneObject.Name);
        json.WriteString("tag", w.SceneObject.Tag);
        json.WriteString("kind", w.Kind);
        switch (w)
        {
            case TextWidget t:
                json.WriteString("text", t.Text);
                break;
            case TextEntryWidget t:
                json.WriteString("text", t.Text);
                break;
            // Other kinds get an explicit null, so the key is present on every widget and an empty
            // text field stays distinct from a widget without text.
            default:
                json.WriteNull("text");
                break;
        }

        json.WriteString("color", Hex(w.CurrentDrawColor()));
        // Only buttons carry a flag of their own; the other input widgets report true, and images
        // and plain text false.
        json.WriteBoolean("interactable", w switch
        {
            ButtonWidget b => b.Interactable,
            TextEntryWidget or ScrollViewWidget or JoystickWidget => true,
            _ => false,
        });
        json.WriteStartObject("rect");
        json.WriteNumber("x", Round(e.ScreenRect.X));
        json.WriteNumber("y", Round(e.ScreenRect.Y));
        json.WriteNumber("width", Round(e.ScreenRect.Width));
        json.WriteNumber("height", Round(e.ScreenRect.Height));
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// One decimal, with midpoints going to the even digit: 12.25 gives 12.2.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 1);

    /// <summary>
    /// Gives #RRGGBBAA with alpha last. Channels are clamped to 0..1 before scaling, so each fits
    /// two digits: 0.5 becomes 127.5, rounds to 128 and prints as 80.
    /// </summary>
    private static string Hex(Mathematics.Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");
    }

    /// <summary>
    /// A button is drawn in its state colour, so its Color property is not what gets reported.
    /// </summary>
    private static Mathematics.Color CurrentDrawColor(this Widget w) => w is ButtonWidget b ? b.CurrentColor : w.Color;
}
