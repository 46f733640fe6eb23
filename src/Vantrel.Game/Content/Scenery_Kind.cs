namespace Vantrel.Game.Content;

/// <summary>The low-poly models the track builder can put by the road.</summary>
public enum Scenery_Kind
{
    Pine,
    Birch,
    Oak,
    Cypress,
    Palm,
    Bush,
    Rock,
    Windmill,
    Tulip_Field,
    Pyramid,
    Dune,
    Mountain,
    Grandstand,
    Billboard,
    Tower,
    House,
    Hedge,
    Onion_Dome,
    Snow_Mound,
}
