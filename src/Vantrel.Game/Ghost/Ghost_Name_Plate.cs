using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Ghost;

/// <summary>
/// The name of the ghost's player on a small plate just above the ghost car, following it across the screen while
/// the ghost car is shown. It runs after the camera has moved, so the plate never trails the car by a frame.
/// </summary>
public sealed class Ghost_Name_Plate : Component
{
    /// <summary>How far above the ghost car's origin the plate's lower edge sits, in metres.</summary>
    public const float Height_Above = 2.2f;

    /// <summary>The plate's width per character of the name and round it, in layout units (bold text of 30).</summary>
    private const float Width_Per_Character = 18f;
    private const float Width_Padding = 36f;

    public Ghost_Player? Ghost_Car;
    public Camera? View;
    public RectTransform? Plate;
    public TextWidget? Name_Text;

    // The name as shown, made once for each ghost rather than each time the ghost comes into view.
    private bool _named;
    private string? _name_Of;
    private string _shown_Name = string.Empty;

    public override void LateUpdate()
    {
        var mesh = Ghost_Car?.Ghost_Mesh;
        if (mesh is null || View is null || Plate is null)
        {
            return;
        }

        string? player = Ghost_Car!.ghost?.Player_Name;
        if (!_named || !ReferenceEquals(player, _name_Of))
        {
            _named = true;
            _name_Of = player;
            _shown_Name = Ghost_Look.Shown_Name(player);
        }

        bool shown = mesh.ActiveInHierarchy;
        Vector3 screen = default;
        if (shown)
        {
            screen = View.WorldToScreen(Ghost_Car!.Transform.Position + new Vector3(0f, Height_Above, 0f), Engine.Screen.Width, Engine.Screen.Height);
            shown = screen.Z > View.NearClip && screen.X >= 0f && screen.X <= Engine.Screen.Width && screen.Y >= 0f && screen.Y <= Engine.Screen.Height;
        }

        if (Plate.SceneObject.ActiveSelf != shown)
        {
            if (shown && Name_Text is not null)
            {
                string name = _shown_Name;
                Name_Text.Text = name;
                Plate.SizeDelta = new Vector2(Width_Padding + (name.Length * Width_Per_Character), Plate.SizeDelta.Y);
            }

            Plate.SceneObject.SetActive(shown);
        }

        if (shown)
        {
            float scale = UiLayout.ScaleFor(Engine.Screen.Width, Engine.Screen.Height);
            Plate.AnchoredPosition = new Vector2(screen.X / scale, screen.Y / scale);
        }
    }
}
