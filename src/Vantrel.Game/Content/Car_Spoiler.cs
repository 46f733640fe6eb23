/*
 * Selects the spoiler shape Car_Models builds; None adds no part.
 */
namespace Vantrel.Game.Content;

public enum Car_Spoiler
{
    None,
    Lip,
    Wing,
    High_Wing,
}
