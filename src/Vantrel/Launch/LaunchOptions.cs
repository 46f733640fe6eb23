/*
 * Turns the argument list into a LaunchOptions object, or into null and a one-line error. TryParse
 * deals with a leading "inspect" first, then walks the arguments by an index that Value and
 * ValueOrDash move forward when they consume an option's value. The helpers below it report
 * through the shared error variable, which the loop tests after each argument, so parsing ends at
 * the first bad one. Options that were not given stay null or false. Whether two options go
 * together is not judged here; InputFiles.Open, for example, refuses --inputs with --autopilot.
 */
using System.Globalization;
using Vantrel.Game.State;

namespace Vantrel.Launch;

/// <summary>The command line of the game, parsed. Unknown or malformed arguments are errors.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// The ranges here are typed by hand and must be kept in step with the switch in TryParse; the
    /// upper bound of --class comes from Speed_Classes.Count there.
    /// </summary>
    public const string Usage = """
        usage: vantrel [--data-dir DIR] [--settings FILE] [--scene NAME] [--width W --height H] [--fullscreen]
                       [--headless] [--frames N] [--uncapped] [--autopilot] [--quit-after-finish]
                       [--class 0|1|2] [--car 1..19] [--quality 0|1|2]
                       [--screenshot FILE.png] [--report FILE|-] [--dump-ui FILE|-] [--click BUTTON]...
                       [--inputs FILE] [--record-inputs FILE]
               vantrel inspect FILE.zt
               vantrel --help
        """;

    public string? DataDirectory { get; private set; }

    public string? SettingsFile { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>
    /// Null when not given, which leaves the default to the reader: RefusalWindow takes 1280 by
    /// 720. Width and height are parsed independently, so one may be set without the other.
    /// </summary>
    public int? Width { get; private set; }

    public int? Height { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public bool Uncapped { get; private set; }

    public bool Autopilot { get; private set; }

    public bool QuitAfterFinish { get; private set; }

    public int? SpeedClass { get; private set; }

    public int? Car { get; private set; }

    public int? Quality { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>
    /// A path, or "-" for standard output, which RunReport tells apart when it writes.
    /// </summary>
    public string? Report { get; private set; }

    public string? DumpUi { get; private set; }

    public bool Help { get; private set; }

    /// <summary>A script of timed input events that drives the game instead of the devices.</summary>
    public string? InputsFile { get; private set; }

    /// <summary>Where the run's driving is written at exit, in the format of <see cref="InputsFile"/>.</summary>
    public string? RecordInputsFile { get; private set; }

    /// <summary>Buttons to click, in this order, each as soon as it is on the screen and can be clicked.</summary>
    public List<string> Clicks { get; } = [];

    /// <summary>For "vantrel inspect FILE": the file to print.</summary>
    public string? InspectFile { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong in one line.</summary>
    public static LaunchOptions? TryParse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        // The word counts only as the first argument; in a later position it ends in the
        // unknown-argument error. This branch returns at once, so no option can be combined with
        // it.
        if (args.Count > 0 && args[0] == "inspect")
        {
            if (args.Count != 2)
            {
                error = "inspect takes exactly one file";
                return null;
            }

            options.InspectFile = args[1];
            return options;
        }

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves i onto it, so the loop's own i++ then steps past
            // it. A following "--" argument is left alone: "--scene --headless" reports a missing
            // scene name. An empty string or "-5" is returned as a value, and the caller has to
            // judge it.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so "--help --bogus" still fails with the unknown
                    // argument.
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--uncapped":
                    options.Uncapped = true;
                    break;
                case "--autopilot":
                    options.Autopilot = true;
                    break;
                case "--quit-after-finish":
                    options.QuitAfterFinish = true;
                    break;
                case "--data-dir":
                    // A missing value and an empty one both go to NotEmpty, which words the two
                    // errors differently.
                    options.DataDirectory = NotEmpty(arg, Value(), "a directory", ref error);
                    break;
                case "--settings":
                    options.SettingsFile = NotEmpty(arg, Value(), "a file", ref error);
                    break;
                case "--scene":
                    // Missing runs only when Value() gave null, so a good value leaves error as it
                    // was.
                    options.Scene = Value() ?? Missing(arg, "a scene name", out error);
                    break;
                case "--screenshot":
                    options.Screenshot = Value() ?? Missing(arg, "a .png file", out error);
                    // The null test keeps the message from Missing when there was no value at all.
                    // The ending is compared without regard to case, so "A.PNG" passes.
                    if (options.Screenshot is not null && !options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = "--screenshot needs a file ending in .png";
                    }

                    break;
                case "--report":
                    options.Report = ValueOrDash(args, ref i) ?? Missing(arg, "a file or -", out error);
                    break;
                case "--dump-ui":
                    options.DumpUi = ValueOrDash(args, ref i) ?? Missing(arg, "a file or -", out error);
                    break;
                case "--inputs":
                    // An empty name gets through here and is refused later by InputFiles.Open.
                    options.InputsFile = Value() ?? Missing(arg, "a file", out error);
                    break;
                case "--record-inputs":
                    // Both "-" and an empty name get through here; InputFiles.Open refuses them
                    // before the run.
                    options.RecordInputsFile = Value() ?? Missing(arg, "a file", out error);
                    break;
                case "--click":
                    // Repeating the option appends, which keeps the clicks in command-line order.
                    // Without a name, the call to Missing matters just for the error it sets.
                    if (Value() is { } button)
                    {
                        options.Clicks.Add(button);
                    }
                    else
                    {
                        Missing(arg, "a button name", out error);
                    }

                    break;
                case "--width":
                    options.Width = Number(arg, Value(), 320, 16384, ref error);
                    break;
                case "--height":
                    options.Height = Number(arg, Value(), 200, 16384, ref error);
                    break;
                case "--frames":
                    // Zero is a valid count and differs from null, which means the option was
                    // absent.
                    options.Frames = Number(arg, Value(), 0, int.MaxValue, ref error);
                    break;
                case "--class":
                    options.SpeedClass = Number(arg, Value(), 0, Speed_Classes.Count - 1, ref error);
                    break;
                case "--car":
                    options.Car = Number(arg, Value(), 1, 19, ref error);
                    break;
                case "--quality":
                    options.Quality = Number(arg, Value(), 0, 2, ref error);
                    break;
                default:
                    error = $"unknown argument '{arg}'";
                    break;
            }

            // Tested inside the loop so that the first error is the one reported and no
            // half-filled options reach the caller.
            if (error is not null)
            {
                return null;
            }
        }

        return options;
    }

    /// <summary>
    /// Value's lookahead for options that also accept "-". On success i moves onto the consumed
    /// argument; at the end of the list or before another "--" option it stays put and the result
    /// is null.
    /// </summary>
    private static string? ValueOrDash(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 < args.Count && (args[i + 1] == "-" || !args[i + 1].StartsWith("--", StringComparison.Ordinal)))
        {
            return args[++i];
        }

        return null;
    }

    /// <summary>A path given as "" would silently mean the working directory; it is refused like a missing one.</summary>
    private static string? NotEmpty(string arg, string? value, string what, ref string? error)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            // Without a value this reads "--settings needs a file"; with "" or blanks, ", not an
            // empty name" is added.
            error = $"{arg} needs {what}" + (value is null ? string.Empty : ", not an empty name");
            return null;
        }

        return value;
    }

    /// <summary>
    /// Returns null so that it can stand to the right of ?? and set the error in the same
    /// expression.
    /// </summary>
    private static string? Missing(string arg, string what, out string error)
    {
        error = $"{arg} needs {what}";
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive. "--width 100" gives "--width needs a whole number from 320 to
    /// 16384, not '100'". The error is passed by ref, so a good value does not touch it.
    /// </summary>
    private static int? Number(string arg, string? text, int min, int max, ref string? error)
    {
        // A number too large for an int fails TryParse and gets the same range message. The order
        // matters: value is compared only after a successful parse.
        if (text is null || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            error = $"{arg} needs a whole number from {min} to {max}" + (text is null ? string.Empty : $", not '{text}'");
            return null;
        }

        return value;
    }
}
