/*
 * Checks the F3 overlay by pressing the key through the scripted input and counting the UI quads
 * in the last headless frame. An empty engine draws no UI, so any quad found belongs to the
 * overlay.
 */
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;

namespace Hopscape.Engine.Tests.Core;

public class FrameStatsTests
{
    [Fact]
    public void F3_toggles_the_numbers_drawn_over_the_frame_and_the_frames_are_counted_either_way()
    {
        var backend = new HeadlessBackend(new System.Numerics.Vector2(1280, 720));
        using var engine = new GameEngine(backend);
        engine.RunFrame();
        Assert.Equal(0, backend.LastFrame!.UiCount);

        backend.Script.Press(Key.F3);
        engine.RunFrame();
        Assert.True(engine.Stats.ShowOverlay);
        var overlay = backend.LastFrame!.Ui.ToArray();
        Assert.Contains(overlay, q => q.Texture == TextureIds.Font);
        Assert.All(overlay, q => Assert.InRange(q.P2.Y, 0, 60));

        // The key has to come up before it can be pressed again; the release itself must not
        // toggle anything.
        backend.Script.Release(Key.F3);
        engine.RunFrame();
        Assert.True(engine.Stats.ShowOverlay);
        backend.Script.Press(Key.F3);
        engine.RunFrame();
        Assert.False(engine.Stats.ShowOverlay);
        Assert.Equal(0, backend.LastFrame!.UiCount);
        // Four frames were run and the overlay was off in two of them, so counting does not depend
        // on it.
        Assert.Equal(4, engine.Stats.Frames);
    }
}
