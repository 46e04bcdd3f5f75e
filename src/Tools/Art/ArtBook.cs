using Hopscape.Game.Interface;
namespace Hopscape.Tools.Art;

/// <summary>Every baked picture, grouped by the atlas it goes into, in a fixed order.</summary>
public sealed class ArtBook
{
    readonly Dictionary<string, List<SpriteArt>> atlases = new();
    readonly List<string> order = new();
    readonly HashSet<string> names = new();
    readonly Dictionary<string, int> texelsPerArtPixel = new();
    const string InterfaceAtlas = "ui";

    public IEnumerable<(string Atlas, IReadOnlyList<SpriteArt> Sprites)> Atlases =>
        order.Select(a => (a, (IReadOnlyList<SpriteArt>)atlases[a]));

    public void Add(string atlas, string name, Image img, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        if (!names.Add(name)) throw new InvalidOperationException($"sprite \"{name}\" is defined twice");
        if (!atlases.TryGetValue(atlas, out var list)) { atlases[atlas] = list = new(); order.Add(atlas); }
        list.Add(new SpriteArt(name, img, pivotX, pivotY));
    }

    /// <summary>
    /// How many texels each way an art pixel of <paramref name="atlas"/> takes in its baked picture. The pictures are
    /// drawn doubled (<see cref="Shapes.ArtScale"/>); an atlas set to 1 is stored at the art's own resolution, a
    /// quarter of the texture memory, which is all the window's art-resolution canvas can show.
    /// </summary>
    public int TexelsPerArtPixel(string atlas) => texelsPerArtPixel.GetValueOrDefault(atlas, Shapes.ArtScale);

    public void SetTexelsPerArtPixel(string atlas, int texels)
    {
        if (texels < 1 || Shapes.ArtScale % texels != 0) throw new ArgumentOutOfRangeException(nameof(texels), texels, $"must divide {Shapes.ArtScale}");
        texelsPerArtPixel[atlas] = texels;
    }

    /// <summary>Adds frames as <c>set_0</c>, <c>set_1</c>, ...</summary>
    public void AddSet(string atlas, string set, IEnumerable<Image> frames, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        int i = 0;
        foreach (var f in frames) Add(atlas, $"{set}_{i++}", f, pivotX, pivotY);
    }

    /// <summary>The whole look of the game, drawn fresh.</summary>
    public static ArtBook Build()
    {
        var book = new ArtBook();
        PlayerArt.AddTo(book);
        EnemyArt.AddTo(book);
        BossArt.AddTo(book);
        ObjectArt.AddTo(book);
        UiArt.AddTo(book);
        BackgroundArt.AddTo(book);
        // The world is drawn on the art-resolution canvas, so its atlases need no more than one texel an art pixel;
        // the interface's pictures are drawn undoubled to begin with.
        foreach (var atlas in book.order.Where(a => a != InterfaceAtlas)) book.SetTexelsPerArtPixel(atlas, 1);
        return book;
    }
}
