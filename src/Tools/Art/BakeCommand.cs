using System.Text;
using Hopscape.Game.Interface;

namespace Hopscape.Tools.Art;

/// <summary>Writes every atlas, background, tileset and their manifests and READMEs into a content folder.</summary>
public static class Baker
{
    /// <summary>Bakes into <paramref name="contentDir"/>; returns the written files relative to it, in writing order.</summary>
    public static List<string> Bake(string contentDir)
    {
        var written = new List<string>();
        void Put(string rel, byte[] data)
        {
            var path = Path.Combine(contentDir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data);
            written.Add(rel);
        }
        var book = ArtBook.Build();
        var index = new StringBuilder();
        foreach (var (atlas, sprites) in book.Atlases)
        {
            int shrink = Shapes.ArtScale / book.TexelsPerArtPixel(atlas);
            var stored = shrink == 1 ? sprites : sprites.Select(s => s with { Image = s.Image.Shrink(shrink) }).ToList();
            var (img, entries) = Atlas.Pack(stored);
            Put($"art/{atlas}.png", Png.Encode(img));
            Put($"art/{atlas}.atlas", Encoding.UTF8.GetBytes(Atlas.Manifest(atlas, img, entries, Atlas.DefaultTexelsPerUnit / shrink)));
            index.Append($"\n### {atlas}.atlas\n\n");
            foreach (var line in SetsOf(sprites)) index.Append($"- {line}\n");
        }
        Put("art/README.md", Encoding.UTF8.GetBytes(ArtReadme + index));
        foreach (var t in Theme.All)
        {
            var (png, tsx) = TilesetArt.Build(t);
            Put($"maps/tilesets/{t.Name}.png", Png.Encode(png));
            Put($"maps/tilesets/{t.Name}.tsx", Encoding.UTF8.GetBytes(tsx));
        }
        Put("maps/tilesets/README.md", Encoding.UTF8.GetBytes(TilesetReadme()));
        return written;
    }

    /// <summary>Sprite names with numbered frames folded into one line per set: <c>player_walk_0..4</c>.</summary>
    static IEnumerable<string> SetsOf(IReadOnlyList<SpriteArt> sprites)
    {
        var sets = new List<(string Stem, int First, int Last, SpriteArt Art)>();
        foreach (var s in sprites)
        {
            int u = s.Name.LastIndexOf('_');
            bool numbered = u > 0 && int.TryParse(s.Name[(u + 1)..], out _);
            string stem = numbered ? s.Name[..u] : s.Name;
            int n = numbered ? int.Parse(s.Name[(u + 1)..]) : -1;
            if (numbered && sets.Count > 0 && sets[^1].Stem == stem && sets[^1].Last == n - 1) sets[^1] = (stem, sets[^1].First, n, sets[^1].Art);
            else sets.Add((stem, n, n, s));
        }
        foreach (var (stem, first, last, art) in sets)
        {
            string size = $"{art.Image.W}x{art.Image.H}";
            string pivot = art.PivotX == 0.5f && art.PivotY == 0.5f ? "" : $", pivot ({art.PivotX:0.###}, {art.PivotY:0.###})";
            if (first < 0) yield return $"`{stem}` {size}{pivot}";
            else if (first == last) yield return $"`{art.Name}` {size}{pivot}";
            else yield return $"`{stem}_{first}..{last}` ({last - first + 1} frames) {size}{pivot}";
        }
    }

    const string ArtReadme = """
        # Baked art

        Written by `dotnet run --project src/Tools -- bake` from the sources in `src/Tools/Art/`; do not edit
        by hand (a test bakes again and compares). Review everything at once with
        `dotnet run --project src/Tools -- contact-sheet out.png [--zoom 2] [ATLAS...]`.

        Each `<atlas>.atlas` starts with `image <atlas>.png <width> <height> [<texels a world unit>]` (32 when
        left out), then one line per sprite: `sprite <name> <x> <y> <w> <h> <pivotX> <pivotY>` (pixel rect from
        the top-left; pivot 0..1 from the sprite's bottom-left). Every sprite is framed by a one-pixel copy of its
        edge, so it can be drawn at fractional positions without bleeding.

        The world's pictures are drawn at 16 art pixels a world unit and doubled; its atlases (player, enemies,
        bosses, objects, backgrounds) are stored at one texel an art pixel again, `16` on their image line, as
        the window's art-resolution canvas shows no more. The interface's pictures are drawn undoubled.

        ## Naming

        - Sizes below are as drawn, 32 px = 1 world unit (half that in a 16-texel atlas). World sprites face
          left; mirror them to face right.
        - World sprites (player, enemies, bosses, objects) always end in a frame number: a frame set is
          `<set>_0`, `<set>_1`, ...; a single picture is `<name>_0`.
        - Player: `player_<set>_N` and the shooting-power look `player_fire_<set>_N`, sets `idle`, `jump`,
          `squat`, `shot`, `die`, `walk` (5: the cycle shows the first 4), `swim`; both looks have the same
          counts, and each set again as `player_small_<set>_N` and `player_fire_small_<set>_N` for the small look.
          The big look is 14 x 29 art pixels, the small one 12 x 18: the sizes they are shown at.
        - Enemies: `<kind>_walk_N` for the moving cycle, `<kind>_die_0` for the stomped picture (the empty
          shell for `snail` and `turtle`, whose `_die_1` is the shell turned round); the knock-out death
          mirrors the walk picture on y. Kinds use the map names (`worm`, `snail`, `vbird`, `ffish`,
          `sea_fish`, `sea_bomb`, ...), plus `frog_jump_0`, `spider_web_0`, `spider_thread_0`, `cannon_shot_N`,
          `cannonball_N`, `stone_0`, `fblock_hang_0`, `fblock_landed_0`, `saw_N`, `chain_0`, `chain_long_0`
          (turned about the pivot at the anchor end).
        - Bosses: `boss<1..8>_walk_N`, `boss<1..8>_shot_N`, `boss<1..8>_die_N` (`_die_0` doubles as the shell),
          and their projectile `boss_shot_N`.
        - Destroyable blocks: `brick_normal_<i>`, `brick_used_<i>`, `brick_piece_<i>` with `i` the picture set
          (the `spriteType` of the map): 0..6 worlds 1..7, 7 castle, 8 underground, 9 water, 10 clouds.
        - Backgrounds: `bg_<theme>.atlas` holds `bg_<theme>_far` and `bg_<theme>_near`, 1024x480 each
          (32 x 15 units), tiling horizontally. Themes: `world1`..`world7`, `castle`, `underground`,
          `water`, `clouds`.
        - Interface (`ui.atlas`): plain names, one texel an art pixel (an art pixel is 2 units of the 800 x 480
          canvas), shown at a whole number of art pixels a texel. `<name>_disabled` is the disabled look of
          `<name>`. The full-screen pictures `loading_world<N>` are the whole art-resolution screen (415 x 240),
          the level-select page's `levelselect_world<N>` 216 x 166; the curtains `get_ready_top`/`_bottom` span
          the screen's width. Panels and wide buttons are shown in nine pieces (their corners whole).

        ## Sprites

        """;

    static string TilesetReadme()
    {
        var sb = new StringBuilder();
        sb.Append("""
            # Map tilesets

            Baked by `dotnet run --project src/Tools -- bake` (sources in `src/Tools/Art/TilesetArt.cs`). One
            tileset per theme: `world1`..`world7` (grassland, desert, snow, forest, beach, mountain sky, volcano),
            `castle`, and the bonus rooms `underground`, `water`, `clouds`. Each is `<theme>.png` with `<theme>.tsx`:
            32x32 tiles, 8 columns, margin 1, spacing 2 (every tile is extruded by one pixel). All tilesets have
            the same tiles in the same order, so a map can switch theme by switching the tileset; still, find
            tiles by their `kind` property rather than by id.

            | id | kind |
            |---|---|

            """);
        for (int i = 0; i < TilesetArt.Kinds.Length; i++) sb.Append($"| {i} | `{TilesetArt.Kinds[i]}` |\n");
        sb.Append("""

            Pipes are two tiles wide: `pipe_top_*` is the plain rim, `pipe_entry_*` the rim of a pipe the player
            can go down (dark mouth), `pipe_exit_*` the rim of the way out of a bonus room (lit rim), `pipe_body_*`
            the shaft. `liquid_top`/`liquid` are water, or lava in the volcano world and the castle.
            """);
        return sb.ToString();
    }
}

public sealed class BakeCommand : IToolCommand
{
    public string Name => "bake";
    public string Usage => "[CONTENT_DIR]  bake atlases, backgrounds and tilesets (default: the repository's content/)";

    public int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : Path.Combine(Program.RepoRoot(), "content");
        var files = Baker.Bake(dir);
        Console.WriteLine($"baked {files.Count} files into {dir}");
        return 0;
    }
}
