/*
 * Turns the argument list into an immutable set of run options, or into one message saying what is
 * wrong with it. Parse walks the arguments once, replacing the record with a changed copy for each
 * option it accepts, and returns at the first bad one. Rules that involve several options are
 * checked only after the walk, so the order on the command line does not matter to them. Exactly
 * one half of the returned pair is null. Nothing here touches files or starts anything:
 * GameLauncher reads the finished record to choose the folders, the host and the kind of run.
 */
using System.Globalization;
using Busway.Game.Session;

namespace Busway.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// Kept as typed; GameLauncher.FoldersFor makes it a full path. Null selects the platform's own
    /// folders, and only then does the launcher look for an earlier save to move.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null sets no limit. Parse lets through only 1 and up, so a headless run with a limit makes
    /// at least one step unless a quit is already requested.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Also skips the launcher's display check, so such a run can start where no window could open.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>No vsync and no frame cap: frames as fast as the machine draws them (for measuring).</summary>
    public bool Uncapped { get; init; }
    public bool Offline { get; init; }
    /// <summary>
    /// Null makes GameLauncher.WorldOptionsFor seed from the tick count, so runs differ unless a
    /// seed is given.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Parse checks only that the name is not blank. Whether the scene exists is decided later
    /// against the scene catalog, see GameLauncher.KnowsScene.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>Check a PNG for a real picture instead of running the game.</summary>
    public string? VerifyScreenshot { get; init; }
    /// <summary>
    /// Only recorded: parsing goes on, so a bad option or a forbidden combination elsewhere on the
    /// line still gives an error instead of help.
    /// </summary>
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Write the game's icon as a PNG instead of running the game.</summary>
    public string? WriteIcon { get; init; }
    /// <summary>Let the bot play: "all", "career" or "parking"; null plays by hand.</summary>
    public string? Autoplay { get; init; }
    public int AutoplayLoops { get; init; } = 1;
    /// <summary>
    /// The default equals the upper limit Parse accepts, so leaving the option out sets no smaller
    /// cap.
    /// </summary>
    public int AutoplayLevels { get; init; } = LevelLists.Most;
    /// <summary>Frames of random presses, drags and keys (chaos run); null for none.</summary>
    public int? Monkey { get; init; }
    /// <summary>Seconds of game time of the traffic soak (headless); null for none.</summary>
    public int? TrafficSoak { get; init; }

    /// <summary>
    /// Plain text, not interpolated: the defaults, limits and exit statuses in it must be changed
    /// by hand along with the code, such as status 3, which is GameLauncher.FolderInUseStatus. The
    /// indentation up to the closing quotes is not part of the string.
    /// </summary>
    public const string Usage = """
        Usage: Busway.Desktop [options]

        Options:
          --data-dir DIR       keep every file (prefs.json, busway.log, ...) in DIR (default: the platform's folders, below)
          --frames N           quit normally after N frames (N >= 1)
          --screenshot FILE    write a PNG of the last frame when quitting (needs a window)
          --headless           no window, drawing or sound: fixed 1/60 s steps, as fast as possible
          --offline            the ad service behaves as without a network
          --uncapped           no vsync and no frame cap: draw as fast as the machine can (F3 shows the rate)
          --seed N             seed of the game's random source (an integer)
          --scene NAME         start in the named scene instead of the first one
          --autoplay [MODE]    the bot plays: every level of both modes, or MODE career or parking only;
                               prints one line per level, then "autoplay done"; exit 0 iff all completed
          --autoplay-loops N   play the whole tour N times (soak run; prints memory after each tour)
          --autoplay-levels N  play levels 1..N of each mode (default: all of them)
          --monkey N           N frames of random presses, drags and keys (seeded by --seed) through
                               every screen reached; exit 1 if any fault was logged
          --traffic-soak N     (with --headless) N seconds of game time of the GamePlay scene, traffic at high round
                               the standing bus: exit 1 on an overlap, a car standing a minute or a growing heap
          --verify-screenshot FILE
                               exit 0 if FILE is a PNG with more than one colour, 1 if not
          --write-icon FILE    write the game's icon as a 256 x 256 PNG (for a desktop entry) and exit
          -h, --help           show this help
          --version            print the game's name, version and commit

        Controls (the keyboard keys can be changed in SETTINGS > CONTROLS; these are the defaults):
          key                  action                                    gamepad
          W / Up               accelerate                                right trigger, left stick forward
          S / Down             brake; held at a standstill: reverse      left trigger, left stick back
          A / Left, D / Right  steer                                     left stick, d-pad
          Space                handbrake                                 A
          H                    horn                                      Y
          Q, E                 indicate left, right (again: off)         left bumper, right bumper
          X                    hazard lights on or off                   X
          C                    driving view: chase, cockpit, high        Back (View)
          Esc                  pause and resume a level; back in menus   Start pauses and resumes, B is back
          arrows, Enter        move the focus in menus, press            d-pad, A
          F11                  windowed or full screen (remembered)
          F3                   frame statistics on or off
        The window mode, size, vsync, frame cap and interface scale are in SETTINGS > DISPLAY.

        Files: progress and settings (prefs.json) in $XDG_DATA_HOME/busway (~/.local/share/busway; Windows
        %APPDATA%\Busway), busway.log in $XDG_STATE_HOME/busway (~/.local/state/busway; Windows %LOCALAPPDATA%\Busway).
        One copy of the game runs per data folder.

        Exit status: 0 normal end (also on SIGTERM, SIGINT or SIGHUP, after saving), 1 a failed run (the bot or the
        monkey, a screenshot, no window), 2 a bad command line, 3 another copy of the game is using the data folder.
        """;

    /// <summary>Reads the arguments; returns the options or a message saying what is wrong.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Starts from the property defaults. When an option is repeated the last one wins, as each
        // copy overwrites the value before it.
        var options = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the value after the current option and moves the loop's own index past it:
            // with "--frames 10" at index 0 it returns "10" and leaves i at 1, so the loop goes on
            // at 2. Null, with i unmoved, means the list ended or another "--" option follows. A
            // single dash does not count as an option here, so "-h" would be taken as a value.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "-h" or "--help":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                case "--data-dir":
                    // The length pattern refuses an empty argument as well as a missing one, since
                    // Value returns an empty string as it is.
                    if (Value() is not { Length: > 0 } dir) return Missing(arg, "a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) return Missing(arg, "a file name");
                    options = options with { Screenshot = shot };
                    break;
                case "--write-icon":
                    if (Value() is not { Length: > 0 } icon) return Missing(arg, "a file name");
                    options = options with { WriteIcon = icon };
                    break;
                case "--verify-screenshot":
                    if (Value() is not { Length: > 0 } check) return Missing(arg, "a file name");
                    options = options with { VerifyScreenshot = check };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene || string.IsNullOrWhiteSpace(scene)) return Missing(arg, "a scene name");
                    options = options with { Scene = scene };
                    break;
                case "--autoplay":
                {
                    string mode = "all";
                    // The mode is optional, so a missing one keeps "all" instead of being an
                    // error. Anything not starting with "--" is taken as the mode, and a word
                    // other than the three, compared case-sensitively, ends parsing.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        mode = args[++i];
                        if (mode is not ("career" or "parking" or "all"))
                            return (null, $"--autoplay plays career, parking or all, not \"{mode}\"");
                    }
                    options = options with { Autoplay = mode };
                    break;
                }
                case "--autoplay-loops" or "--autoplay-levels" or "--monkey" or "--traffic-soak":
                {
                    string? text = Value();
                    if (text is null) return Missing(arg, "a number");
                    // Only the level count has a real upper bound. For the others the limit is
                    // int.MaxValue, which no parsed int can exceed, and the message then leaves
                    // the range's end out.
                    int most = arg == "--autoplay-levels" ? LevelLists.Most : int.MaxValue;
                    // NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" all
                    // fail, and so does a number too large for an int, such as 3000000000.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > most)
                        return (null, $"{arg} needs a whole number from 1{(most < int.MaxValue ? $" to {most}" : "")}, not \"{text}\"");
                    // The last arm stands for --monkey, the only label left of the four in this
                    // case. An option added to the label needs its own arm, or its number would
                    // end up in Monkey.
                    options = arg switch
                    {
                        "--autoplay-loops" => options with { AutoplayLoops = n },
                        "--autoplay-levels" => options with { AutoplayLevels = n },
                        "--traffic-soak" => options with { TrafficSoak = n },
                        _ => options with { Monkey = n },
                    };
                    break;
                }
                case "--frames":
                {
                    string? text = Value();
                    if (text is null) return Missing(arg, "a number of frames");
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return (null, $"--frames needs a whole number of at least 1, not \"{text}\"");
                    options = options with { Frames = frames };
                    break;
                }
                case "--seed":
                {
                    // A negative seed may follow, so take the next argument whatever it starts with.
                    if (i + 1 >= args.Count) return Missing(arg, "an integer");
                    string text = args[++i];
                    // A leading sign is allowed, so "-5" is a seed, and so is 0. Text outside the
                    // int range fails like any other non-number.
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return (null, $"--seed needs an integer, not \"{text}\"");
                    options = options with { Seed = seed };
                    break;
                }
                default:
                    // Stray values end up here too: in "--headless 5" nothing takes the "5", so it
                    // is reported as an unknown option.
                    return (null, $"unknown option \"{arg}\"");
            }
        }

        if (options.Autoplay is not null && options.Monkey is not null)
            return (null, "--autoplay and --monkey cannot be used together");
        if (options.Autoplay is not null && options.Scene is not null)
            return (null, "--autoplay plays from the first screen and cannot be used with --scene");
        // Looks at the raw arguments because the record cannot tell a given value from a default:
        // "--autoplay-loops 1" leaves AutoplayLoops at the 1 it already had.
        if (options.Autoplay is null && (args.Contains("--autoplay-loops") || args.Contains("--autoplay-levels")))
            return (null, "--autoplay-loops and --autoplay-levels need --autoplay");
        if (options.TrafficSoak is not null && !options.Headless)
            return (null, "--traffic-soak runs headless: add --headless");
        // The launcher tests for the bot and the monkey before the soak, so without this rule a
        // soak combined with either would be silently dropped.
        if (options.TrafficSoak is not null && (options.Autoplay is not null || options.Monkey is not null || options.Scene is not null || options.Frames is not null))
            return (null, "--traffic-soak plays the GamePlay scene by itself: leave out --autoplay, --monkey, --scene and --frames");
        if (options.Headless && options.Screenshot is not null)
            return (null, "--screenshot needs a window and cannot be used with --headless");
        return (options, null);
    }

    /// <summary>
    /// Gives the error half of Parse's result, so a case can return it directly: "--frames" with
    /// nothing after it becomes "--frames needs a number of frames".
    /// </summary>
    private static (CommandLineOptions?, string?) Missing(string option, string what) =>
        (null, $"{option} needs {what}");
}
