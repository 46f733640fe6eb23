using System.Numerics;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Scenes;

/// <summary>The game's own icons, drawn in the colour of the widget that shows them (a medal in gold, silver or bronze).</summary>
internal static class Game_Icons
{
    private const float Medal_Radius = 0.38f;
    private static readonly Vector2 Medal_Centre = new(0f, 0.1f);

    /// <summary>A round medal with a star, hanging from a red and a blue ribbon.</summary>
    public static readonly VectorPicture Medal = new("medal",
    [
        PicturePart.Triangle(new(-0.9f * Medal_Radius, -0.5f), new(-0.1f * Medal_Radius, Medal_Centre.Y), new(0.3f * Medal_Radius, -0.5f), new Color(200f / 255f, 40f / 255f, 50f / 255f)),
        PicturePart.Triangle(new(-0.3f * Medal_Radius, -0.5f), new(0.1f * Medal_Radius, Medal_Centre.Y), new(0.9f * Medal_Radius, -0.5f), new Color(40f / 255f, 80f / 255f, 200f / 255f)),
        PicturePart.Circle(Medal_Centre, Medal_Radius, shade: 0.75f),
        PicturePart.Circle(Medal_Centre, Medal_Radius * 0.8f),
        PicturePart.Star(Medal_Centre, Medal_Radius * 0.5f, shade: 1.25f),
    ]);

    /// <summary>A padlock: what is not yet bought or earned.</summary>
    public static readonly VectorPicture Lock = new("lock",
    [
        PicturePart.Ring(new(0f, -0.05f), 0.17f, 0.26f, 180f, 360f, 16),
        PicturePart.Box(new(-0.35f, -0.05f), new(0.7f, 0.5f), 0.08f),
        PicturePart.Circle(new(0f, 0.175f), 0.06f, shade: 0.4f),
    ]);

    /// <summary>A cup with two handles on a stem and a base: the leaderboards and the day's best.</summary>
    public static readonly VectorPicture Trophy = new("trophy",
    [
        PicturePart.Sector(new(0f, -0.2f), 0.3f, 0f, 180f, 16),
        PicturePart.Ring(new(-0.3f, -0.12f), 0.07f, 0.12f, 90f, 270f, 10),
        PicturePart.Ring(new(0.3f, -0.12f), 0.07f, 0.12f, -90f, 90f, 10),
        PicturePart.Box(new(-0.05f, 0.08f), new(0.1f, 0.18f)),
        PicturePart.Box(new(-0.22f, 0.26f), new(0.44f, 0.12f), 0.03f, shade: 0.8f),
    ]);

    /// <summary>A star: a lap finished without a medal.</summary>
    public static readonly VectorPicture Finished = new("finished", [PicturePart.Star(Vector2.Zero, 0.5f)]);
}
