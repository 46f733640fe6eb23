namespace Vantrel.Engine.Core;

/// <summary>The simulation a scene steps after its components' physics steps, once per fixed step.</summary>
public interface IPhysicsWorld
{
    /// <summary>Advances the simulation by <paramref name="step"/> seconds and reports trigger entries.</summary>
    void Step(float step);
}
