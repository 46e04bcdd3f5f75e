using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tmx;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;
using Hopscape.Game.Scenes;

namespace Hopscape.Tools.Levels;

/// <summary>
/// A simple bot that plays a level in the real game, headless, through the player's keys: it walks right
/// and jumps, held, when the ground ends ahead, a wall or an enemy is in front, or it has stood still too
/// long. It never runs, squats, rides on purpose or waits for a platform. A death restarts the level the
/// way the game does (from the last checkpoint reached). It measures how often a level kills a player who
/// only reacts, not how a skilled player fares.
/// </summary>
public static class LevelBot
{
    /// <summary>One play of a level: deaths, game seconds to the end, whether it got there, and who played.</summary>
    public sealed record Run(int Level, int Deaths, float Seconds, bool Finished, string By = "simple bot");

    /// <summary>The autoplayer's runs, read from the result files its command writes (levelNNN.result.json).</summary>
    public static Dictionary<int, Run> ReadAutoplay(string folder)
    {
        var runs = new Dictionary<int, Run>();
        foreach (var file in Directory.EnumerateFiles(folder, "level*.result.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var r = doc.RootElement;
            int level = r.GetProperty("Level").GetInt32();
            runs[level] = new Run(level, r.GetProperty("Deaths").GetInt32(), (float)r.GetProperty("GameTime").GetDouble(), r.GetProperty("Finished").GetBoolean(), "autoplayer");
        }
        return runs;
    }

    public const int MaxDeaths = 5;
    private const int JumpHoldFrames = 22;

    public static Run Play(int level, string contentRoot)
    {
        string maps = Path.Combine(contentRoot, "maps");
        var geometry = LevelGeometry.From(MapModel.FromTmx(TmxReader.Load(Path.Combine(maps, LevelGenerator.FileName(level)))));
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend, new EngineOptions { ContentRoot = contentRoot });
        GameBoot.Register(engine, new GameBootOptions { MapsDir = maps });
        var gm = GameManager.Instance;
        gm.CurrentLevel = level;
        engine.Start(GameScene.Name);
        int deaths = 0, frames = 0, hold = 0, still = 0;
        // Where it died before: near such a place it takes off earlier each time, the one thing it learns.
        var deathsAt = new List<float>();
        float bestX = float.NegativeInfinity;
        const int maxFrames = 60 * 260;
        var keys = backend.Script;
        while (frames < maxFrames)
        {
            engine.RunFrame();
            var p = engine.FindComponent<PlayerController>();
            if (p == null || !gm.gameStarted) continue;
            frames++;
            if (p.isLevelFinished() || engine.FindComponent<EnemyBossBase>() is { } boss && boss.GetComponent<EnemyControllerBase>()?.isDead() == true)
                return new Run(level, deaths, frames / 60f, true);
            if (p.GetDead())
            {
                deaths++;
                deathsAt.Add(p.Position.X);
                keys.Release(Key.Right);
                keys.Release(Key.Space);
                if (deaths >= MaxDeaths) break;
                // The death routine and its screen take a while; then the level is loaded again.
                for (int i = 0; i < 200; i++) engine.RunFrame();
                engine.Scenes.Load(GameScene.Name);
                hold = 0;
                still = 0;
                bestX = float.NegativeInfinity;
                continue;
            }
            keys.Press(Key.Right);
            var box = p.GetComponent<BoxCollider>();
            if (box == null) continue;
            var b = box.Bounds;
            var feet = new Vector2(b.Center.X, b.Min.Y);
            float vy = p.GetYVelocity();
            if (feet.X > bestX + 0.2f) { bestX = feet.X; still = 0; }
            else still++;
            if (hold > 0)
            {
                if (--hold == 0) keys.Release(Key.Space);
                continue;
            }
            bool grounded = MathF.Abs(vy) < 0.05f && Solid(geometry, new Box(feet.X - 0.3f, feet.Y - 0.15f, feet.X + 0.3f, feet.Y - 0.02f));
            if (!grounded) continue;
            float early = 0.7f * deathsAt.Count(x => x > feet.X - 1f && x < feet.X + 6f);
            bool pit = !Solid(geometry, new Box(feet.X + 1.0f + early, -14f, feet.X + 1.6f + early, feet.Y - 0.05f));
            bool wall = Solid(geometry, new Box(feet.X + 0.45f, feet.Y + 0.1f, feet.X + 1.1f, feet.Y + 1.4f));
            bool enemy = EnemyAhead(engine, feet);
            if (pit || wall || enemy || still > 45)
            {
                keys.Press(Key.Space);
                hold = JumpHoldFrames;
                still = 0;
            }
        }
        return new Run(level, deaths, frames / 60f, false);
    }

    private static bool Solid(LevelGeometry g, Box b) => g.HitSolid(b) >= 0;

    private static bool EnemyAhead(GameEngine engine, Vector2 feet)
    {
        foreach (var root in engine.Scenes.Active.Roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy || root.GetComponent<EnemyControllerBase>() is not { } e || e.isDead()) continue;
            var d = new Vector2(e.Position.X, e.Position.Y) - feet;
            if (d.X > 0.3f && d.X < 3.2f && d.Y > -1.5f && d.Y < 3f) return true;
        }
        return false;
    }

    /// <summary>Plays the levels in child processes of this tool, a few at once (the game state is one per process).</summary>
    public static List<Run> PlayAll(IEnumerable<int> levels, int jobs)
    {
        var results = new System.Collections.Concurrent.ConcurrentBag<Run>();
        string self = typeof(LevelBot).Assembly.Location;
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
        {
            var start = new ProcessStartInfo("dotnet", [self, "bot", "--one", level.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Program.RepoRoot(),
            };
            using var proc = Process.Start(start)!;
            string output = proc.StandardOutput.ReadToEnd();
            proc.StandardError.ReadToEnd();
            proc.WaitForExit();
            if (Parse(output) is { } run) results.Add(run);
        });
        return results.OrderBy(r => r.Level).ToList();
    }

    public static string Line(Run r) =>
        string.Create(CultureInfo.InvariantCulture, $"bot {r.Level} {r.Deaths} {r.Seconds:0.0} {(r.Finished ? "finished" : "stopped")}");

    public static Run? Parse(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            var w = line.Trim().Split(' ');
            if (w.Length == 5 && w[0] == "bot" && int.TryParse(w[1], CultureInfo.InvariantCulture, out int l) && int.TryParse(w[2], CultureInfo.InvariantCulture, out int d)
                && float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float s))
                return new Run(l, d, s, w[4] == "finished");
        }
        return null;
    }
}
