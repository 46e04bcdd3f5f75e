using System.Reflection;

namespace Hopscape.Tools;

/// <summary>One sub-command of the tools executable. Every class implementing it is found by reflection.</summary>
public interface IToolCommand
{
    string Name { get; }
    string Usage { get; }
    /// <summary>Returns the process exit code.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IToolCommand).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IToolCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine("usage: dotnet run --project src/Tools -- COMMAND [ARGS]");
            foreach (var c in commands) Console.WriteLine($"  {c.Name,-14} {c.Usage}");
            return args.Length == 0 ? 2 : 0;
        }
        var cmd = commands.FirstOrDefault(c => c.Name == args[0]);
        if (cmd == null)
        {
            Console.Error.WriteLine($"unknown command \"{args[0]}\"; run with --help for the list");
            return 2;
        }
        return cmd.Run(args[1..]);
    }

    /// <summary>The repository root: the nearest folder above the working directory (or this assembly) holding Platformer.slnx.</summary>
    public static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Platformer.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
