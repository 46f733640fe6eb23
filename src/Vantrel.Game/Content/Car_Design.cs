using Vantrel.Engine.Mathematics;

namespace Vantrel.Game.Content;

/// <summary>How one car design looks: silhouette, paint, spoiler and stripes.</summary>
public sealed record Car_Design(int Number, Car_Body_Style Style, Color Paint, Color Trim, Car_Spoiler Spoiler, Car_Stripes Stripes, Color Stripe_Color)
{
    public string Name => "Car_" + Number;
}
