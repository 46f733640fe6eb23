using System.Numerics;

namespace Vantrel.Game.Race;

/// <summary>An upright box of world space; a car outside it has left the world.</summary>
public readonly record struct Track_Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>Below <see cref="Min"/>.Y: under everything solid.</summary>
    public bool Below(Vector3 position) => position.Y < Min.Y;

    /// <summary>Beyond the sides or above the top (not below: see <see cref="Below"/>).</summary>
    public bool Outside(Vector3 position) =>
        position.X < Min.X || position.X > Max.X || position.Z < Min.Z || position.Z > Max.Z || position.Y > Max.Y;
}
