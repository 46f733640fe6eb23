/*
 * Checks the text format that turns timed lines into steer, throttle, brake and key events. The
 * parsing tests hand a string straight to InputScript.Parse with a made-up file name, while the
 * load test goes through InputScript.Load and a real temporary directory. Failure tests compare
 * the whole message, so a change of wording in the parser breaks them. The last test feeds
 * FormatLine output back into Parse, so writer and reader have to change together.
 */
using Vantrel.Engine.Input;

namespace Vantrel.Engine.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Good_lines_become_events_in_time_order_with_comments_and_blank_lines_ignored()
    {
        // Line feeds are turned into CRLF, so the last word of a line must parse without a
        // trailing carriage return.
        var script = InputScript.Parse(
            """
            # a lap start
            0 throttle 1
              0.5	steer -0.25   # tabs and spaces both separate
            2 brake 1

            1.5 key Escape
            1.5 steer 1e-3
            3 throttle -1
            3 brake 0
            4 key Space
            """.Replace("\n", "\r\n", StringComparison.Ordinal),
            "lap.txt");

        Assert.Equal(
            [
                new InputEvent(0, InputEventKind.Throttle, 1f, Key.None, 2),
                new InputEvent(0.5, InputEventKind.Steer, -0.25f, Key.None, 3),
                new InputEvent(1.5, InputEventKind.Key, 0f, Key.Escape, 6),
                new InputEvent(1.5, InputEventKind.Steer, 0.001f, Key.None, 7),
                new InputEvent(2, InputEventKind.Brake, 1f, Key.None, 4),
                new InputEvent(3, InputEventKind.Throttle, -1f, Key.None, 8),
                new InputEvent(3, InputEventKind.Brake, 0f, Key.None, 9),
                new InputEvent(4, InputEventKind.Key, 0f, Key.Space, 10),
            ],
            script.Events);
    }

    [Fact]
    public void Every_listed_key_is_accepted()
    {
        // With one shared time the ties keep their written order, so the literal list pins the
        // order of InputScript.Keys as well as its names.
        var script = InputScript.Parse(string.Join("\n", InputScript.Keys.Select(k => $"1 key {k}")), "keys.txt");
        Assert.Equal(["R", "F", "Escape", "Backspace", "Enter", "Tab", "Space", "Up", "Down", "Left", "Right"], script.Events.Select(e => e.Key.ToString()));
    }

    /// <summary>
    /// Names are case-sensitive, a comma is not a decimal mark, and NaN and Infinity are refused
    /// although .NET number parsing can accept them.
    /// </summary>
    [Theory]
    [InlineData("1", "expected TIME NAME [VALUE], not '1'")]
    [InlineData("steer 0.5", "the time must be a number of seconds from 0, not 'steer'")]
    [InlineData("-1 steer 0", "the time must be a number of seconds from 0, not '-1'")]
    [InlineData("NaN steer 0", "the time must be a number of seconds from 0, not 'NaN'")]
    [InlineData("1,5 steer 0", "the time must be a number of seconds from 0, not '1,5'")]
    [InlineData("1 steer", "steer takes a number from -1 to 1, not nothing")]
    [InlineData("1 steer 1.5", "steer takes a number from -1 to 1, not '1.5'")]
    [InlineData("1 steer left", "steer takes a number from -1 to 1, not 'left'")]
    [InlineData("1 throttle -1.01", "throttle takes a number from -1 to 1, not '-1.01'")]
    [InlineData("1 throttle Infinity", "throttle takes a number from -1 to 1, not 'Infinity'")]
    [InlineData("1 brake 0.5", "brake takes 0 or 1, not '0.5'")]
    [InlineData("1 brake", "brake takes 0 or 1, not nothing")]
    [InlineData("1 key Q", "key takes one of R, F, Escape, Backspace, Enter, Tab, Space, Up, Down, Left, Right, not 'Q'")]
    [InlineData("1 key escape", "key takes one of R, F, Escape, Backspace, Enter, Tab, Space, Up, Down, Left, Right, not 'escape'")]
    [InlineData("1 key", "key takes one of R, F, Escape, Backspace, Enter, Tab, Space, Up, Down, Left, Right, not nothing")]
    [InlineData("1 steer 0 0", "steer takes one value, but the line has 2")]
    [InlineData("1 jump 1", "unknown event 'jump' (steer, throttle, brake or key)")]
    [InlineData("1 Steer 1", "unknown event 'Steer' (steer, throttle, brake or key)")]
    public void A_bad_line_is_named_by_file_and_line_number(string line, string reason)
    {
        // The bad line comes third, after a comment and a good event, so the 3 in the message
        // shows that comment lines are counted too.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"# fine\n0 steer 0\n{line}\n4 steer 1", "drive.txt"));
        Assert.Equal($"drive.txt:3: {reason}", e.Message);
    }

    [Fact]
    public void A_missing_file_or_a_directory_is_one_message_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("vantrel-script-").FullName;
        try
        {
            var missing = Path.Combine(dir, "absent.txt");
            Assert.Equal($"{missing}: cannot be read: no such file", Assert.Throws<InputScriptException>(() => InputScript.Load(missing)).Message);
            Assert.Equal($"{dir}: is a directory, not an input file", Assert.Throws<InputScriptException>(() => InputScript.Load(dir)).Message);
        }
        finally
        {
            // Runs even when an assertion above fails, so no directory is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Written_lines_read_back_to_the_same_bits()
    {
        // Neither value is a short decimal, and -float.Epsilon below is the smallest negative
        // float, so rounding to a few digits while writing would change them.
        float third = 1f / 3f;
        float awkward = 0.1f + 0.2f;
        double time = 1.0 / 60.0 * 7;
        InputEvent[] events =
        [
            new(time, InputEventKind.Steer, third, Key.None),
            new(time, InputEventKind.Throttle, awkward, Key.None),
            new(time, InputEventKind.Brake, 1f, Key.None),
            new(time, InputEventKind.Key, 0f, Key.Backspace),
            new(0, InputEventKind.Steer, -float.Epsilon, Key.None),
        ];

        var back = InputScript.Parse(string.Join("\n", events.Select(InputScript.FormatLine)), "x").Events;

        // OrderBy is stable, so the event at 0 moves to the front and the four at the shared time
        // stay in array order. Line is left out of the comparison because only parsed events get
        // theirs from the text.
        Assert.Equal(events.OrderBy(e => e.Time).Select(e => (e.Time, e.Kind, e.Value, e.Key)), back.Select(e => (e.Time, e.Kind, e.Value, e.Key)));
    }
}
