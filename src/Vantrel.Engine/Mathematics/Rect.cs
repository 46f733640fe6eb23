namespace Vantrel.Engine.Mathematics;

/// <summary>An axis-aligned rectangle: position of its top-left corner (or lower-left for viewports) and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(float x, float y) => x >= X && x < XMax && y >= Y && y < YMax;

    public static Rect Unit => new(0f, 0f, 1f, 1f);
}
