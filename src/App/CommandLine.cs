/*
 * Turns the argument list into a filled options object that AppHost.Run reads once, before it
 * opens anything. The parser walks the arguments from left to right, matches each option by its
 * exact spelling and lets those that need a value consume the next argument. It stops at the first
 * mistake and returns false with one message, which AppHost prints before exiting with the usage
 * code. Options left out keep their field defaults, where null means that the choice falls to
 * other code. The default data folder is worked out separately, when AppHost finds that none was
 * given.
 */
using System.Globalization;

namespace Hopscape.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public bool Headless;
    /// <summary>
    /// Null sets no limit. Otherwise AppHost's loop ends once the engine's frame count reaches this
    /// number, or earlier if the game quits or the window is closed.
    /// </summary>
    public long? Frames;
    public string? Screenshot;
    /// <summary>
    /// AppHost reads and parses this script before it looks for content or a display, so a bad
    /// script ends the run with the usage code.
    /// </summary>
    public string? InputScript;
    /// <summary>
    /// Null makes AppHost use CommandLine.DefaultDataDir; the log file goes into this folder too.
    /// </summary>
    public string? DataDir;
    public string? MapsDir;
    public int? Level;
    public bool Fullscreen;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    /// <summary>--window was given (the stored window size is not used then).</summary>
    public bool WindowGiven;
    public bool Mute;
    public bool ShowFps;
    public bool Watch;
    /// <summary>Chosen on the command line for this run (the stored setting otherwise).</summary>
    public Hopscape.Engine.Graphics.PictureScaling? Scaling;
    public string? Record;
    public string? Report;
    /// <summary>The report also lists the slowest frames with their wall-clock split (a headless report is then no longer exact).</summary>
    public bool FrameTimes;
    /// <summary>
    /// A fixed default, so runs without --seed all start from the same seed.
    /// </summary>
    public int Seed = 12345;
    public string? UpdateUrl;
    public bool Help;
}

/// <summary>Parses the command line; a mistake comes back as one message naming the option.</summary>
public static class CommandLine
{
    /// <summary>
    /// Printed by AppHost for --help. The option names and defaults here are plain text, so a
    /// change to the switch in TryParse or to a default in AppOptions must be repeated by hand.
    /// </summary>
    public const string Usage =
        """
        usage: Hopscape [options]
          --level N         start straight in level N
          --headless        no window: simulate as fast as possible
          --frames N        stop after N frames
          --screenshot F    save the last frame as PNG
          --input F         replay a recorded input script
          --data-dir D      where progress is stored (default: the user's data folder)
          --maps D          load maps from another folder (user-made levels)
          --watch           restart the level whenever its map or one of its tilesets is saved
          --fullscreen      open full screen
          --window WxH      window size in pixels (default 1280x720)
          --scaling S       pixel-perfect (whole art pixels, bars around) or fill (fill the window's
                            height or width, pixels kept square); default: the stored display setting
          --mute            no sound
          --show-fps        show the frame rate and frame times (F3 toggles it)
          --record F        record this run's input to F (a replay file)
          --report F        at exit, write the game's state as JSON to F
          --frame-times     the report also lists the slowest frames and where their time went
          --seed N          seed the random numbers (replays are exact with the same seed)
          --update-url URL  fetch the update notice from URL (http or https) instead of the publisher's
          --help            this text
        """;

    /// <summary>
    /// On false, options may be partly filled and only error is meant to be used. A repeated option
    /// overwrites its earlier value, so "--level 2 --level 5" gives 5. Help does not end the
    /// parsing: "--help --bogus" still fails.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves i onto it, so the loop does not read
            // it again as an option. Returns null at the end of the list or when the next argument
            // starts with "--", so "--frames --mute" reports a missing value. A single dash
            // passes, which lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": options.Headless = true; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--mute": options.Mute = true; break;
                case "--show-fps": options.ShowFps = true; break;
                case "--watch": options.Watch = true; break;
                case "--frame-times": options.FrameTimes = true; break;
                case "--help": case "-h": options.Help = true; break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only: "+5", "-5", "1,000" and " 5" are
                    // refused, whatever the machine's culture.
                    if (v == null || !long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
                        return Fail(out error, $"--frames needs a whole number of frames of at least 1{Got(v)}");
                    options.Frames = n;
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--level needs a level number of at least 1{Got(v)}");
                    options.Level = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                        return Fail(out error, $"--seed needs a whole number{Got(v)}");
                    options.Seed = n;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    if (!TryParseSize(v, out int w, out int h))
                        return Fail(out error, $"--window needs a size like 1280x720 (each side 64 to 16384){Got(v)}");
                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    options.WindowGiven = true;
                    break;
                }
                case "--scaling":
                {
                    var v = Value();
                    // A missing value reaches this parser as null.
                    if (!Hopscape.Engine.Graphics.PictureScalingNames.TryParse(v, out var scaling))
                        return Fail(out error, $"--scaling needs pixel-perfect or fill{Got(v)}");
                    options.Scaling = scaling;
                    break;
                }
                case "--screenshot": if (!TakePath(a, Value(), out options.Screenshot, out error)) return false; break;
                case "--input": if (!TakePath(a, Value(), out options.InputScript, out error)) return false; break;
                case "--data-dir": if (!TakePath(a, Value(), out options.DataDir, out error)) return false; break;
                case "--maps": if (!TakePath(a, Value(), out options.MapsDir, out error)) return false; break;
                case "--record": if (!TakePath(a, Value(), out options.Record, out error)) return false; break;
                case "--report": if (!TakePath(a, Value(), out options.Report, out error)) return false; break;
                case "--update-url":
                {
                    string? v = Value();
                    // The scheme test is needed because an absolute URI can also be a file path or
                    // a mailto address. A missing value fails in TryCreate.
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
                        return Fail(out error, "--update-url needs an http or https address" + Got(v));
                    // Keeps the text as typed, not the form Uri normalised.
                    options.UpdateUrl = v;
                    break;
                }
                default:
                    // Also catches the "--frames=10" form, since values are accepted only as a
                    // separate argument.
                    return Fail(out error, a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument \"{a}\" (options start with --)");
            }
        }
        return true;
    }

    private static string Got(string? v) => v == null ? " (none given)" : $" (got \"{v}\")";

    /// <summary>
    /// The out parameter is the option's own field, so it is assigned even when the value is then
    /// refused as missing or blank.
    /// </summary>
    private static bool TakePath(string option, string? value, out string? into, out string error)
    {
        into = value;
        error = "";
        if (string.IsNullOrWhiteSpace(value)) return Fail(out error, $"{option} needs a path");
        return true;
    }

    /// <summary>
    /// Sets the message and returns false, so that a caller can fail in a single return statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    private static bool TryParseSize(string? v, out int w, out int h)
    {
        w = h = 0;
        if (v == null) return false;
        // Lower-casing first lets "1280X720" through; "1280x720x2" splits into three parts and is
        // refused.
        var parts = v.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/Hopscape, or the local application data folder.</summary>
    public static string DefaultDataDir()
    {
        // A relative XDG_DATA_HOME is ignored, as it would make the data folder depend on the
        // current directory.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // DoNotVerify returns the path even if the folder does not exist yet; without it the
        // result would be empty.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Hopscape");
    }
}
