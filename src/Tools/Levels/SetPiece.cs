using System.Globalization;

namespace Hopscape.Tools.Levels;

/// <summary>
/// A hand-designed stretch of level written as a text grid (content/levels/*.txt): a name, a difficulty from
/// 1 to 5, the worlds it suits, and the cells. The line marked with '=' instead of '|' is the ground's
/// surface where the piece begins; ground ('#') joined to the grid's bottom line is terrain, so a piece can
/// climb or dip and leave the course at another height.
/// </summary>
public sealed class SetPiece
{
    public required string Name { get; init; }
    public required int Difficulty { get; init; }
    /// <summary>Worlds 1 to 7 the piece suits; castles are world 0.</summary>
    public required HashSet<int> Worlds { get; init; }
    /// <summary>What the piece teaches when a world meets it first (a kind of enemy or platform), or "".</summary>
    public string Teaches { get; init; } = "";
    /// <summary>For a bonus-room piece, the room kinds it suits ("under", "water", "cloud"); empty for the main course.</summary>
    public HashSet<string> Rooms { get; init; } = new();
    public required string[] Rows { get; init; }
    /// <summary>Index of the entry surface line in <see cref="Rows"/>.</summary>
    public required int Base { get; init; }
    public required string File { get; init; }
    public required int Line { get; init; }

    public int Width => Rows[0].Length;
    public int Height => Rows.Length;

    public char At(int col, int line) => col < Rows[line].Length ? Rows[line][col] : ' ';

    /// <summary>Height of the terrain in a column, counted in rows above the entry surface (0 = level with it); null for a pit.</summary>
    public int? Terrain(int col)
    {
        int bottom = Rows.Length - 1;
        if (At(col, bottom) != '#') return null;
        int top = bottom;
        while (top > 0 && At(col, top - 1) == '#') top--;
        return Base - top;
    }

    public int Exit => Terrain(Width - 1) ?? 0;

    public bool HasSecret => Rows.Any(r => r.Contains('$') || r.Contains('&'));

    /// <summary>Every enemy, hazard and platform kind the piece places, by its cell letter.</summary>
    public HashSet<string> Kinds()
    {
        var set = new HashSet<string>();
        foreach (var row in Rows)
            foreach (char ch in row)
                if (KindOf(ch) is { } k) set.Add(k);
        return set;
    }

    /// <summary>The cell letters that place a kind the level must allow (a world's hazards and platforms).</summary>
    public static string? KindOf(char ch) => ch switch
    {
        'k' => "cactus", 'F' => "fireball", 'S' => "saw", 'C' => "chain", 'L' => "chain2", 'V' => "spider",
        'W' => "snowman", 'O' => "fblock", 'Y' => "ffish",
        '>' => "horizontal", '^' => "vertical", 'g' => "gravity", 'z' => "zigzag", 'u' => "multiple", 'Q' => "quad", 'J' => "motor",
        'T' => "trampoline", '%' => "crumble", 'f' => "flyer", 'n' => "sea_fish", 'B' => "sea_bomb", 'q' => "octopus",
        _ => null,
    };

    /// <summary>
    /// The cells: '.' air, '#' ground, 'X' block, 'R' brick wall, 'P' pipe (two columns), 'k' a cactus in the
    /// pipe below; hazards 'F' fireball, 'S' saw, 'C'/'L' chain round a block, 'V' spider, 'W' snowman, 'O'
    /// falling block, 'Y' flying fish; platforms '>' horizontal (each '-' after it a tile of travel), '^' lift,
    /// 'g' falling, 'z' zigzag, 'u' sinking column, 'Q' wheel, 'J' hanging; 'T' trampoline, '%' crumbling
    /// block; blocks '?' coin, 'M' mushroom, '*' star, 'D' diamond, 'h'/'j' hidden coin/diamond, 'b' brick,
    /// 'c'/'d'/'s'/'m' brick with coins/diamond/star/mushroom; 'o' coin; 'e' walker, 't' shell walker, 'f'
    /// flyer; 'n' sea fish, 'B' sea bomb, 'q' octopus (water rooms); '$' a secret hidden diamond block and '&amp;' a secret coin, which the checker must prove reachable.
    /// </summary>
    private const string Cells = ".#XRPkFSCLVWOY>-^gzuQJT%f?M*Dhjbcdsmoet$&nBq";

    /// <summary>Reads every piece of a library file; a malformed piece is an error naming its line.</summary>
    public static List<SetPiece> Parse(string text, string file)
    {
        var list = new List<SetPiece>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string? name = null;
        int difficulty = 0, start = 0;
        var worlds = new HashSet<int>();
        var roomKinds = new HashSet<string>();
        string teaches = "";
        var rows = new List<string>();
        int baseLine = -1;

        void Fail(int line, string why) => throw new InvalidDataException($"{file}:{line}: {why}");

        void Close(int line)
        {
            if (name == null) return;
            if (rows.Count == 0) Fail(start, $"piece \"{name}\" has no grid");
            if (baseLine < 0) Fail(start, $"piece \"{name}\" has no entry line (a grid line starting with '=')");
            if (difficulty is < 1 or > 5) Fail(start, $"piece \"{name}\" needs a difficulty from 1 to 5");
            if (worlds.Count == 0 && roomKinds.Count == 0) Fail(start, $"piece \"{name}\" names no worlds and no rooms");
            // The bottom line sets the width: air past it is dropped, anything else there is a mistake.
            int w = rows[^1].Length;
            foreach (var r in rows)
                if (r.Length > w && r[w..].Any(ch => ch != '.')) Fail(start, $"piece \"{name}\" has cells right of its bottom line's end");
            var padded = rows.Select(r => r.Length > w ? r[..w] : r.PadRight(w, '.')).ToArray();
            var piece = new SetPiece
            {
                Name = name, Difficulty = difficulty, Worlds = worlds, Rooms = roomKinds, Teaches = teaches, Rows = padded, Base = baseLine,
                File = file, Line = start,
            };
            bool clouds = roomKinds.Count == 1 && roomKinds.Contains("cloud");
            if (!clouds && piece.Terrain(0) != 0) Fail(start, $"piece \"{name}\" must start on ground level with its entry line");
            if (!clouds && piece.Terrain(w - 1) == null) Fail(start, $"piece \"{name}\" must end on ground");
            if (list.Any(p => p.Name == name)) Fail(start, $"piece \"{name}\" is defined twice");
            list.Add(piece);
            name = null;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int n = i + 1;
            string t = raw.Trim();
            if (t.Length > 0 && (t[0] == '|' || t[0] == '='))
            {
                if (name == null) Fail(n, "a grid line outside a piece");
                string cells = t[1..].TrimEnd('|');
                foreach (char ch in cells)
                    if (!Cells.Contains(ch)) Fail(n, $"unknown cell '{ch}' in piece \"{name}\"");
                if (t[0] == '=')
                {
                    if (baseLine >= 0) Fail(n, $"piece \"{name}\" has two entry lines");
                    baseLine = rows.Count;
                }
                rows.Add(cells);
                continue;
            }
            if (t.Length == 0 || t[0] == '#') continue;
            var words = t.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "piece":
                    Close(n);
                    if (words.Length != 2) Fail(n, "write: piece NAME");
                    name = words[1];
                    start = n;
                    difficulty = 0;
                    worlds = new HashSet<int>();
                    roomKinds = new HashSet<string>();
                    teaches = "";
                    rows = new List<string>();
                    baseLine = -1;
                    break;
                case "difficulty" when name != null:
                    if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out difficulty)) Fail(n, "write: difficulty 1..5");
                    break;
                case "worlds" when name != null:
                    foreach (var wd in words.Skip(1))
                    {
                        if (wd == "all") { for (int k = 1; k <= 7; k++) worlds.Add(k); continue; }
                        if (wd == "castle") { worlds.Add(0); continue; }
                        if (!int.TryParse(wd, NumberStyles.None, CultureInfo.InvariantCulture, out int wn) || wn is < 1 or > 7) Fail(n, $"unknown world \"{wd}\"");
                        worlds.Add(wn);
                    }
                    break;
                case "room" when name != null:
                    foreach (var k in words.Skip(1))
                    {
                        if (k is not ("under" or "water" or "cloud")) Fail(n, $"unknown room kind \"{k}\" (under, water or cloud)");
                        roomKinds.Add(k);
                    }
                    break;
                case "teaches" when name != null:
                    if (words.Length != 2) Fail(n, "write: teaches KIND");
                    teaches = words[1];
                    break;
                default:
                    Fail(n, $"unexpected line \"{t}\"");
                    break;
            }
        }
        Close(lines.Length);
        return list;
    }

    private static readonly Lazy<List<SetPiece>> library = new(() => Load("pieces.txt"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<List<SetPiece>> rooms = new(() => Load("rooms.txt"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The main-course pieces of content/levels/pieces.txt.</summary>
    public static IReadOnlyList<SetPiece> Library => library.Value;

    /// <summary>The bonus-room pieces of content/levels/rooms.txt.</summary>
    public static IReadOnlyList<SetPiece> RoomLibrary => rooms.Value;

    public static string Folder => Path.Combine(Program.RepoRoot(), "content", "levels");

    private static List<SetPiece> Load(string name)
    {
        string path = Path.Combine(Folder, name);
        return Parse(System.IO.File.ReadAllText(path), "content/levels/" + name);
    }
}
