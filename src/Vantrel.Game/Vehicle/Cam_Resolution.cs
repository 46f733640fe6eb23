using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Vehicle;

/// <summary>Fits the camera's picture to 16:9, with bars at the top and bottom or at the sides.</summary>
public sealed class Cam_Resolution : Component
{
    public override void Start()
    {
        float a = ((float)Engine.Screen.Width / Engine.Screen.Height) / 1.7777778f;
        var camera = SceneObject.GetComponent<Camera>()!;
        camera.Viewport = a < 1f
            ? new Rect(0f, (1f - a) * 0.5f, 1f, a)
            : new Rect((1f - (1f / a)) * 0.5f, 0f, 1f / a, 1f);
    }
}
