using System.Globalization;
using System.Text;

namespace Hopscape.Tools.Levels;

/// <summary>
/// The figures of one level that say how it plays, read from its objects alone: pits, enemies, traps and
/// changes of ground height per 100 tiles of the main course, the set pieces it was built from, and a
/// fingerprint of its bonus room's layout so equal rooms can be counted.
/// </summary>
public sealed record LevelStats(
    int Level, int CourseWidth, int Pits, int Enemies, int Traps, int HeightChanges, int Secrets,
    string RoomKind, string RoomLayout, string[] Pieces, float WalkSeconds, int Jumps)
{
    /// <summary>What the bonus room holds, in points as the loader counts them (coins, blocks and their bonuses).</summary>
    public int RoomPoints { get; init; }

    /// <summary>The simple bot's run of the level, when it was played.</summary>
    public LevelBot.Run? Bot { get; init; }

    /// <summary>Enemies and hazards that give no points: they are traps to get past, not foes to stomp.</summary>
    private static readonly HashSet<string> TrapKinds = ["chain", "chain2", "fireball", "saw", "fblock", "snowman", "cactus", "spider", "ffish"];

    public float Per100(int n) => CourseWidth > 0 ? n * 100f / CourseWidth : 0;

    /// <summary>
    /// One number for how hard a level asks: hazards met per 100 tiles, weighted by how often each kind
    /// ends a run, plus the jumps of the checked route and the share of the clock it needs.
    /// </summary>
    public float Score => Per100(Pits) * 1.0f + Per100(Enemies) * 0.8f + Per100(Traps) * 1.2f + Per100(Jumps) * 0.25f + WalkSeconds / 20f;

    public static LevelStats Of(int level, MapModel map, LevelAnalysis? analysis)
    {
        var room = map.Find("hidden_bonus_level", "isHiddenBonus");
        int end = room != null ? (int)room.X : map.Width;
        var ground = new int[end];
        foreach (var o in map.Layer("physics"))
        {
            // Only pieces standing on the map's bottom are terrain; the rest are ledges, pipes and walls.
            if (o.Y + o.H < map.Height - 0.01f) continue;
            for (int c = (int)o.X; c < Math.Min(end, (int)(o.X + o.W)); c++) ground[c] = Math.Max(ground[c], map.Height - (int)o.Y);
        }
        int pits = 0, changes = 0;
        for (int c = 1; c < end; c++)
        {
            if (ground[c] == 0 && ground[c - 1] > 0) pits++;
            if (ground[c] > 0 && ground[c - 1] > 0 && ground[c] != ground[c - 1]) changes++;
        }
        int enemies = 0, traps = 0;
        foreach (var o in map.Layer("enemies"))
        {
            if (o.X >= end) continue;
            string k = o.Prop("1");
            if (k == "skeleton") continue;
            if (TrapKinds.Contains(k)) traps++;
            else enemies++;
        }
        traps += map.Layer("trap").Count(o => o.X < end && o.H < 1f);
        int secrets = map.Objects.Count(o => o.Name.StartsWith(LevelAnalysis.SecretPrefix, StringComparison.Ordinal));
        string kind = room?.Prop("2") ?? "";
        string layout = room != null ? Fingerprint(map, room.X) : "";
        var pieces = map.Properties.TryGetValue("pieces", out var p) && p.Length > 0 ? p.Split(',') : [];
        int jumps = 0;
        if (analysis != null)
            for (int i = 2; i < analysis.MainPath.Count; i++)
                if (analysis.MainPath[i - 1].Y > analysis.MainPath[i - 2].Y + 0.05f && analysis.MainPath[i - 1].Y >= analysis.MainPath[i].Y) jumps++;
        int points = room == null ? 0 : map.Objects.Where(o => o.X >= room.X).Sum(o => o.Layer switch
        {
            "coins" => 50,
            "bonus_blocks" or "hidden_blocks" => o.Prop("1") switch { "coin" => 50, "star" => 250, "diamond" => 350, "mush" => 100, _ => 0 },
            "destroyable_blocks" => o.Prop("2") switch { "coin" => 500, "star" => 250, "diamond" => 350, "mush" => 100, _ => 0 },
            _ => 0,
        });
        return new LevelStats(level, end, pits, enemies, traps, changes, secrets, kind, layout, pieces,
            analysis?.MainSeconds ?? 0, jumps) { RoomPoints = points };
    }

    /// <summary>Every object and solid right of the room's start, as kind and offset: equal strings are the same room.</summary>
    private static string Fingerprint(MapModel map, float roomX)
    {
        var parts = map.Objects.Where(o => o.X >= roomX && o.Layer != "hidden_bonus_level" || o.Layer == "physics" && o.X >= roomX)
            .Select(o => string.Create(CultureInfo.InvariantCulture, $"{o.Layer}:{o.Prop("1")}:{o.Prop("2")}:{o.X - roomX:0.##}:{o.Y:0.##}:{o.W:0.##}:{o.H:0.##}"))
            .OrderBy(s => s, StringComparer.Ordinal);
        return string.Join(";", parts);
    }

    /// <summary>The figures the level design is judged by, over all levels.</summary>
    public static string Summary(IReadOnlyList<LevelStats> all)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        foreach (var kind in new[] { "under", "water", "cloud" })
        {
            var rooms = all.Where(s => s.RoomKind == kind).ToList();
            if (rooms.Count == 0) continue;
            sb.Append(inv, $"bonus rooms \"{kind}\": {rooms.Count} rooms, {rooms.Select(r => r.RoomLayout).Distinct().Count()} distinct layouts, {rooms.Min(r => r.RoomPoints)} to {rooms.Max(r => r.RoomPoints)} points (mean {rooms.Average(r => r.RoomPoints):0})\n");
        }
        int width = all.Sum(s => s.CourseWidth);
        sb.Append(inv, $"height changes per 100 tiles: {all.Sum(s => s.HeightChanges) * 100f / width:0.0} (levels {all.Min(s => s.Per100(s.HeightChanges)):0.0} to {all.Max(s => s.Per100(s.HeightChanges)):0.0})\n");
        sb.Append(inv, $"pits {all.Sum(s => s.Pits) * 100f / width:0.0}, enemies {all.Sum(s => s.Enemies) * 100f / width:0.0}, traps {all.Sum(s => s.Traps) * 100f / width:0.0} per 100 tiles\n");
        sb.Append(inv, $"levels with a secret: {all.Count(s => s.Secrets > 0)} of {all.Count}\n");
        if (all.All(s => s.Bot != null))
            sb.Append(inv, $"{all[0].Bot!.By}: {all.Count(s => s.Bot!.Finished)} of {all.Count} levels finished, {Deaths(all.Sum(s => s.Bot!.Deaths))}, {all.Sum(s => s.Bot!.Seconds) / all.Count:0} s a level\n");
        foreach (var world in all.GroupBy(s => (s.Level - 1) / LevelSpec.LevelsPerWorld + 1))
        {
            var used = world.SelectMany(s => s.Pieces).ToList();
            sb.Append(inv, $"world {world.Key}: {used.Count} set pieces placed, {used.Distinct().Count()} different\n");
        }
        return sb.ToString();
    }

    private static string Deaths(int n) => n == 1 ? "1 death" : $"{n} deaths";
}
