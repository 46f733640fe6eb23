using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;

namespace Vantrel.Launch;

/// <summary>
/// --inputs and --record-inputs: the script is read and checked before anything else starts, so a bad one ends the
/// run before its first frame; the recording is kept in memory and written in one piece at exit.
/// </summary>
public sealed class InputFiles
{
    private readonly InputScript? _script;
    private readonly string? _recordPath;
    private InputRecorder? _recorder;

    private InputFiles(InputScript? script, string? recordPath)
    {
        _script = script;
        _recordPath = recordPath;
    }

    /// <summary>The files the options name, checked; null after writing the one-line reason to <paramref name="stderr"/>.</summary>
    public static InputFiles? Open(LaunchOptions options, TextWriter stderr)
    {
        if (options.InputsFile is not null && options.Autopilot)
        {
            stderr.WriteLine("vantrel: --inputs and --autopilot both drive the car; give one of them");
            return null;
        }

        if (options.InputsFile is { Length: 0 })
        {
            stderr.WriteLine("vantrel: --inputs needs a file, not an empty name");
            return null;
        }

        if (options.RecordInputsFile == "-")
        {
            stderr.WriteLine("vantrel: --record-inputs needs a file, not -");
            return null;
        }

        if (OutputTarget.Problem("--record-inputs", options.RecordInputsFile) is { } problem)
        {
            stderr.WriteLine($"vantrel: {problem}");
            return null;
        }

        InputScript? script = null;
        if (options.InputsFile is { } path)
        {
            try
            {
                script = InputScript.Load(path);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"vantrel: {e.Message}");
                return null;
            }
        }

        return new InputFiles(script, options.RecordInputsFile);
    }

    /// <summary>Hooks the script and the recorder into <paramref name="engine"/> before its first frame.</summary>
    public void Attach(GameEngine engine)
    {
        if (_script is not null)
        {
            InputScriptPlayer.Attach(engine, _script);
        }

        if (_recordPath is not null)
        {
            _recorder = InputRecorder.Attach(engine);
        }
    }

    /// <summary>Writes the recording, once; false after writing the one-line reason to <paramref name="stderr"/>.</summary>
    public bool SaveRecording(TextWriter stderr)
    {
        if (_recorder is null || _recordPath is null)
        {
            return true;
        }

        var recorder = _recorder;
        _recorder = null;
        try
        {
            recorder.Save(_recordPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"vantrel: the input recording {_recordPath} could not be written: {e.Message}");
            return false;
        }
    }
}
