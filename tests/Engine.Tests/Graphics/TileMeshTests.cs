using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tests.Graphics;

public class TileMeshTests
{
    /// <summary>
    /// The window backend's checked recipe for TMX flags (mirror the source, then turn clockwise) and our
    /// per-corner texel mapping are two derivations of the same picture; they must agree in all eight cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false, 0)]
    [InlineData(true, false, false, true, false, 0)]
    [InlineData(false, true, false, false, true, 0)]
    [InlineData(true, true, false, true, true, 0)]
    [InlineData(false, false, true, false, true, 90)]
    [InlineData(true, false, true, false, false, 90)]
    [InlineData(false, true, true, false, false, 270)]
    [InlineData(true, true, true, true, false, 90)]
    public void Flip_flags_match_mirror_then_turn(bool h, bool v, bool d, bool mirrorX, bool mirrorY, int clockwise)
    {
        for (int sx = 0; sx <= 1; sx++)
            for (int sy = 0; sy <= 1; sy++)
            {
                // Where source corner (sx, sy) ends up on screen (x right, y down) under the recipe.
                float x = mirrorX ? 1 - sx : sx, y = mirrorY ? 1 - sy : sy;
                for (int turn = 0; turn < clockwise / 90; turn++) (x, y) = (1 - y, x);
                var texel = TileMeshRenderer.TileTexel((int)x, (int)y, 100, 200, 16, 16, h, v, d);
                Assert.Equal(new Vector2(100 + sx * 16, 200 + sy * 16), texel);
            }
    }

    [Fact]
    public void Tiles_follow_the_object_and_only_those_in_view_are_drawn()
    {
        using var f = new GraphicsFixture(new Vector2(1280, 720));
        var go = f.Engine.CreateObject("layer");
        go.LocalPosition = new Vector3(-2, 0, 0);
        var mesh = go.AddComponent<TileMeshRenderer>();
        mesh.Texture = "/abs/tiles.png";
        for (int i = 0; i < 40; i++)
            mesh.AddTile(32, 0, 32, 32, new Vector2(i, -1), new Vector2(i + 1, 0), flipH: i == 1, flipV: false, flipDiagonal: false);
        var list = f.Frame();
        // View x from -8.9 to 8.9: tiles 0..10 (at x -2..9) touch it.
        Assert.Equal(11, list.WorldCount);
        var first = list.World[0];
        Assert.Equal(new Vector2(-2, 0), first.P0);
        Assert.Equal(new Vector2(-1, -1), first.P2);
        Assert.Equal("/abs/tiles.png", list.TexturePath(first.Texture));
        Assert.Equal(new Vector2(64, 0), list.World[1].T0); // mirrored tile starts at the right texel edge
        for (int i = 1; i < list.WorldCount; i++) Assert.Equal(first.Texture, list.World[i].Texture);
    }

    [Fact]
    public void Relative_texture_paths_resolve_under_the_content_folder()
    {
        string root = Path.Combine(Path.GetTempPath(), "hopscape-content-" + Guid.NewGuid().ToString("N"));
        using var f = new GraphicsFixture(contentRoot: root);
        var mesh = f.Engine.CreateObject("layer").AddComponent<TileMeshRenderer>();
        mesh.Texture = "maps/tiles.png";
        mesh.AddTile(0, 0, 32, 32, Vector2.Zero, Vector2.One, false, false, false);
        Assert.Equal(Path.Combine(root, "maps", "tiles.png"), f.Frame().TexturePath(f.Frame().World[0].Texture));
    }
}
