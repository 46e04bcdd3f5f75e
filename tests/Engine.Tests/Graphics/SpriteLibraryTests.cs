/*
 * Checks how atlas text files become sprites, using small atlases written to a temporary folder
 * that serves as the engine's content root. The test framework creates the class anew for each
 * test, so each one gets its own folder, deleted afterwards in Dispose. The atlases contain faulty
 * lines on purpose, and the tests depend on their number and position.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tests.Graphics;

public class SpriteLibraryTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs at the same time from sharing or deleting each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "hopscape-atlas-" + Guid.NewGuid().ToString("N"));

    public SpriteLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "art", "ui"));
        // There is no hero_3, which gives the frame test its gap. The broken line must stay the
        // seventh, since a test looks for that number in the log, and outside ends at 120 + 32 =
        // 152 in an image 128 wide.
        File.WriteAllLines(Path.Combine(root, "art", "characters.atlas"), new[]
        {
            "# characters, baked",
            "image characters.png 128 64",
            "sprite hero_0 0 0 32 32 0.5 0   # standing",
            "sprite hero_1 32 0 32 32 0.5 0",
            "sprite hero_2 64 0 32 32 0.5 0",
            "sprite hero_4 0 32 32 32 0.5 0",
            "sprite broken 1 2 three 4 0 0",
            "sprite outside 120 0 32 32 0 0",
            "sprite hero_1 0 0 8 8 0 0",
            "",
        });
        File.WriteAllLines(Path.Combine(root, "art", "ui", "buttons.atlas"), new[]
        {
            "image buttons.png 64 64",
            "sprite play 0 16 48 16 0.5 0.5",
        });
        // World art stored at one texel an art pixel says so on its image line.
        File.WriteAllLines(Path.Combine(root, "art", "world.atlas"), new[]
        {
            "image world.png 64 32 16",
            "sprite block_0 0 0 16 16 0.5 0.5",
            "image other.png 64 32 0",
            "sprite block_1 16 0 16 16 0.5 0.5",
        });
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that passed, so an IOException here only leaves
        // the folder behind.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_atlas_under_art_loads_and_bad_lines_are_reported_but_skipped()
    {
        using var f = new GraphicsFixture(contentRoot: root);
        var lib = f.Engine.Graphics.Sprites;
        var hero = lib.Get("hero_1");
        Assert.Equal("art/characters.png", hero.Texture);
        // The first definition wins: the later hero_1 line, 8 by 8 at the origin, is reported and
        // ignored.
        Assert.Equal((32, 0, 32, 32), (hero.X, hero.Y, hero.Width, hero.Height));
        Assert.Equal(new Vector2(0.5f, 0), hero.Pivot);
        var play = lib.Get("play");
        Assert.Equal("art/ui/buttons.png", play.Texture);
        Assert.Equal(new Vector2(1.5f, 0.5f), play.Size);
        Assert.Equal(new Vector2(1, 1), hero.Size);
        Assert.Equal(new Vector2(1, 1), lib.Get("block_0").Size);
        Assert.False(lib.TryGet("broken", out _));
        Assert.False(lib.TryGet("outside", out _));
        Assert.False(lib.TryGet("block_1", out _));
        // bad number, outside the image, defined twice; a density of 0, and the sprite under it
        Assert.Equal(5, f.Engine.Log.ErrorCount);
        Assert.Contains(f.Engine.Log.Recent, l => l.Contains("characters.atlas:7"));
    }

    [Fact]
    public void Frames_run_up_to_the_first_gap()
    {
        using var f = new GraphicsFixture(contentRoot: root);
        var frames = f.Engine.Graphics.Sprites.Frames("hero");
        Assert.Equal(new[] { "hero_0", "hero_1", "hero_2" }, frames.Select(s => s.Name));
        // The same array comes back on a second call, so asking again builds nothing new, but a
        // caller that changed it would change it for others. An unknown name gives an empty array,
        // not null.
        Assert.Same(frames, f.Engine.Graphics.Sprites.Frames("hero"));
        Assert.Empty(f.Engine.Graphics.Sprites.Frames("nobody"));
    }

    [Fact]
    public void Missing_sprite_is_logged_once_and_drawn_as_a_magenta_square()
    {
        using var f = new GraphicsFixture(contentRoot: root);
        var lib = f.Engine.Graphics.Sprites;
        // Using the library first gets the atlases loaded, so that their own errors are already in
        // the count taken next.
        Assert.True(lib.Count > 0);
        int before = f.Engine.Log.ErrorCount;
        var a = lib.Get("no_such_sprite");
        var b = lib.Get("no_such_sprite");
        Assert.Same(a, b);
        Assert.True(a.IsPlaceholder);
        Assert.Equal(before + 1, f.Engine.Log.ErrorCount);

        f.AddSprite("missing", Vector2.Zero, a);
        var q = f.Frame().World[0];
        Assert.Equal(TextureIds.Solid, q.Texture);
        Assert.Equal(Color.Magenta, q.Color);
    }

    [Fact]
    public void Sprites_added_in_code_win_over_the_atlases()
    {
        using var f = new GraphicsFixture(contentRoot: root);
        // The atlas also defines play, so getting this very object back shows which of the two
        // wins.
        var mine = new Sprite("play", "gen/play.png", 0, 0, 8, 8, Vector2.Zero);
        f.Engine.Graphics.Sprites.Add(mine);
        Assert.Same(mine, f.Engine.Graphics.Sprites.Get("play"));
    }
}
