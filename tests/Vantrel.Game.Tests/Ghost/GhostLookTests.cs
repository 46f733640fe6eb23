/*
 * Checks that the ghost can be told apart on the track: its colour must lie at least 25 degrees of
 * hue from the paint, trim and stripe of each car design, and its name must come out printable and
 * short. The colour test runs once per design number and measures with the three small helpers at
 * the end of the class.
 */
using Vantrel.Engine.Mathematics;
using Vantrel.Game.Content;
using Vantrel.Game.Ghost;

namespace Vantrel.Game.Tests.Ghost;

public sealed class GhostLookTests
{
    public static TheoryData<int> Designs() => [.. Car_Designs.All.Select(d => d.Number)];

    /// <summary>A new design painted close to the ghost's colour would make the ghost vanish over that car.</summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void The_ghost_colour_is_a_hue_no_car_design_uses(int number)
    {
        var design = Car_Designs.All.Single(d => d.Number == number);
        float ghost = Hue(Ghost_Look.Colour);
        foreach (var colour in new[] { design.Paint, design.Trim, design.Stripe_Color })
        {
            if (Saturation(colour) < 0.3f || Value(colour) < 0.3f)
            {
                continue; // black, white and greys are no hue at all
            }

            float apart = MathF.Abs(Hue(colour) - ghost);
            // Hue is a circle, so the shorter way round counts: 350 and 10 differ by 340, which
            // becomes 20 and fails.
            apart = MathF.Min(apart, 360f - apart);
            Assert.True(apart >= 25f, $"design {number}'s {colour} is only {apart:0} degrees of hue from the ghost");
        }

        Assert.InRange(Ghost_Look.Alpha, 0.2f, 0.7f);
        Assert.True(Ghost_Look.Material("body").Transparent);
    }

    [Theory]
    [InlineData("Kim", "Kim")]
    [InlineData("  Alex  ", "Alex")]
    [InlineData("", "Ghost")]
    [InlineData(null, "Ghost")]
    [InlineData("\u0007\u001b", "Ghost")]
    [InlineData("Sam\nline\tbreak", "Samlinebreak")]
    [InlineData("A_very_long_player_name_that_goes_on", "A_very_long_player_name_")]
    [InlineData("Jürgen 😀 Åsa", "Jürgen 😀 Åsa")]
    public void A_ghost_file_name_is_shown_without_control_characters_and_cut_to_length(string? name, string shown)
    {
        Assert.Equal(shown, Ghost_Look.Shown_Name(name));
        Assert.True(Ghost_Look.Shown_Name(name).Length <= Ghost_Look.Name_Length);
    }

    private static float Value(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B));

    private static float Saturation(Color c) => Value(c) <= 0f ? 0f : (Value(c) - MathF.Min(c.R, MathF.Min(c.G, c.B))) / Value(c);

    private static float Hue(Color c)
    {
        float max = Value(c);
        float d = max - MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (d <= 0f)
        {
            // Without a spread between the channels there is no hue, and d would divide by zero
            // below. The 0 returned is also the hue of pure red, so the test filters out greys
            // first.
            return 0f;
        }

        // When red leads, h can be negative, so a full turn is added before the remainder: (1, 0,
        // 0.5) gives -0.5, then -30, then 330.
        float h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2f + ((c.B - c.R) / d) : 4f + ((c.R - c.G) / d);
        return ((h * 60f) + 360f) % 360f;
    }
}
