/*
 * Checks how many threads SoftwareRenderer.ThreadsFor picks from a screen's pixel count and the
 * number of cores.
 */
using Hopscape.Engine.RaylibBackend;

namespace Hopscape.Engine.Tests.Window;

public sealed class RendererThreadsTests
{
    /// <summary>
    /// A null pixel count is expected to get threads as a large screen does.
    /// </summary>
    [Theory]
    [InlineData(1280L * 720, 15, 0)]
    [InlineData(1920L * 1080, 15, 0)]
    [InlineData(1920L * 1200, 2, 0)]
    [InlineData(2560L * 1440, 15, 4)]
    [InlineData(3840L * 2160, 2, 2)]
    [InlineData(null, 15, 4)]
    public void Software_rendering_stays_on_the_game_thread_up_to_a_1920x1200_screen(long? screenPixels, int cores, int threads) =>
        Assert.Equal(threads, SoftwareRenderer.ThreadsFor(screenPixels, cores));
}
