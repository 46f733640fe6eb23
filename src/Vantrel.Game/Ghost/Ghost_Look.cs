using System.Text;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Ghost;

/// <summary>
/// How the ghost car is told apart from the player's: every part in one translucent magenta, a hue no car design
/// uses for its paint, trim or stripes, and the same colour for its dot on the track map and its name plate.
/// </summary>
public static class Ghost_Look
{
    public static readonly Color Colour = new(1f, 0.10f, 0.90f, 1f);

    /// <summary>How opaque the ghost car is drawn.</summary>
    public const float Alpha = 0.45f;

    /// <summary>The longest player name shown over the ghost; longer names are cut.</summary>
    public const int Name_Length = 24;

    public static Material Material(string part) => new()
    {
        Name = part + " (ghost)",
        Color = Colour.WithAlpha(Alpha),
        Transparent = true,
    };

    /// <summary>A ghost file's player name as it may be shown: control characters dropped, cut to its length.</summary>
    public static string Shown_Name(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "Ghost";
        }

        var kept = new StringBuilder(Name_Length);
        foreach (var rune in name.Trim().EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Utf16SequenceLength + kept.Length > Name_Length)
            {
                continue;
            }

            kept.Append(rune.ToString());
        }

        return kept.Length == 0 ? "Ghost" : kept.ToString();
    }
}
