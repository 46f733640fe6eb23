using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Race;

/// <summary>The car's speed as the driver reads it, "148 km/h", rewritten only when the whole number changes.</summary>
public sealed class Speed_Display : Component
{
    public const string Unit = " km/h";

    public TextWidget? Speed_Text;
    public RigidBody? Body;

    private readonly char[] _text = new char[16];
    private int _shown = -1;

    public override void Start()
    {
        Body ??= Scene.FindComponent<Player>()?.SceneObject.GetComponent<RigidBody>();
        Show(0);
    }

    public override void LateUpdate() => Show(Body is null ? 0 : Kmh(Body.Velocity.Length()));

    /// <summary>Metres a second as whole kilometres an hour, rounded to the nearest.</summary>
    public static int Kmh(float metresPerSecond) => (int)MathF.Round(metresPerSecond * 3.6f, MidpointRounding.AwayFromZero);

    private void Show(int kmh)
    {
        if (kmh == _shown || Speed_Text is null)
        {
            return;
        }

        _shown = kmh;
        kmh.TryFormat(_text, out int written, default, CultureInfo.InvariantCulture);
        Unit.CopyTo(_text.AsSpan(written));
        Speed_Text.SetText(_text.AsSpan(0, written + Unit.Length));
    }
}
