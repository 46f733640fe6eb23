using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>
/// A small picture made of filled pieces, drawn in the widget's colour: icons a game draws without image files.
/// Pieces are placed in the square the picture is fitted into (the shorter side of the widget, centred): (0, 0) is
/// its centre, ±0.5 its edges, y down; they are drawn in order.
/// </summary>
/// <param name="Name">What the picture shows, for reports and debugging.</param>
/// <param name="Parts">The pieces, back to front.</param>
public sealed record VectorPicture(string Name, IReadOnlyList<PicturePart> Parts);

public enum PicturePartKind
{
    Circle,

    /// <summary>A band between two radii from one angle to another.</summary>
    Ring,

    /// <summary>A slice of a disc from one angle to another.</summary>
    Sector,
    Triangle,

    /// <summary>A rectangle from <see cref="PicturePart.A"/> (its top left) of size <see cref="PicturePart.B"/>, with rounded corners.</summary>
    Box,

    /// <summary>A five-pointed star, point up.</summary>
    Star,
}

/// <summary>
/// One piece of a <see cref="VectorPicture"/>. Its colour is the widget's, times <see cref="Shade"/> (1 as is, below 1
/// darker, above lighter), or <see cref="Fixed"/> where the piece keeps its own colour (the widget's alpha still applies).
/// Angles are in degrees, clockwise on screen from the +x axis.
/// </summary>
public readonly record struct PicturePart(
    PicturePartKind Kind, Vector2 A, Vector2 B = default, Vector2 C = default, float Radius = 0f, float Inner = 0f,
    float From = 0f, float To = 0f, int Segments = 16, float Shade = 1f, Color? Fixed = null)
{
    public static PicturePart Circle(Vector2 center, float radius, float shade = 1f) => new(PicturePartKind.Circle, center, Radius: radius, Shade: shade);

    public static PicturePart Ring(Vector2 center, float inner, float outer, float from, float to, int segments, float shade = 1f) =>
        new(PicturePartKind.Ring, center, Radius: outer, Inner: inner, From: from, To: to, Segments: segments, Shade: shade);

    public static PicturePart Sector(Vector2 center, float radius, float from, float to, int segments, float shade = 1f) =>
        new(PicturePartKind.Sector, center, Radius: radius, From: from, To: to, Segments: segments, Shade: shade);

    public static PicturePart Triangle(Vector2 a, Vector2 b, Vector2 c, Color? color = null) => new(PicturePartKind.Triangle, a, b, c, Fixed: color);

    public static PicturePart Box(Vector2 topLeft, Vector2 size, float radius = 0f, float shade = 1f) =>
        new(PicturePartKind.Box, topLeft, size, Radius: radius, Shade: shade);

    public static PicturePart Star(Vector2 center, float radius, float shade = 1f) => new(PicturePartKind.Star, center, Radius: radius, Shade: shade);
}
