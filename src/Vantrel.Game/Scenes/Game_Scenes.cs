using Vantrel.Engine.Hosting;
using Vantrel.Game.Content;

namespace Vantrel.Game.Scenes;

/// <summary>Registers every scene of the game with the engine; the first registered is where the game starts.</summary>
public static class Game_Scenes
{
    public static void Register(GameEngine engine)
    {
        Menu_Scene_Builder.Register(engine);
        Settings_Scene_Builder.Register(engine);
        Track_Scene_Builder.Register_All(engine);
        Ghost_Download_Scene_Builder.Register(engine);

        // The proving ground of the car; the game's own scenes are registered before it.
        Test_Ground.Register(engine);
    }

    /// <summary>
    /// What the first scene will read from the content files (the menu shows every track; a race needs its own, and
    /// its world's parts are then made ahead too) and the cars' parts, as independent steps that the start-up may run
    /// ahead on other threads. <paramref name="firstScene"/> null is the menu. A step that fails leaves its file to be
    /// read, and refused, or its part to be made, where the scene asks for it.
    /// </summary>
    public static IEnumerable<Action> Content_For(string? firstScene)
    {
        var scene = firstScene ?? Menu_Scene_Builder.Scene_Name;
        bool menu = scene == Menu_Scene_Builder.Scene_Name;
        foreach (var track in menu ? Track_Library.Track_Names : [scene])
        {
            if (Track_Library.Exists(track))
            {
                yield return () => Track_Library.Load(track);
                if (!menu)
                {
                    foreach (var part in Track_World_Builder.Parts_Ahead())
                    {
                        yield return () => part(Track_Library.Load(track));
                    }
                }
            }
        }

        yield return () =>
        {
            foreach (var style in Enum.GetValues<Car_Body_Style>())
            {
                Car_Body_Library.Load(style);
            }

            // Every scene that shows the car builds all its designs.
            foreach (var design in Car_Designs.All)
            {
                Car_Models.Parts(design);
            }
        };
    }
}
