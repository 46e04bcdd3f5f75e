/*
 * Checks the renderers that build their own quads, lines and particle bursts, by reading the
 * corners, colours and counts in the draw list. Burst timing is counted in frames of 1/60 s of
 * game time, and the random spread is checked by running the same scene in two separate engines.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tests.Graphics;

public class EffectsTests
{
    [Fact]
    public void Line_is_a_quad_of_its_width_around_the_segment()
    {
        using var f = new GraphicsFixture();
        var line = f.Engine.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new Vector2(-1, 0), new Vector2(3, 0));
        line.Width = 0.5f;
        line.Color = new Color(1, 0, 0);
        var q = f.Frame().World[0];
        Assert.Equal(TextureIds.Solid, q.Texture);
        // P0 and P2 are opposite corners. Half the width, 0.25, goes to each side of the segment,
        // and the ends are not extended past its points.
        Assert.Equal(new Vector2(-1, 0.25f), q.P0);
        Assert.Equal(new Vector2(3, -0.25f), q.P2);
        Assert.Equal(new Color(1, 0, 0), q.Color);
    }

    [Fact]
    public void Burst_plays_for_its_life_then_stops_and_can_clean_up()
    {
        using var f = new GraphicsFixture();
        var go = f.Engine.CreateObject("burst");
        var burst = go.AddComponent<ParticleBurst>();
        // Equal minimum and maximum make every particle live 0.51 s, so the end can be predicted.
        // It lies between two frames, at 30.6, which keeps rounding out of the result.
        burst.Count = 8; burst.Duration = 0.3f; burst.LifetimeMin = burst.LifetimeMax = 0.51f; burst.DestroyWhenDone = true;
        var list = f.Frame();
        Assert.True(burst.IsPlaying);
        Assert.Equal(8, list.WorldCount);

        // Frozen with the game: time scale 0 keeps it exactly where it is.
        f.Engine.Time.TimeScale = 0;
        for (int i = 0; i < 60; i++) f.Frame();
        Assert.True(burst.IsPlaying);
        f.Engine.Time.TimeScale = 1;

        // With the first frame this makes 30, or 0.5 s: past Duration but still within the
        // particles' life. Three more reach 0.55 s, when the burst ends and removes its object.
        for (int i = 0; i < 29; i++) f.Frame();
        Assert.True(burst.IsPlaying);
        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 3; i++) f.Frame();
        Assert.False(burst.IsPlaying);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Same_seed_throws_the_same_particles()
    {
        float[] Run()
        {
            using var f = new GraphicsFixture();
            f.Engine.CreateObject("burst").AddComponent<ParticleBurst>();
            f.Frame();
            var list = f.Frame();
            var xs = new float[list.WorldCount];
            for (int i = 0; i < xs.Length; i++) xs[i] = list.World[i].P0.X;
            return xs;
        }
        var a = Run();
        // Two empty arrays would compare equal, so there must be particles first.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }
}
