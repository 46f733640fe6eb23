using Vantrel.Engine.Hosting;
using Vantrel.Game.Race;

namespace Vantrel.Launch;

/// <summary>
/// --quit-after-finish: once the lap is over, gives the score submission and the rank and record requests that the
/// finish started a few frames to complete, then ends the game (the exit itself waits for a ghost upload).
/// </summary>
public sealed class FinishWatcher
{
    /// <summary>Frames to wait after the finish; the leaderboard answers arrive within one or two.</summary>
    public const int Grace_Frames = 30;

    private readonly GameEngine _engine;
    private int _framesSinceFinish = -1;

    public FinishWatcher(GameEngine engine)
    {
        _engine = engine;
        engine.FrameEnded += Check;
    }

    private void Check()
    {
        if (_framesSinceFinish < 0)
        {
            if (_engine.ActiveScene.Find("Car_1")?.GetComponent<Player>() is { finished: true })
            {
                _framesSinceFinish = 0;
            }

            return;
        }

        if (++_framesSinceFinish >= Grace_Frames)
        {
            _engine.Application.Quit();
        }
    }
}
