using System.Globalization;

namespace Vantrel.Engine.Input;

/// <summary>
/// The text format of scripted and recorded input, one event a line: <c>TIME NAME [VALUE]</c>. TIME is unscaled
/// seconds since the first frame of the process; NAME is <c>steer</c> or <c>throttle</c> (a number from -1 to 1),
/// <c>brake</c> (0 or 1) or <c>key</c> (one of <see cref="KeyNames"/>). <c>#</c> starts a comment; blank lines are
/// ignored. Events are kept in time order, lines of the same time in file order.
/// </summary>
public sealed class InputScript
{
    public const string SteerName = "steer";
    public const string ThrottleName = "throttle";
    public const string BrakeName = "brake";
    public const string KeyName = "key";

    /// <summary>The axis a steer event sets.</summary>
    public const string SteerAxis = InputState.Horizontal;

    /// <summary>The axis a throttle event sets.</summary>
    public const string ThrottleAxis = InputState.Vertical;

    /// <summary>The key a brake event holds.</summary>
    public const Key BrakeKey = Input.Key.Space;

    /// <summary>The keys a script may press, spelled as in the file.</summary>
    public static readonly IReadOnlyList<Key> Keys =
        [Input.Key.R, Input.Key.F, Input.Key.Escape, Input.Key.Backspace, Input.Key.Enter, Input.Key.Tab, Input.Key.Space,
         Input.Key.Up, Input.Key.Down, Input.Key.Left, Input.Key.Right];

    public static readonly string KeyNames = string.Join(", ", Keys);

    public InputScript(IEnumerable<InputEvent> events)
    {
        // A stable sort: lines written out of order still apply by time, and same-time lines in their order.
        Events = [.. events.OrderBy(e => e.Time)];
    }

    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>Reads and parses the file at <paramref name="path"/>; a file that cannot be read or a bad line throws.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                throw new InputScriptException($"{path}: is a directory, not an input file");
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputScriptException($"{path}: cannot be read: {Reason(e)}");
        }

        return Parse(text, path);
    }

    /// <summary>Parses the text of a script; <paramref name="fileName"/> is only for the messages.</summary>
    public static InputScript Parse(string text, string fileName)
    {
        var events = new List<InputEvent>();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            if (ParseLine(raw, number) is { } problem)
            {
                throw new InputScriptException($"{fileName}:{number}: {problem}");
            }
        }

        return new InputScript(events);

        string? ParseLine(string line, int lineNumber)
        {
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var fields = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0)
            {
                return null;
            }

            if (fields.Length < 2)
            {
                return $"expected TIME NAME [VALUE], not '{line.Trim()}'";
            }

            if (!double.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
            {
                return $"the time must be a number of seconds from 0, not '{fields[0]}'";
            }

            string name = fields[1];
            string? value = fields.Length > 2 ? fields[2] : null;
            if (fields.Length > 3)
            {
                return $"{name} takes one value, but the line has {fields.Length - 2}";
            }

            switch (name)
            {
                case SteerName or ThrottleName:
                    if (value is null || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float axis) || !float.IsFinite(axis) || axis < -1f || axis > 1f)
                    {
                        return $"{name} takes a number from -1 to 1, not {Quoted(value)}";
                    }

                    events.Add(new InputEvent(time, name == SteerName ? InputEventKind.Steer : InputEventKind.Throttle, axis, Input.Key.None, lineNumber));
                    return null;
                case BrakeName:
                    if (value is not ("0" or "1"))
                    {
                        return $"brake takes 0 or 1, not {Quoted(value)}";
                    }

                    events.Add(new InputEvent(time, InputEventKind.Brake, value == "1" ? 1f : 0f, Input.Key.None, lineNumber));
                    return null;
                case KeyName:
                    var key = Keys.FirstOrDefault(k => k.ToString() == value);
                    if (key == Input.Key.None)
                    {
                        return $"key takes one of {KeyNames}, not {Quoted(value)}";
                    }

                    events.Add(new InputEvent(time, InputEventKind.Key, 0f, key, lineNumber));
                    return null;
                default:
                    return $"unknown event '{name}' (steer, throttle, brake or key)";
            }
        }
    }

    /// <summary>One line of the format, with times and values written so that they read back to the same bits.</summary>
    public static string FormatLine(InputEvent e)
    {
        string time = e.Time.ToString("R", CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            InputEventKind.Steer => $"{time} {SteerName} {e.Value.ToString("R", CultureInfo.InvariantCulture)}",
            InputEventKind.Throttle => $"{time} {ThrottleName} {e.Value.ToString("R", CultureInfo.InvariantCulture)}",
            InputEventKind.Brake => $"{time} {BrakeName} {(e.Value != 0f ? 1 : 0)}",
            _ => $"{time} {KeyName} {e.Key}",
        };
    }

    private static string Quoted(string? value) => value is null ? "nothing" : $"'{value}'";

    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };
}
