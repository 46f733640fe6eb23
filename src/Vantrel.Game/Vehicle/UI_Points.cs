using Vantrel.Engine.Core;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Vehicle;

/// <summary>Glides a screen element from one marker towards another, slowing as it nears it.</summary>
public sealed class UI_Points : Component
{
    public RectTransform trans = null!;
    public Transform current_pos = null!;
    public Transform target_pos = null!;
    public float duration;

    public override void Start()
    {
        trans = SceneObject.GetComponent<RectTransform>()!;
        duration = 1.5f;
    }

    public override void Update()
    {
        float t = Math.Min(1f, Math.Max(0f, duration * Time.DeltaTime));
        var c = current_pos.Position;
        var target = target_pos.Position;
        trans.Transform.Position = c + ((target - c) * t);
    }
}
