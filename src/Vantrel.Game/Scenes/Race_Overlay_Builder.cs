using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using static Vantrel.Engine.UI.UiKit;

namespace Vantrel.Game.Scenes;

/// <summary>
/// The parts of the race display that follow the world: the track map in the top-left corner with the car and the
/// ghost as dots, and the ghost's name plate over the ghost car. They need the built track, the cars and the camera,
/// so the track scene adds them last.
/// </summary>
public static class Race_Overlay_Builder
{
    public const float Map_Size = 300f;
    private const float Map_Margin = 22f;

    private static readonly Color Map_Line = new(0.92f, 0.94f, 0.97f, 0.95f);
    private static readonly Color Dot_Ring = new(0.02f, 0.03f, 0.05f, 0.95f);
    private static readonly Color Start_Mark = new(0.05f, 0.05f, 0.05f, 1f);

    public static Track_Map Build_Map(Scene scene, Canvas anzeige, Track_World world, SceneObject car, Ghost_Player ghost)
    {
        float side = Map_Size + (2f * Map_Margin);
        var panel = Panel(scene, "Track_Map", anzeige.SceneObject, V(0f, 0f), V(side, side), V(28f, 28f), Theme.Default.Panel, 28f);
        var area = Box(scene, "Track_Map_Area", panel, V(0f, 0f), V(Map_Size, Map_Size), V(Map_Margin, Map_Margin));

        Fill(scene, "Track_Map_Line", area).AddComponent(new ImageWidget { Shape = SpriteShape.Path, Points = world.Picture, LineWidth = 7f, Color = Map_Line });

        var map = new Track_Map { Geometry = world.Geometry, Size = Map_Size };
        for (int k = 0; k < world.Gates.Count; k++)
        {
            var at = map.Place(world.Gates[k].Transform.Position);
            // The start and finish line is the larger black mark, the sector gates small marks in the accent colour;
            // neither is white like the car's dot.
            float size = k == 0 ? 18f : 12f;
            Dot(scene, "Track_Map_Gate_" + (k + 1), area, at, size, k == 0 ? Start_Mark : Theme.Default.Accent);
        }

        var ghostDot = Dot(scene, "Track_Map_Ghost", area, map.Place(world.Start_Position), 20f, Ghost_Look.Colour);
        ghostDot.SceneObject.SetActive(false);
        var carDot = Dot(scene, "Track_Map_Car", area, map.Place(world.Start_Position), 24f, Color.White);
        map.Car = car.Transform;
        map.Car_Dot = carDot;
        map.Ghost_Mesh = ghost.Ghost_Mesh;
        map.Ghost_Dot = ghostDot;
        return panel.AddComponent(map);
    }

    /// <summary>The plate over the ghost car; its object comes after the camera's, so it moves after the camera.</summary>
    public static Ghost_Name_Plate Build_Ghost_Plate(Scene scene, Ghost_Player ghost, Camera view)
    {
        // Its own canvas under the race display's, so the clock and the panels stay on top of a passing name.
        var canvas = Root(scene.CreateObject("UI_Ghost_Name"), CanvasOrder.WorldLabel);
        var plate = scene.CreateObject("Ghost_Name_Plate", canvas);
        plate.AddComponent(new RectTransform { AnchorMin = V(0f, 0f), AnchorMax = V(0f, 0f), Pivot = V(0.5f, 1f), SizeDelta = V(320f, 46f) });
        plate.AddComponent(new ImageWidget { Shape = SpriteShape.Panel, Color = Theme.Default.Panel, CornerRadius = 20f });
        var text = Label(scene, "Ghost_Name_Text", plate, "", 30f, Ghost_Look.Colour);
        plate.SetActive(false);
        var driver = scene.CreateObject("Ghost_Name_Plate_Driver");
        return driver.AddComponent(new Ghost_Name_Plate { Ghost_Car = ghost, View = view, Plate = plate.GetComponent<RectTransform>(), Name_Text = text });
    }

    /// <summary>A dot centred on <paramref name="at"/> with a dark ring, so it shows on the line and off it.</summary>
    private static RectTransform Dot(Scene scene, string name, SceneObject area, System.Numerics.Vector2 at, float size, Color color)
    {
        var ring = scene.CreateObject(name, area);
        var rect = ring.AddComponent(new RectTransform { AnchorMin = V(0f, 0f), AnchorMax = V(0f, 0f), Pivot = V(0.5f, 0.5f), SizeDelta = V(size + 6f, size + 6f), AnchoredPosition = at });
        ring.AddComponent(new ImageWidget { Shape = SpriteShape.Circle, Color = Dot_Ring });
        var fill = scene.CreateObject(name + "_Fill", ring);
        fill.AddComponent<RectTransform>().Stretch(3f, 3f, 3f, 3f);
        fill.AddComponent(new ImageWidget { Shape = SpriteShape.Circle, Color = color });
        return rect;
    }
}
