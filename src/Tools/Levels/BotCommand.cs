/*
 * Turns the arguments into a level choice and a job count, hands the playing to LevelBot and
 * prints one line per result. Only an argument it cannot read gives exit code 2; deaths in the
 * results leave it at 0.
 */
using System.Globalization;

namespace Hopscape.Tools.Levels;

/// <summary>Plays levels with the simple bot and prints its deaths and time for each.</summary>
public sealed class BotCommand : IToolCommand
{
    public string Name => "bot";
    public string Usage => "[--only N] [--jobs K]   a simple bot plays every level (or level N) in the real game, headless, and reports deaths and seconds";

    public int Run(string[] args)
    {
        int only = 0, one = 0, jobs = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 0; i < args.Length; i++)
        {
            // NumberStyles.None takes bare digits, so "-1" is refused. The index moves before the
            // parse, so "--jobs x" is reported as unexpected argument "x".
            if (args[i] == "--one" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out one)) { }
            else if (args[i] == "--only" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out only)) { }
            else if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out jobs)) { }
            else
            {
                Console.Error.WriteLine($"bot: unexpected argument \"{args[i]}\"; usage: bot {Usage}");
                return 2;
            }
        }
        // A positive --one goes straight to LevelBot.Play, and --only and --jobs are then ignored.
        if (one > 0)
        {
            Console.WriteLine(LevelBot.Line(LevelBot.Play(one, Path.Combine(Program.RepoRoot(), "content"))));
            return 0;
        }
        var levels = only > 0 ? [only] : Enumerable.Range(1, LevelSpec.LevelCount).ToList();
        foreach (var r in LevelBot.PlayAll(levels, jobs)) Console.WriteLine(LevelBot.Line(r));
        return 0;
    }
}
