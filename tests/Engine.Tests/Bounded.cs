namespace Hopscape.Engine.Tests;

/// <summary>Runs a piece of a test with a deadline, so a fault shows as a failure instead of a hung suite.</summary>
internal static class Bounded
{
    public const int Seconds = 20;

    public static T Run<T>(Func<T> work, string what)
    {
        T result = default!;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception ex) { error = ex; }
        }, 16 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(Seconds))) Assert.Fail($"{what} did not finish within {Seconds} s");
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        return result;
    }

    /// <summary>Makes a named pipe: a file that blocks whoever opens it for reading until a writer comes.</summary>
    internal static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
