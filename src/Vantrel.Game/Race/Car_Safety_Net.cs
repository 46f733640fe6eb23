using System.Globalization;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Race;

/// <summary>
/// Catches a car that is lost to the race: fallen below the world, gone out of its bounds, or lying on its roof for
/// <see cref="Roof_Seconds"/>. Such a car is put back on the road at the last gate passed, just as the player's
/// key does, so a fault in the world costs the run a put-back and never the whole run.
/// </summary>
public sealed class Car_Safety_Net : Component
{
    /// <summary>How long a car may lie on its roof before it is put back (a roll that rights itself is left alone).</summary>
    public const float Roof_Seconds = 3f;

    /// <summary>The room the car belongs in; set by the track scene.</summary>
    public Track_Bounds Bounds;

    public Car_Put_Back? Put_Back;

    private float _on_roof;

    public override void Start() => Put_Back ??= SceneObject.GetComponent<Car_Put_Back>();

    public override void Update()
    {
        if (Put_Back is null)
        {
            return;
        }

        var position = Transform.Position;
        _on_roof = Transform.Up.Y < 0f ? _on_roof + Time.DeltaTime : 0f;
        if (Bounds.Below(position))
        {
            Catch(string.Create(CultureInfo.InvariantCulture, $"below the world (y = {position.Y:0.0} m)"));
        }
        else if (Bounds.Outside(position))
        {
            Catch(string.Create(CultureInfo.InvariantCulture, $"outside the world at ({position.X:0}, {position.Y:0}, {position.Z:0})"));
        }
        else if (_on_roof > Roof_Seconds)
        {
            Catch(string.Create(CultureInfo.InvariantCulture, $"on its roof for {Roof_Seconds:0} s"));
        }
    }

    private void Catch(string reason)
    {
        if (Put_Back!.Put_Back(reason))
        {
            _on_roof = 0f;
        }
    }
}
