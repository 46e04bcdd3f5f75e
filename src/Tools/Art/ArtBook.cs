using Hopscape.Game.Interface;
namespace Hopscape.Tools.Art;

/// <summary>Every baked picture, grouped by the atlas it goes into, in a fixed order.</summary>
public sealed class ArtBook
{
    readonly Dictionary<string, List<SpriteArt>> atlases = new();
    readonly List<string> order = new();
    readonly HashSet<string> names = new();

    public IEnumerable<(string Atlas, IReadOnlyList<SpriteArt> Sprites)> Atlases =>
        order.Select(a => (a, (IReadOnlyList<SpriteArt>)atlases[a]));

    public void Add(string atlas, string name, Image img, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        if (!names.Add(name)) throw new InvalidOperationException($"sprite \"{name}\" is defined twice");
        if (!atlases.TryGetValue(atlas, out var list)) { atlases[atlas] = list = new(); order.Add(atlas); }
        list.Add(new SpriteArt(name, img, pivotX, pivotY));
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
        return book;
    }
}
