using Vantrel.Engine.Hosting;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;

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
    private Player? _player;
    private Engine.Core.Scene? _playerScene;

    public FinishWatcher(GameEngine engine)
    {
        _engine = engine;
        engine.FrameEnded += Check;
    }

    /// <summary>True from the frame the lap was finished in.</summary>
    public bool Finished => _framesSinceFinish >= 0;

    private void Check()
    {
        if (_framesSinceFinish < 0)
        {
            if (FindPlayer() is { finished: true })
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

    /// <summary>
    /// The player's car, looked up by name once per scene: a name search walks every object of the track, and this
    /// runs after every frame of a headless race.
    /// </summary>
    private Player? FindPlayer()
    {
        var scene = _engine.ActiveScene;
        if (_player is null || _player.SceneObject.IsDestroyed || _playerScene != scene)
        {
            _playerScene = scene;
            _player = scene.Find(Car_Builder.Car_Name)?.GetComponent<Player>();
        }

        // An inactive car is not found by name either.
        return _player is not null && _player.SceneObject.ActiveInHierarchy ? _player : null;
    }
}
