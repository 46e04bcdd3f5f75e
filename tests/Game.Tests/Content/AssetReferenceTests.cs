/*
 * Loads real content and collects faults as text, so that a failing assertion lists what is wrong
 * and where. Two tests spawn objects, run frames so that animations ask for their art, then read
 * the sprite library's missing names and walk the live components by reflection. A third reads the
 * map and tileset XML straight from disk, without an engine. The last feeds deliberately wrong
 * names to the same walkers, to show that an empty fault list means something.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Xml.Linq;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Core;
using Hopscape.Game.Level;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Content;

/// <summary>
/// Every picture, clip and tileset the game names must exist in the baked content: a wrong name would
/// otherwise only show up as a magenta box or a silent sound while someone happens to play that level.
/// </summary>
public class AssetReferenceTests
{
    [Fact]
    public void Every_template_of_the_level_loader_shows_only_baked_art()
    {
        using var game = new GameHarness();
        var loader = game.Engine.CreateObject("Loader").AddComponent<MapLoader>();
        LevelTemplates.AssignAll(loader);
        // Reflection picks up a newly added public Template field without a change here.
        var templates = typeof(MapLoader).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Template))
            .Select(f => (f.Name, Template: (Template?)f.GetValue(loader)))
            .ToList();
        // Assert.All passes on an empty list, so one known field proves that the reflection query
        // found something.
        Assert.Contains(templates, t => t.Name == nameof(MapLoader.levelFinishPrefab));
        Assert.All(templates, t => Assert.True(t.Template != null, t.Name + " is not assigned"));

        // The templates that components hold (bullets, items, pieces) are spawned as well, far apart.
        var spawned = new List<GameObject>();
        var pending = new Queue<Template>(templates.Select(t => t.Template!));
        // Should templates refer to one another in a circle, one that was already spawned is
        // skipped, which lets the queue run dry.
        var seen = new HashSet<Template>();
        while (pending.Count > 0)
        {
            var template = pending.Dequeue();
            if (!seen.Add(template)) continue;
            // The set already counts this template, so the first stands at x = 40, the second at
            // 80, and so on.
            var root = game.Engine.Instantiate(template, new Vector3(seen.Count * 40f, 0f, 0f));
            spawned.Add(root);
            foreach (var nested in HeldTemplates(root)) pending.Enqueue(nested);
        }
        // Long enough for every looping animation to show each of its frames.
        game.Step(90);

        // Covers names that were asked for but are no longer on a component, for example by an
        // object destroyed during the 90 frames.
        Assert.Empty(game.Engine.Graphics.Sprites.MissingNames);
        var faults = spawned.Where(o => !o.IsDestroyed).SelectMany(o => o.SelfAndDescendants()).SelectMany(SpriteFaults).ToList();
        Assert.Empty(faults);
        Assert.Empty(ClipFaults(game, spawned.Where(o => !o.IsDestroyed).SelectMany(o => o.SelfAndDescendants())));
    }

    [Fact]
    public void The_game_scene_shows_only_baked_art_and_plays_only_existing_clips()
    {
        using var game = new GameHarness().Start(1);
        game.Step(120);

        Assert.Empty(game.Engine.Graphics.Sprites.MissingNames);
        Assert.Empty(game.Objects().SelectMany(SpriteFaults).ToList());
        Assert.Empty(ClipFaults(game, game.Objects()));
    }

    [Fact]
    public void Every_tileset_a_committed_map_names_exists_with_its_picture()
    {
        var maps = Directory.GetFiles(Path.Combine(Paths.Content, "maps"), "*.tmx")
            .Concat(Directory.GetFiles(Paths.FixtureMaps, "*.tmx"));
        var tilesets = Directory.GetFiles(Path.Combine(Paths.Content, "maps", "tilesets"), "*.tsx");
        // An empty folder would otherwise let the loop over the tilesets pass without checking
        // anything.
        Assert.NotEmpty(tilesets);

        var faults = new List<string>();
        // Tileset files are checked on their own too, so one that no map names still needs its
        // pictures.
        foreach (var tsx in tilesets) faults.AddRange(MissingImages(tsx, XDocument.Load(tsx).Root!));
        foreach (var map in maps)
        {
            foreach (var ts in XDocument.Load(map).Root!.Elements("tileset"))
            {
                // The cast turns a missing attribute into null, which marks a tileset embedded in
                // the map; its image paths then start from the map's folder.
                string? source = (string?)ts.Attribute("source");
                if (source == null)
                {
                    faults.AddRange(MissingImages(map, ts));
                    continue;
                }
                // The source is relative to the map, but image paths inside the tileset are
                // relative to the tileset file, so this path is passed on instead of the map's.
                string path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(map)!, source));
                if (!File.Exists(path)) faults.Add($"{Path.GetFileName(map)}: tileset {source} does not exist");
                else faults.AddRange(MissingImages(path, XDocument.Load(path).Root!));
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_checks_notice_a_wrong_name()
    {
        using var game = new GameHarness();
        var o = game.Engine.Instantiate(new Template("Wrong", r =>
        {
            r.AddComponent<SpriteRenderer>().Sprite = r.Engine.Graphics.Sprites.Get("snail_walk");
            r.AddComponent<AudioSource>().Clip = r.Engine.Audio.Clips.Get("coinclip");
            r.Engine.Graphics.Sprites.Frames("coins");
        }), Vector3.Zero);

        // The expected names are in alphabetical order, not in the order asked for above; the
        // failed Frames call is recorded as coins_0.
        Assert.Equal(new[] { "coins_0", "snail_walk" }, game.Engine.Graphics.Sprites.MissingNames);
        // One fault, not two: the renderer keeps its sprite, while the result of Frames is not
        // stored on a component.
        Assert.Single(SpriteFaults(o));
        Assert.Single(ClipFaults(game, new[] { o }));
    }

    /// <summary>Placeholder pictures on renderers, images and any sprite a component keeps (frame lists and sets included).</summary>
    private static IEnumerable<string> SpriteFaults(GameObject o)
    {
        foreach (var c in o.Components)
        {
            Sprite? shown = c switch { SpriteRenderer r => r.Sprite, Image i => i.Sprite, _ => null };
            if (shown is { IsPlaceholder: true }) yield return $"{NameOf(o)}: {c.GetType().Name} shows a placeholder for \"{shown.Name}\"";
            foreach (var (field, sprite) in HeldSprites(c))
                if (sprite.IsPlaceholder) yield return $"{NameOf(o)}: {c.GetType().Name}.{field} holds a placeholder for \"{sprite.Name}\"";
        }
    }

    /// <summary>Clips on audio sources and clip fields that the sound library does not have.</summary>
    private static List<string> ClipFaults(GameHarness game, IEnumerable<GameObject> objects)
    {
        var library = game.Engine.Audio.Clips;
        var faults = new List<string>();
        foreach (var o in objects)
            foreach (var c in o.Components)
            {
                // The pattern does not match a source without a clip, so having nothing to play is
                // not a fault.
                if (c is AudioSource { Clip: { } clip } && !library.Contains(clip.Name))
                    faults.Add($"{NameOf(o)}: audio source plays \"{clip.Name}\", which is not in {library.Folder}");
                foreach (var f in GameFields(c).Where(f => f.FieldType == typeof(AudioClip)))
                    if (f.GetValue(c) is AudioClip held && !library.Contains(held.Name))
                        faults.Add($"{NameOf(o)}: {c.GetType().Name}.{f.Name} is \"{held.Name}\", which is not in {library.Folder}");
            }
        return faults;
    }

    private static IEnumerable<(string Field, Sprite Sprite)> HeldSprites(Component c)
    {
        foreach (var f in GameFields(c))
            foreach (var s in SpritesIn(f.GetValue(c), 0))
                yield return (f.Name, s);
    }

    /// <summary>A sprite, a collection of them, or a small holder object (a frame set) with sprite fields.</summary>
    private static IEnumerable<Sprite> SpritesIn(object? value, int depth)
    {
        switch (value)
        {
            // This case must come before the collections, because a string is itself enumerable.
            // Following objects, components or templates would leave the component under test and
            // wander through the scene.
            case null or string or GameObject or Component or Template:
                yield break;
            case Sprite s:
                yield return s;
                yield break;
            case IEnumerable items:
                foreach (var item in items)
                    foreach (var s in SpritesIn(item, depth + 1)) yield return s;
                yield break;
        }
        // Sprites and collections are handled above, so the depth limit applies to holder objects.
        // A list of frame sets with sprite arrays still works: list at 0, set at 1, array at 2,
        // sprites at 3. A holder at depth 3 is not opened, which also ends circular references
        // between holders.
        if (depth > 2 || value.GetType().IsValueType || value.GetType().Assembly != typeof(GameManager).Assembly) yield break;
        foreach (var f in value.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            foreach (var s in SpritesIn(f.GetValue(value), depth + 1)) yield return s;
    }

    /// <summary>
    /// Reads the live field values of a spawned object and its descendants, so a template has to be
    /// instantiated before the ones it holds can be found.
    /// </summary>
    private static IEnumerable<Template> HeldTemplates(GameObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components)
                foreach (var f in GameFields(c))
                    if (f.GetValue(c) is Template t) yield return t;
    }

    /// <summary>The fields of the game's own components; engine components are checked through their public state.</summary>
    private static IEnumerable<FieldInfo> GameFields(Component c) =>
        c.GetType().Assembly != typeof(GameManager).Assembly
            ? Enumerable.Empty<FieldInfo>()
            : c.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// Descendants also finds images nested inside tile elements, as in tilesets built from single
    /// pictures. An image without a source is reported as "(none)".
    /// </summary>
    private static IEnumerable<string> MissingImages(string file, XElement tileset)
    {
        string dir = Path.GetDirectoryName(file)!;
        foreach (var image in tileset.Descendants("image"))
        {
            string? source = (string?)image.Attribute("source");
            if (source == null || !File.Exists(Path.Combine(dir, source)))
                yield return $"{Path.GetFileName(file)}: image {source ?? "(none)"} does not exist";
        }
    }

    /// <summary>
    /// Walks up to the root, so a Gun under a Hero reads "Hero/Gun" in the fault text.
    /// </summary>
    private static string NameOf(GameObject o) => o.Parent == null ? o.Name : NameOf(o.Parent) + "/" + o.Name;
}
