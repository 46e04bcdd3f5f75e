using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game.Presentation;

/// <summary>
/// The game scene's presentation objects: the follow and background components on the main camera,
/// the two parallax layers it carries (two leapfrogging pieces each), the music manager and the
/// button-click player.
/// </summary>
public static class PresentationLayout
{
    /// <summary>Background art names: "bg_" + set + "_near" / "_far" (the near picture is element 0).</summary>
    public const string BackgroundPrefix = "bg_";
    public static readonly string[] Sets = { "world1", "world2", "world3", "world4", "world5", "world6", "world7", "castle", "underground", "clouds", "water" };
    /// <summary>The bars beside the view when the window has another shape: each set's sky darkened towards the
    /// palette's shadow, the way the art darkens its own tones. Same order as <see cref="Sets"/>.</summary>
    public static readonly string[] BarColors = { "3d5c8a", "795247", "4a5280", "2c3054", "335584", "505087", "301a3a", "251c3d", "201c3a", "505c8d", "243061" };
    /// <summary>The palette's outline colour, for screens without a level behind them.</summary>
    public const string MenuBarColor = "1b1428";

    /// <summary>The bar colour of a background set by name, or the menu's for an unknown one.</summary>
    public static Color BarColor(string? set)
    {
        int i = set == null ? -1 : Array.IndexOf(Sets, set);
        return Hex(i >= 0 ? BarColors[i] : MenuBarColor);
    }

    /// <summary>The background set a background picture belongs to ("bg_world3_far" is "world3").</summary>
    public static string? SetOf(Sprite? picture)
    {
        var name = picture?.Name;
        if (name == null || !name.StartsWith(BackgroundPrefix, StringComparison.Ordinal)) return null;
        int end = name.LastIndexOf('_');
        return end > BackgroundPrefix.Length ? name[BackgroundPrefix.Length..end] : null;
    }

    private static Color Hex(string h) => Color.FromBytes(
        Convert.ToByte(h[..2], 16), Convert.ToByte(h.Substring(2, 2), 16), Convert.ToByte(h.Substring(4, 2), 16));

    /// <summary>Music volume; effects play at full volume over it.</summary>
    public const float MusicVolume = 0.6f;

    public static void AddToCamera(GameEngine engine, GameObject camera)
    {
        var follow = camera.AddComponent<CameraFollowPlayer>();
        follow.followObject = true;

        var back = camera.AddComponent<GameBackground>();
        var sprites = engine.Graphics.Sprites;
        back.world1 = Pair(sprites, "world1");
        back.world2 = Pair(sprites, "world2");
        back.world3 = Pair(sprites, "world3");
        back.world4 = Pair(sprites, "world4");
        back.world5 = Pair(sprites, "world5");
        back.world6 = Pair(sprites, "world6");
        back.world7 = Pair(sprites, "world7");
        back.castle = Pair(sprites, "castle");
        back.bonus1 = Pair(sprites, "underground");
        back.bonus2 = Pair(sprites, "clouds");
        back.bonus3 = Pair(sprites, "water");
        back.back1 = back.world1[0];
        back.back2 = back.world1[1];

        // The far layer draws first; both sit in front of the camera at depth 0 of the world.
        follow.background1 = Layer(engine, camera, "Background1", back, isForeground: false, order: 0);
        follow.background2 = Layer(engine, camera, "Background2", back, isForeground: true, order: 1);
    }

    private static Sprite?[] Pair(SpriteLibrary sprites, string set) => new Sprite?[]
    {
        Find(sprites, BackgroundPrefix + set + "_near"),
        Find(sprites, BackgroundPrefix + set + "_far"),
    };

    /// <summary>A background that the art does not have yet leaves the sky colour showing, without an error per frame.</summary>
    private static Sprite? Find(SpriteLibrary sprites, string name) => sprites.TryGet(name, out var s) ? s : null;

    private static GameObject Layer(GameEngine engine, GameObject camera, string name, GameBackground back, bool isForeground, int order)
    {
        var layer = camera.CreateChild(name);
        // In front of the camera's own depth, so the pieces stay inside its clip range.
        layer.LocalPosition = new Vector3(0, 0, 10f);
        var sprite = isForeground ? back.back1 : back.back2;
        float width = sprite?.Size.X ?? 30f;
        var a = Piece(layer, name + "A", back, isForeground, order, sprite, 0f);
        var b = Piece(layer, name + "B", back, isForeground, order, sprite, width - BackgroundSpriteMove.SeamOverlap);
        a.GetComponent<BackgroundSpriteMove>()!.secondBack = b;
        b.GetComponent<BackgroundSpriteMove>()!.secondBack = a;
        return layer;
    }

    private static GameObject Piece(GameObject layer, string name, GameBackground back, bool isForeground, int order, Sprite? sprite, float x)
    {
        var piece = layer.CreateChild(name);
        piece.LocalPosition = new Vector3(x, 0, 0);
        var r = piece.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = "Background";
        r.SortingOrder = order;
        var move = piece.AddComponent<BackgroundSpriteMove>();
        move.BackgroundObject = back.GameObject;
        move.isForeground = isForeground;
        return piece;
    }

    public static GameMusicManager AddMusic(GameEngine engine)
    {
        var go = engine.CreateObject("GameMusicManager");
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = MusicVolume;
        source.Bus = AudioBus.Music;
        var music = go.AddComponent<GameMusicManager>();
        music.audioSource = source;
        music.LoadClips(engine.Audio.Clips);

        var sounds = engine.CreateObject("SoundsManager");
        var click = sounds.AddComponent<AudioSource>();
        click.Clip = engine.Audio.Clips.Get("ButtonClick");
        sounds.AddComponent<SoundsManager>().ButtonClick = click;
        return music;
    }
}
