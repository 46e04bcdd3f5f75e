using System.Net.Sockets;
using Backend = Hopscape.Engine.RaylibBackend.RaylibBackend;

namespace Hopscape.Engine.Tests.Window;

public class DisplayProbeTests
{
    [Fact]
    public void A_display_whose_server_hangs_up_is_reported_instead_of_opened()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/tmp/.X11-unix")) return;
        // A socket where an X server's would be, which takes each connection and closes it at once: what a server that
        // refuses our cookie, or one shutting down, looks like to the window library, which then crashed the process.
        int number = 4000 + Environment.ProcessId % 1000;
        string path = "/tmp/.X11-unix/X" + number;
        if (File.Exists(path)) return;
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            server.Bind(new UnixDomainSocketEndPoint(path));
            server.Listen(4);
            var hangUp = Task.Run(() =>
            {
                try { while (true) server.Accept().Dispose(); }
                catch (SocketException) { }
                catch (ObjectDisposedException) { }
            });
            string? problem = Backend.DisplayProblem(":" + number, out _);
            Assert.NotNull(problem);
            Assert.Contains("refused the connection", problem);
            Assert.Contains("--headless", problem);
        }
        finally
        {
            server.Dispose();
            File.Delete(path);
        }
    }
}
