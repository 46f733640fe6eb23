using System.Numerics;

namespace Vantrel.Game.Content;

/// <summary>
/// The shape of one body style as its file under Content/Cars describes it: the outline that the body, lights,
/// stripes and spoiler follow, and the pieces each part adds to it. Metres, in the car's local space: ground at
/// y = 0, +Z forward, x across.
/// </summary>
public sealed class Car_Body
{
    /// <summary>Free words about the style for whoever edits the file.</summary>
    public string About { get; set; } = "";

    public Car_Outline Outline { get; set; } = new();

    /// <summary>Pieces the body carries besides its outline (side pods, a wing, a bed, a scoop).</summary>
    public Car_Piece[] Body { get; set; } = [];

    public Car_Piece[] Roof { get; set; } = [];

    /// <summary>The roof in the trim colour rather than the paint (a driver's helmet).</summary>
    public bool RoofInTrim { get; set; }

    public Car_Piece[] Windows { get; set; } = [];

    /// <summary>The front bumper's width; when not given, the nose's width and a little more.</summary>
    public float? FrontBumperWidth { get; set; }

    /// <summary>Sills along both sides in the trim colour.</summary>
    public bool Sills { get; set; } = true;

    /// <summary>Trim pieces besides the bumpers and sills (a pod of lamps).</summary>
    public Car_Piece[] Trim { get; set; } = [];
}

/// <summary>Where the body ends at the back and the front, how wide it is each side there, its floor and its tops.</summary>
public sealed class Car_Outline
{
    public float Rear { get; set; }

    public float Front { get; set; }

    public float HalfRear { get; set; }

    public float HalfFront { get; set; }

    public float Bottom { get; set; }

    public float TopRear { get; set; }

    public float TopFront { get; set; }
}

/// <summary>One piece of a part: exactly one of a tapered box, a box or a sphere.</summary>
public sealed class Car_Piece
{
    public Car_Taper? Taper { get; set; }

    public Car_Box? Box { get; set; }

    public Car_Sphere? Sphere { get; set; }
}

/// <summary>
/// A box centred on <see cref="X"/> across, from Z[0] (back) to Z[1] (front), Half[0] and Half[1] wide each side
/// there, its floor at <see cref="Bottom"/> and its top at Top[0] and Top[1]: it narrows and slopes towards the front.
/// </summary>
public sealed class Car_Taper
{
    public float X { get; set; }

    public float[] Half { get; set; } = [];

    public float[] Z { get; set; } = [];

    public float Bottom { get; set; }

    public float[] Top { get; set; } = [];
}

public sealed class Car_Box
{
    public float[] Center { get; set; } = [];

    public float[] Size { get; set; } = [];

    public Vector3 Center_At => new(Center[0], Center[1], Center[2]);

    public Vector3 Size_Of => new(Size[0], Size[1], Size[2]);
}

public sealed class Car_Sphere
{
    public float[] Center { get; set; } = [];

    public float Radius { get; set; }

    public int Rings { get; set; }

    public int Segments { get; set; }

    public Vector3 Center_At => new(Center[0], Center[1], Center[2]);
}
