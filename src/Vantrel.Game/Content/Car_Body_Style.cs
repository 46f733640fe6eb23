namespace Vantrel.Game.Content;

/// <summary>The silhouettes a car design can have; all sit on the same wheels and driving model.</summary>
public enum Car_Body_Style
{
    Sports,
    Muscle,
    Hatch,
    Formula,
    Wedge,
    Pickup,
    Rally,
}
