using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Services.Ftp;

namespace Vantrel.Launch;

/// <summary>
/// The engine of one run and the services it owns; disposing finishes the engine's queued file steps (a run shut down
/// already has none), then closes FTP, then the leaderboards (what they still have queued reaches the file), then the log.
/// </summary>
public sealed class ComposedGame(GameEngine engine, FileLog log, ISocialService? social, FluentFtpTransfer ftp) : IDisposable
{
    public GameEngine Engine { get; } = engine;

    public FileLog Log { get; } = log;

    public FluentFtpTransfer Ftp { get; } = ftp;

    public void Dispose()
    {
        Engine.Shutdown();
        Ftp.Dispose();
        (social as IDisposable)?.Dispose();
        Log.Dispose();
    }
}
