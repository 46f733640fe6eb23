namespace Vantrel.Engine.Effects;

public enum ParticleShape
{
    /// <summary>From the object's position.</summary>
    Point,

    /// <summary>From anywhere inside a box of <see cref="ParticleSystem.ShapeSize"/> around the object.</summary>
    Box,

    /// <summary>In a cone around the object's forward axis, opening by <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
}
