/*
 * Lists the designs of the player's car as fixed data, each pairing a silhouette with paint, trim,
 * spoiler and stripes. The list is filled once, when the class is initialised, and Hex turns each
 * 0xRRGGBB literal into a Color on the way. An entry holds no geometry: Car_Models.Parts takes one
 * and builds its meshes and materials, using the number only in their names.
 */
using Vantrel.Engine.Mathematics;

namespace Vantrel.Game.Content;

/// <summary>The nineteen designs of the player's car, numbered from 1 as the menu counts them.</summary>
public static class Car_Designs
{
    /// <summary>
    /// Shifts each channel down to the low eight bits and lets the byte cast drop the rest:
    /// 0xD62828 gives 0xD6, 0x28 and 0x28, which is 214, 40 and 40.
    /// </summary>
    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Entries stand in number order without gaps, so design n sits at index n - 1. Designs 2 and
    /// 12 have Car_Stripes.None, so their stripe colour never shows.
    /// </summary>
    public static readonly IReadOnlyList<Car_Design> All =
    [
        new(1, Car_Body_Style.Sports, Hex(0xD62828), Hex(0x1B1B1B), Car_Spoiler.Wing, Car_Stripes.Center, Hex(0xFFFFFF)),
        new(2, Car_Body_Style.Hatch, Hex(0x2A9DF4), Hex(0xF1F1F1), Car_Spoiler.Lip, Car_Stripes.None, Hex(0xFFFFFF)),
        new(3, Car_Body_Style.Muscle, Hex(0xF4A300), Hex(0x111111), Car_Spoiler.Lip, Car_Stripes.Twin, Hex(0x111111)),
        new(4, Car_Body_Style.Formula, Hex(0xE10600), Hex(0xFFFFFF), Car_Spoiler.High_Wing, Car_Stripes.Center, Hex(0xFFFFFF)),
        new(5, Car_Body_Style.Wedge, Hex(0x7FFF3A), Hex(0x202020), Car_Spoiler.Wing, Car_Stripes.Side, Hex(0x202020)),
        new(6, Car_Body_Style.Pickup, Hex(0x3D5A80), Hex(0xC0C0C0), Car_Spoiler.None, Car_Stripes.Side, Hex(0xEE6C4D)),
        new(7, Car_Body_Style.Rally, Hex(0xFFFFFF), Hex(0x0033A0), Car_Spoiler.High_Wing, Car_Stripes.Twin, Hex(0x0033A0)),
        new(8, Car_Body_Style.Sports, Hex(0x111111), Hex(0xFFD60A), Car_Spoiler.Lip, Car_Stripes.Side, Hex(0xFFD60A)),
        new(9, Car_Body_Style.Hatch, Hex(0xFF70A6), Hex(0xFFFFFF), Car_Spoiler.None, Car_Stripes.Center, Hex(0xFFFFFF)),
        new(10, Car_Body_Style.Muscle, Hex(0x00A878), Hex(0xF5F5F5), Car_Spoiler.Wing, Car_Stripes.Center, Hex(0xF5F5F5)),
        new(11, Car_Body_Style.Formula, Hex(0x00D2BE), Hex(0x1E1E1E), Car_Spoiler.High_Wing, Car_Stripes.Side, Hex(0x1E1E1E)),
        new(12, Car_Body_Style.Wedge, Hex(0xFF6B00), Hex(0x101010), Car_Spoiler.High_Wing, Car_Stripes.None, Hex(0x101010)),
        new(13, Car_Body_Style.Pickup, Hex(0x8B5E34), Hex(0xF2E8CF), Car_Spoiler.None, Car_Stripes.Twin, Hex(0xF2E8CF)),
        new(14, Car_Body_Style.Rally, Hex(0xFFD000), Hex(0x111111), Car_Spoiler.Wing, Car_Stripes.Side, Hex(0x0050B5)),
        new(15, Car_Body_Style.Sports, Hex(0x6A0DAD), Hex(0xE0E0E0), Car_Spoiler.High_Wing, Car_Stripes.Twin, Hex(0x00F5FF)),
        new(16, Car_Body_Style.Hatch, Hex(0xB0B7BF), Hex(0xC1121F), Car_Spoiler.Wing, Car_Stripes.Side, Hex(0xC1121F)),
        new(17, Car_Body_Style.Muscle, Hex(0x0B3D91), Hex(0xFFFFFF), Car_Spoiler.None, Car_Stripes.Twin, Hex(0xFFFFFF)),
        new(18, Car_Body_Style.Wedge, Hex(0xF8F8F8), Hex(0x222222), Car_Spoiler.Lip, Car_Stripes.Center, Hex(0xE63946)),
        new(19, Car_Body_Style.Formula, Hex(0x1A1A1A), Hex(0xFF8700), Car_Spoiler.High_Wing, Car_Stripes.Twin, Hex(0xFF8700)),
    ];
}
