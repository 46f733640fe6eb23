using Vantrel.Engine.Hosting;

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
}
