/*
 * Checks which sprites reach the frame's draw list and in what order. Each test adds sprites
 * through the fixture, runs a frame and compares the object names in the list, which run from back
 * to front. Sorting goes by layer, then by order within the layer, then by creation, so the order
 * of the AddSprite calls is part of the expected results.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tests.Graphics;

public class DrawOrderTests
{
    [Fact]
    public void Layer_beats_order_and_equal_keys_keep_creation_order()
    {
        using var f = new GraphicsFixture();
        // The orders work against the layers on purpose: a has the lowest order but the front
        // layer, and e the highest order but the back layer. Sprites with no layer set fall
        // between the two, and c and d tie on 2.
        var a = f.AddSprite("a", Vector2.Zero); a.SortingLayer = "Foreground"; a.SortingOrder = -5;
        var b = f.AddSprite("b", Vector2.Zero); b.SortingOrder = 10;
        var c = f.AddSprite("c", Vector2.Zero); c.SortingOrder = 2;
        var d = f.AddSprite("d", Vector2.Zero); d.SortingOrder = 2;
        var e = f.AddSprite("e", Vector2.Zero); e.SortingLayer = "Background"; e.SortingOrder = 100;

        Assert.Equal(new[] { "e", "c", "d", "b", "a" }, GraphicsFixture.WorldNames(f.Frame()));

        // Reordering at run time takes effect the next frame; ties never swap between frames.
        c.SortingOrder = 11;
        Assert.Equal(new[] { "e", "d", "b", "c", "a" }, GraphicsFixture.WorldNames(f.Frame()));
        Assert.Equal(new[] { "e", "d", "b", "c", "a" }, GraphicsFixture.WorldNames(f.Frame()));
    }

    [Fact]
    public void A_backend_that_shows_nothing_gets_no_world_quads_but_keeps_the_view()
    {
        using var f = new GraphicsFixture();
        f.AddSprite("a", Vector2.Zero);
        f.AddSprite("b", new Vector2(1, 0));
        Assert.Equal(2, f.Frame().WorldCount);

        // The flag is read anew for each frame, so switching it back brings the same sprites back
        // in the same order.
        f.Backend.WantsWorldPictures = false;
        var quiet = f.Frame();
        Assert.Equal(0, quiet.WorldCount);
        Assert.True(quiet.HasCamera); // the view still moves with the camera, for whoever reads it

        f.Backend.WantsWorldPictures = true;
        Assert.Equal(new[] { "a", "b" }, GraphicsFixture.WorldNames(f.Frame()));
    }

    [Fact]
    public void Custom_layer_list_and_unknown_layers()
    {
        using var f = new GraphicsFixture();
        // The list runs from back to front and replaces the default layers.
        f.Engine.Graphics.SetSortingLayers("Far", "Default", "Near");
        var near = f.AddSprite("near", Vector2.Zero); near.SortingLayer = "Near";
        var far = f.AddSprite("far", Vector2.Zero); far.SortingLayer = "Far";
        // The unknown layer is still drawn, after def and before Near. Order 1 matters here: odd
        // was created before def, so with equal orders it would be expected first.
        var odd = f.AddSprite("odd", Vector2.Zero); odd.SortingLayer = "Nowhere"; odd.SortingOrder = 1;
        var def = f.AddSprite("def", Vector2.Zero);

        Assert.Equal(new[] { "far", "def", "odd", "near" }, GraphicsFixture.WorldNames(f.Frame()));
        f.Frame();
        Assert.Equal(1, f.Engine.Log.ErrorCount); // the unknown layer is reported once, not every frame
    }

    [Fact]
    public void Hidden_disabled_destroyed_and_out_of_view_are_not_drawn()
    {
        using var f = new GraphicsFixture();
        f.AddSprite("shown", Vector2.Zero);
        var inactive = f.AddSprite("inactive", Vector2.Zero);
        var disabled = f.AddSprite("disabled", Vector2.Zero);
        var destroyed = f.AddSprite("destroyed", Vector2.Zero);
        // With size 5 on a 1280 by 720 window the view reaches about 8.9 units to each side, so x
        // = 100 is well outside.
        f.AddSprite("far away", new Vector2(100, 0));
        var parent = f.Engine.CreateObject("parent");
        f.AddSprite("child of hidden", Vector2.Zero, parent: parent);
        inactive.GameObject.SetActive(false);
        disabled.Enabled = false;
        f.Engine.Destroy(destroyed.GameObject);
        // Only the parent is switched off; the child's own state is untouched, yet it must vanish
        // too.
        parent.SetActive(false);

        f.Frame();
        Assert.Equal(new[] { "shown" }, GraphicsFixture.WorldNames(f.Frame()));

        parent.SetActive(true);
        disabled.Enabled = true;
        // Coming back does not move a sprite to the end: creation order still holds. The inactive,
        // destroyed and far sprites stay out.
        Assert.Equal(new[] { "shown", "disabled", "child of hidden" }, GraphicsFixture.WorldNames(f.Frame()));
    }

    [Fact]
    public void No_camera_draws_no_world()
    {
        using var f = new GraphicsFixture();
        f.AddSprite("s", Vector2.Zero);
        // The fixture's camera is the only one here, so switching it off leaves the engine with
        // none.
        f.Camera.GameObject.SetActive(false);
        var list = f.Frame();
        Assert.False(list.HasCamera);
        Assert.Equal(0, list.WorldCount);
    }
}
