/*
 * Checks how a sprite becomes a textured quad: where its corners and texels land, how flips and a
 * half turn mirror it, and when it counts as visible. Each test builds its own GraphicsFixture,
 * adds sprites through it and reads the quads in the world list that Frame returns. The position
 * and mirror tests share one sprite with an off-centre pivot, so mirroring about the pivot gives
 * other numbers than mirroring about the middle.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tests.Graphics;

public class SpriteRendererTests
{
    // A 64 x 32 pixel sprite (2 x 1 units) at texel (10, 20), pivot a quarter in from the left, at the bottom.
    private static Sprite Wide() => new("wide", "art/test.png", 10, 20, 64, 32, new Vector2(0.25f, 0f));

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Sprite_sits_on_its_pivot_with_texels_on_the_right_corners()
    {
        using var f = new GraphicsFixture();
        f.AddSprite("s", new Vector2(3, 1), Wide());
        var q = f.Frame().World[0];
        // The pivot lies 0.25 * 2 = 0.5 units from the left edge, so at (3, 1) the quad spans x
        // 2.5 to 4.5 and y 1 to 2. World y grows upward but texel y downward: the top-left corner
        // takes (10, 20), the bottom-right one (10 + 64, 20 + 32).
        AssertNear(new Vector2(2.5f, 2), q.P0); AssertNear(new Vector2(4.5f, 2), q.P1);
        AssertNear(new Vector2(4.5f, 1), q.P2); AssertNear(new Vector2(2.5f, 1), q.P3);
        AssertNear(new Vector2(10, 20), q.T0); AssertNear(new Vector2(74, 52), q.T2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Mirroring_turns_the_picture_about_its_pivot(bool flipX, bool flipY)
    {
        using var f = new GraphicsFixture();
        var r = f.AddSprite("s", new Vector2(3, 1), Wide());
        r.FlipX = flipX; r.FlipY = flipY;
        var q = f.Frame().World[0];
        // The texel of the top-left corner is now drawn at the mirrored place of that corner.
        var expectedTopLeft = new Vector2(3 + (flipX ? 0.5f : -0.5f), 1 + (flipY ? -1f : 1f));
        AssertNear(expectedTopLeft, q.P0);
        AssertNear(new Vector2(10, 20), q.T0);
        // Bounds keep Min below Max although the quad's corners have changed sides. With FlipX the
        // 1.5 units right of the pivot go to its left, giving 1.5 to 3.5.
        var b = r.Bounds;
        AssertNear(new Vector2(flipX ? 1.5f : 2.5f, flipY ? 0 : 1), b.Min);
        AssertNear(new Vector2(flipX ? 3.5f : 4.5f, flipY ? 1 : 2), b.Max);
    }

    [Fact]
    public void Object_turned_round_mirrors_like_flip_and_colour_reaches_the_quad()
    {
        using var f = new GraphicsFixture();
        var turned = f.AddSprite("turned", Vector2.Zero, Wide());
        turned.GameObject.LocalEulerAngles = new Vector3(0, 180, 0);
        turned.Color = new Color(1, 0.5f, 0.25f, 0.5f);
        var flipped = f.AddSprite("flipped", Vector2.Zero, Wide());
        flipped.FlipX = true;
        var list = f.Frame();
        for (int i = 0; i < 4; i++)
            AssertNear(Corner(list.World[1], i), Corner(list.World[0], i));
        // Relies on the sprite added first being first in the list.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), list.World[0].Color);

        // Zero alpha takes the quad out of the list, leaving the flipped sprite alone.
        turned.Color = turned.Color.WithAlpha(0);
        Assert.Equal(1, f.Frame().WorldCount);
    }

    private static Vector2 Corner(DrawQuad q, int i) => i switch { 0 => q.P0, 1 => q.P1, 2 => q.P2, _ => q.P3 };

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.3f, 0f, true)]    // just inside the right edge (view half-width 8.89)
    [InlineData(9.5f, 0f, false)]
    [InlineData(0f, 5.4f, true)]
    [InlineData(0f, -5.6f, false)]
    public void Visible_means_inside_the_main_cameras_view(float x, float y, bool visible)
    {
        using var f = new GraphicsFixture(new Vector2(1280, 720));
        // The sprite is one unit wide and reaches half a unit each way: 9.3 - 0.5 = 8.8 is still
        // in view, 9.5 - 0.5 = 9 is not. The half-height is 5, so 5.4 shows and -5.6 does not.
        var r = f.AddSprite("s", new Vector2(x, y), GraphicsFixture.Square(size: 32));
        Assert.Equal(visible, r.IsVisible);
        Assert.Equal(visible ? 1 : 0, f.Frame().WorldCount);
    }

    [Fact]
    public void Nothing_shown_is_not_visible()
    {
        using var f = new GraphicsFixture();
        var r = f.AddSprite("s", Vector2.Zero);
        r.Sprite = null;
        Assert.False(r.IsVisible);
        // Giving the sprite back first leaves the inactive object as the sole reason for the
        // second result.
        r.Sprite = GraphicsFixture.Square();
        r.GameObject.SetActive(false);
        Assert.False(r.IsVisible);
    }
}
