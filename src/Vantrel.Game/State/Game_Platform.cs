using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;

namespace Vantrel.Game.State;

/// <summary>
/// The engine the game runs in, for the game's plain records (split files, ghosts, the FTP client) that are not
/// components and so have no engine of their own. Set once by whoever starts the game (the executable, a test).
/// </summary>
public static class Game_Platform
{
    private static GameEngine? _engine;

    public static GameEngine Engine => _engine ?? throw new InvalidOperationException("The game has not been attached to an engine.");

    public static bool IsAttached => _engine is not null;

    public static ILog Log => Engine.Log;

    /// <summary>The private data directory of records, ghosts and preferences.</summary>
    public static string Data_Path => Engine.Application.DataDirectory;

    /// <summary>A platform service the executable registered (serializer, FTP, social service...).</summary>
    public static T Get<T>() where T : class => Engine.Services.Get<T>();

    public static T? TryGet<T>() where T : class => Engine.Services.TryGet<T>();

    public static void Attach(GameEngine engine) => _engine = engine;
}
