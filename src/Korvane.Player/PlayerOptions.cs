/*
 * Turns the command line into a checked set of options, or throws an exception whose message can
 * be shown to the user. Parse walks the arguments once, filling a fresh instance through private
 * setters, and checks combinations only after the walk, so options may come in any order. Callers
 * therefore see only options that passed those checks.
 */
using System.Globalization;

namespace Korvane.Player;

/// <summary>The player's command line: a project folder, --scene NAME, --headless, --frames N, --screenshot FILE.</summary>
public sealed class PlayerOptions
{
    public const int DefaultHeadlessFrames = 60;

    public static string Usage =>
        "Usage: Korvane.Player [project-folder] [--scene NAME] [--headless] [--frames N] [--screenshot FILE]\n" +
        "  project-folder     the project to play (default: samples/Demo)\n" +
        "  --scene NAME       start in this scene instead of the first of the build list\n" +
        "  --headless         no window: step the engine, print the log, exit\n" +
        "  --frames N         stop after N frames (headless default: " + DefaultHeadlessFrames + ")\n" +
        "  --screenshot FILE  write a PNG of the window after the last frame";

    public string? ProjectPath { get; private set; }

    public string? Scene { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>The number of frames to run, or null to run until the window closes.</summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Frames a headless run steps: the given number or the default.</summary>
    public int HeadlessFrames => Frames ?? DefaultHeadlessFrames;

    /// <summary>Reads the arguments; throws <see cref="PlayerOptionsException"/> with a message for the user.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the loop does not read it again as an option or project folder. With "--frames
            // 120 Demo", i goes from 0 to 1 here and the loop continues at "Demo". A following
            // argument that starts with "--" counts as a missing value.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new PlayerOptionsException("The option " + arg + " needs a value.");
                return args[++i];
            }

            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    var text = Value();
                    // NumberStyles.None accepts digits alone, so "+5", "-5", "1,000" and " 5"
                    // fail, as does 2147483648, which overflows int. Zero parses, and is refused
                    // by the second test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        throw new PlayerOptionsException("--frames needs a whole number from 1 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + ", not '" + text + "'.");
                    options.Frames = frames;
                    break;
                case "--scene":
                    // A repeated option overwrites the earlier value; only a second project folder
                    // is refused.
                    options.Scene = Value();
                    break;
                case "--screenshot":
                    options.Screenshot = Value();
                    break;
                case "--help" or "-h":
                    // Reading goes on after this, so a later bad argument still throws and the
                    // help is not reached.
                    options.ShowHelp = true;
                    break;
                default:
                    // Must come before the folder is stored, or a mistyped option would be taken
                    // for the project path.
                    if (arg.StartsWith('-'))
                        throw new PlayerOptionsException("Unknown option '" + arg + "'.");
                    if (options.ProjectPath is not null)
                        throw new PlayerOptionsException("Only one project folder may be given ('" + options.ProjectPath + "' and '" + arg + "').");
                    options.ProjectPath = arg;
                    break;
            }
        }
        if (options.Headless && options.Screenshot is not null)
            throw new PlayerOptionsException("--screenshot needs the window; it cannot be combined with --headless.");
        // The picture is of the last frame: without a frame count there is no last frame to take.
        if (options.Screenshot is not null && options.Frames is null)
            throw new PlayerOptionsException("--screenshot needs --frames N.");
        return options;
    }
}
