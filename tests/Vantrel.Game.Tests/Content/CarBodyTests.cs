/*
 * Checks the car body files in two ways. The shipped files go through Car_Body_Library.Load, one
 * per value of Car_Body_Style, and must pass Car_Body_Library.Check again on the loaded result.
 * Handwritten texts go straight to Car_Body_Library.Parse, which must fill in defaults for members
 * left out and throw for each broken text. Those texts are assembled from two shared fragments, so
 * each row shows little beyond its own fault.
 */
using Vantrel.Game.Content;

namespace Vantrel.Game.Tests.Content;

/// <summary>The body files under Content/Cars: every style has one that reads, and a broken one is refused saying why.</summary>
public class CarBodyTests
{
    /// <summary>
    /// Bare members without braces, so a row can join them with others. They are constants because
    /// attribute arguments must be. The length is 2 - (-2) = 4.
    /// </summary>
    private const string Outline = """ "outline": {"rear": -2, "front": 2, "halfRear": 0.8, "halfFront": 0.7, "bottom": 0.3, "topRear": 0.8, "topFront": 0.6} """;
    private const string Roof = """ "roof": [{"taper": {"x": 0, "half": [0.6, 0.5], "z": [-0.8, 0.3], "bottom": 0.7, "top": [1.1, 1.0]}}] """;

    public static TheoryData<Car_Body_Style> Styles() => [.. Enum.GetValues<Car_Body_Style>()];

    /// <summary>
    /// The cases come from the enum itself, so a style added without a body file fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_style_has_a_body_file_that_reads_and_passes_its_checks(Car_Body_Style style)
    {
        var body = Car_Body_Library.Load(style);

        Assert.Empty(Car_Body_Library.Check(body));
        Assert.NotEmpty(body.Roof);
        // Both bounds are exclusive: a body of exactly 3.5 fails.
        Assert.True(body.Outline.Front - body.Outline.Rear is > 3.5f and < 4.6f, "every body fits the same wheels");
    }

    [Fact]
    public void A_small_body_file_reads_with_its_defaults()
    {
        var body = Car_Body_Library.Parse("{" + Outline + "," + Roof + "}", "Small.json");

        Assert.Equal(-2f, body.Outline.Rear);
        Assert.True(body.Sills);
        Assert.False(body.RoofInTrim);
        Assert.Null(body.FrontBumperWidth);
        Assert.Empty(body.Body);
    }

    /// <summary>
    /// Each row pairs a text with a part of the message it must cause. An unknown member such as
    /// "wheels" is refused, not ignored. Pieces are counted from 1, so the first entry of "body" is
    /// reported as body piece 1, and it must hold one shape: neither none nor two.
    /// </summary>
    [Theory]
    [InlineData("not json", "is not valid")]
    [InlineData("null", "is empty")]
    [InlineData("{" + Outline + "," + Roof + """, "wheels": 4}""", "is not valid")]
    [InlineData("{" + Outline + "}", "a body needs a roof")]
    [InlineData("""{ "outline": {"rear": 2, "front": -2, "halfRear": 0.8, "halfFront": 0.7, "bottom": 0.3, "topRear": 0.8, "topFront": 0.6}, """ + Roof + "}", "the outline must run from rear to front")]
    [InlineData("{" + Outline + "," + Roof + """, "body": [{}]}""", "body piece 1: must be exactly one of taper, box or sphere")]
    [InlineData("{" + Outline + "," + Roof + """, "body": [{"box": {"center": [0, 1, 0], "size": [1, 1, 1]}, "sphere": {"center": [0, 1, 0], "radius": 1, "rings": 4, "segments": 6}}]}""", "must be exactly one of")]
    [InlineData("{" + Outline + "," + Roof + """, "trim": [{"box": {"center": [0, 1], "size": [1, 1, 1]}}]}""", "trim piece 1: a box's center and size take three numbers")]
    [InlineData("{" + Outline + "," + Roof + """, "trim": [{"box": {"center": [0, 1, 0], "size": [1, 0, 1]}}]}""", "its size above 0")]
    [InlineData("{" + Outline + "," + Roof + """, "windows": [{"taper": {"x": 0, "half": [0.6], "z": [-1, 1], "bottom": 0.7, "top": [1, 1]}}]}""", "windows piece 1: a taper's half, z and top take two numbers")]
    [InlineData("{" + Outline + "," + Roof + """, "windows": [{"taper": {"x": 0, "half": [0.6, 0.5], "z": [1, -1], "bottom": 0.7, "top": [1, 1]}}]}""", "a taper runs from back to front")]
    [InlineData("{" + Outline + """, "roof": [{"sphere": {"center": [0, 1, 0], "radius": 0, "rings": 4, "segments": 6}}]}""", "roof piece 1: a sphere needs a finite center and a radius above 0")]
    [InlineData("{" + Outline + """, "roof": [{"sphere": {"center": [0, 1, 0], "radius": 0.2, "rings": 4000, "segments": 6}}]}""", "2 to 64 rings")]
    [InlineData("{" + Outline + "," + Roof + """, "frontBumperWidth": -1}""", "frontBumperWidth must be above 0")]
    public void A_broken_body_file_is_refused_naming_the_file_and_the_fault(string json, string fault)
    {
        // Throws accepts this exact exception type only, so a JSON exception that escapes from
        // Parse unwrapped fails the row.
        var e = Assert.Throws<InvalidDataException>(() => Car_Body_Library.Parse(json, "Broken.json"));

        Assert.Contains("Broken.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }
}
