/*
 * Runs the game engine without a window, frame by frame, until a level is decided. Play installs
 * an input filter that asks the AutoplayDriver for the keys to hold, merges them into the raw
 * input and records the changes. After each frame its loop reads the game's state for progress,
 * deaths and the end screens, and fills in a LevelResult. Filter and loop share the driver's bot
 * and view: the loop passes the place of each death to the bot and uses the view to name the
 * cause.
 */
using System.Globalization;
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;

using Hopscape.Game.Autoplay;

namespace Hopscape.Tools.Autoplay;

/// <summary>How one level's play ended, and what it cost.</summary>
public sealed class LevelResult
{
    public int Level;
    public bool Finished;
    public bool Boss;
    public int Deaths;
    public double GameTime;
    public long Frames;
    public float FurthestX;
    /// <summary>
    /// Empty while the level is being played. AutoplayCommand.Table compares against "out of lives"
    /// and "time-out", so those texts must change in both places together.
    /// </summary>
    public string End = "";
    /// <summary>
    /// One entry for each death, in order, so its count matches Deaths.
    /// </summary>
    public readonly List<(float X, string Cause)> DeathsAt = new();
    /// <summary>
    /// Real time from before the engine is built until after it is disposed of, unlike GameTime,
    /// which is the engine's own clock.
    /// </summary>
    public double WallSeconds;
    public long Decisions;
}

/// <summary>
/// Plays one level headless, the way the app's <c>--level N --seed S</c> run starts it on an empty data folder
/// (a small player, no purchases), with the autoplayer's keys going in through the same input hook a replay
/// uses. After a death it presses the end screen's restart button with Enter and plays on from the checkpoint;
/// it stops at the finish screen, at a time-out or after the last of <see cref="Lives"/> lives. Every key change
/// is written down in the replay format, so a finish can be watched again with <c>--input</c>.
/// </summary>
public sealed class LevelRun
{
    public const int Lives = 5;
    public const int DefaultSeed = 1;
    /// <summary>Eight minutes and more: a boss fight (its clock stands still) that gets nowhere still ends.</summary>
    private const long MaxFrames = 30000;


    /// <summary>
    /// The value "2" turns on this trace as well as the solids trace.
    /// </summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("AUTOPLAY_TRACE") is "1" or "2";
    private static readonly bool TraceSolids = Environment.GetEnvironmentVariable("AUTOPLAY_TRACE") == "2";


    /// <summary>
    /// A null recording plays the level without writing down keys. An exception passes on to the
    /// caller after the clean-up.
    /// </summary>
    public static LevelResult Play(int level, string contentRoot, string? mapsDir, int seed, StringBuilder? recording)
    {
        // The process id and level keep workers that run at the same time out of each other's
        // folder. A leftover folder is deleted first, so the game starts without saved data.
        string dataDir = Path.Combine(Path.GetTempPath(), "hopscape-autoplay-" + Environment.ProcessId + "-" + level);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        Directory.CreateDirectory(dataDir);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var result = new LevelResult { Level = level };
        var backend = new HeadlessBackend();
        var engine = new GameEngine(backend, new EngineOptions { Seed = seed, ContentRoot = contentRoot, DataDir = dataDir, Version = "1.0.0" });
        try
        {
            // The last state written for each key, all up at the start, so that only changes reach
            // the recording.
            var recorded = new bool[(int)Key.Count];
            recording?.Append("# frame  event (pointer positions on the 800 x 480 canvas)\n");
            var driver = new AutoplayDriver();
            var bot = driver.Bot;
            var view = driver.View;
            bool wasDead = false;
            if (TraceSolids) bot.Foreseen = new List<System.Numerics.Vector2>();
            // Starts at a count the bot can't have, so the first foreseen path is printed; after
            // that, only when the decision count has moved.
            long foreseenAt = -1;
            engine.Input.Filter = (raw, frame) =>
            {
                driver.Decide(engine, frame);
                var held = driver.Held;
                if (Trace && driver.Playing)
                {
                    var p = GameManager.Instance.playerController!;
                    Console.WriteLine($"{frame} p=({view.Player.X:0.00},{view.Player.Y:0.00}) v=({view.PlayerVelocity.X:0.0},{view.PlayerVelocity.Y:0.0}) keys={(held[(int)Key.Left] ? "L" : "")}{(held[(int)Key.Right] ? "R" : "")}{(held[(int)Key.Space] ? "J" : "")} solids={view.Solids.Count} feet={p.feetContact} {string.Join(" ", view.Hazards.Select(h => $"{h.Name}@({h.Origin.X:0.0},{h.Origin.Y:0.0}) v=({h.Velocity.X:0.0},{h.Velocity.Y:0.0}) s={h.Stompable}"))}");
                    if (TraceSolids && bot.Decisions != foreseenAt)
                    {
                        foreseenAt = bot.Decisions;
                        // Thins the path to its first three points and then every fifth, at
                        // indices 0, 1, 2, 4, 9, 14 and so on.
                        Console.WriteLine("  foreseen " + string.Join(" ", bot.Foreseen!.Where((_, i) => i < 3 || i % 5 == 4).Select(q => $"({q.X:0.00},{q.Y:0.00})")));
                    }
                    if (TraceSolids) Console.WriteLine($"  view {view.ViewLeft:0.0}..{view.ViewRight:0.0} " + string.Join(" ", view.Solids.Select(so => $"[{so.Box.X0:0.0},{so.Box.Y0:0.0},{so.Box.X1:0.0},{so.Box.Y1:0.0}{(so.Ground ? "" : " nogr")}]")));
                }
                foreach (var k in AutoplayDriver.Played)
                {
                    // Merged with OR, so a key already down in the raw input stays down.
                    raw.KeysDown[(int)k] |= held[(int)k];
                    // A key held from frame 100 and let go at frame 130 gives just two lines, "100
                    // down Right" and "130 up Right".
                    if (recording == null || held[(int)k] == recorded[(int)k]) continue;
                    recorded[(int)k] = held[(int)k];
                    recording.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(held[(int)k] ? " down " : " up ").Append(k).Append('\n');
                }
            };

            var boot = new GameBootOptions { Level = level, MapsDir = mapsDir };
            GameBoot.Register(engine, boot);
            GameBoot.Start(engine, boot);

            while (engine.Time.FrameCount < MaxFrames && !engine.QuitRequested)
            {
                engine.RunFrame();
                if (GameBoot.LevelLoadError(engine) is { } refused)
                {
                    result.End = "map refused: " + refused;
                    break;
                }
                var gm = GameManager.Instance;
                var player = gm.playerController;
                var menus = gm.gameMenusController;
                if (player != null && !player.IsDestroyed)
                {
                    // Progress counts only while the player is alive and on the main map. With
                    // bonusMapPosition at 200, x 150 counts and x 205 does not; a position of 0 or
                    // less sets no limit.
                    if (!player.isDead && !player.levelFinished && !player.isEnteringBonus && player.Position.X > result.FurthestX && (gm.bonusMapPosition <= 0 || player.Position.X < gm.bonusMapPosition))
                        result.FurthestX = player.Position.X;
                    // isDead stays true over several frames, so only the change from alive to dead
                    // is counted.
                    if (player.isDead && !wasDead)
                    {
                        // The order decides between overlapping causes: a clock at zero wins over
                        // a fall, and the nearest hazard is named only when neither applies.
                        string cause = player.time <= 0 ? "time" : player.Position.Y <= Game.Scenes.GameScene.FallOutY ? "fell" : CauseNear(view, player);
                        result.DeathsAt.Add((player.Position.X, cause));
                        bot.DeathXs.Add(player.Position.X);
                        result.Deaths++;
                    }
                    wasDead = player.isDead;
                    // Once set it stays set, so a beaten boss still counts and the search for one
                    // stops.
                    if (result.Boss == false && engine.FindComponent<Game.Enemies.EnemyBossBase>() != null) result.Boss = true;
                }
                if (menus != null && menus.LevelFinishGUI is { } finish && !finish.IsDestroyed && finish.ActiveInHierarchy)
                {
                    result.Finished = true;
                    result.End = "finished";
                    break;
                }
                // The same screen follows different deaths, so the last cause tells them apart.
                // Time is checked first: a fifth death by the clock ends as "time-out", not "out
                // of lives". With lives left and another cause, neither test breaks the loop and
                // play goes on.
                if (menus != null && menus.TimeoutGUI is { } shown && !shown.IsDestroyed && shown.ActiveInHierarchy && driver.EndScreenFrames == 0)
                {
                    if (result.DeathsAt.Count > 0 && result.DeathsAt[^1].Cause == "time") { result.End = "time-out"; break; }
                    if (result.Deaths >= Lives) { result.End = "out of lives"; break; }
                }
            }
            if (result.End == "") result.End = "frame limit";
            result.Frames = engine.Time.FrameCount;
            result.GameTime = engine.Time.GameTime;
            result.Decisions = bot.Decisions;
        }
        finally
        {
            engine.Dispose();
            backend.Dispose();
            // A folder that can't be deleted because of an IOException is left behind, so that the
            // clean-up doesn't cost the result.
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
        result.WallSeconds = wall.Elapsed.TotalSeconds;
        return result;
    }

    /// <summary>What the player touched last: the nearest enemy or trap seen.</summary>
    private static string CauseNear(View view, PlayerController player)
    {
        // Stands when the view holds no hazards.
        string best = "hit";
        float bestD = float.MaxValue;
        foreach (var h in view.Hazards)
        {
            // Adds the horizontal and vertical distances between centres: a hazard 1 across and 2
            // up scores 3 and loses to one 2.5 straight ahead. On a tie the first one seen is
            // kept.
            float d = MathF.Abs(h.Box.CentreX - player.Position.X) + MathF.Abs(h.Box.CentreY - player.Position.Y);
            if (d < bestD) { bestD = d; best = h.Name; }
        }
        return best;
    }
}
