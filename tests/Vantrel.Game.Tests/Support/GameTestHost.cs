using Vantrel.Engine.Hosting;
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// A headless engine on a fresh data directory with the game attached and its shared state as a new process has
/// it. Register the services a test needs on <see cref="Engine"/>.Services.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(string? dataDirectory = null, Game_Options? options = null)
    {
        Game_Start.Start_Fresh(options);
        Host = new HeadlessHost(dataDirectory);
        Game_Platform.Attach(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public string DataDirectory => Host.DataDirectory;

    public void Dispose() => Host.Dispose();
}
