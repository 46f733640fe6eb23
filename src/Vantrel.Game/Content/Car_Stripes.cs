/*
 * Selects the stripe layout Car_Models builds; None adds no part.
 */
namespace Vantrel.Game.Content;

public enum Car_Stripes
{
    None,
    Center,
    Twin,
    Side,
}
