/*
 * Runs the app through AppHost.Run, whose return value becomes the process exit code.
 */
namespace Hopscape.App;

public static class Program
{
    public static int Main(string[] args) => AppHost.Run(args, Console.Out, Console.Error);
}
