/*
 * Tests the recorded run of a level from its bytes up to the figure on screen. The first tests
 * work on GhostRun and Sha256 alone: hashing, encoding, decoding and refusing spoilt bytes. The
 * later ones play real games on a temporary data folder, where one game finishes and leaves a
 * ghost file and the next game on the same folder reads it. The recorder writes on a worker, so a
 * test must call FinishWriting or close the game before it looks at the file.
 */
using Hopscape.Engine.Input;
using Hopscape.Game.Ghosts;
using Hopscape.Game.Settings;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Ghosts;

/// <summary>The ghost of a level's best run: its file, and the figure that replays it.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the ghost file
    /// of another.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("hopscape-ghosts-");
    /// <summary>
    /// Level 1's file, matching the level that Game() starts.
    /// </summary>
    private string GhostFile => Path.Combine(data.FullName, GhostRecorder.FolderName, "level001.ghost");

    public void Dispose() => data.Delete(recursive: true);

    private static readonly byte[] MapSum = GhostRun.ChecksumOf("<map/>");

    /// <summary>
    /// The padding takes at least nine bytes of a 64-byte block: 55 + 9 = 64 just fits and 56 + 9 =
    /// 65 does not. 119 + 9 = 128 is the same edge one block later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(55)]   // the last length whose bit count fits in the same block
    [InlineData(56)]   // the first that needs a second padding block
    [InlineData(64)]
    [InlineData(119)]
    [InlineData(100_000)]
    public void The_own_hash_matches_the_standard_one_at_every_padding_boundary(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives the same bytes on every run, so a failure can be repeated.
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    /// <summary>A run that moves like a player: runs, stops, turns, jumps and falls, changes size, with jitter.</summary>
    private static GhostRun Played(int steps)
    {
        var run = new GhostRun(MapSum);
        // The fixed seed makes equal step counts give equal runs, which keeps the encoded size and
        // the damaged positions the same each time.
        var random = new Random(7);
        float x = 2, y = -3, vx = 0, vy = 0;
        string[] frames = { "player_idle", "player_walk_0", "player_walk_1", "player_walk_2", "player_jump", "player_big_walk_0" };
        for (int i = 0; i < steps; i++)
        {
            // Next(-2, 6) yields -2 to 5, so the speed lies between -3.2 and 8 units a second,
            // with zero as a standstill.
            if (i % 90 == 0) vx = random.Next(-2, 6) * 1.6f;
            if (i % 70 == 0) vy = 9f;
            vy -= 0.6f;
            x += vx * 0.02f;
            // The jitter is added after the floor at -3, so y keeps changing slightly even while
            // the figure stands.
            y = Math.Max(-3, y + vy * 0.02f) + (float)random.NextDouble() * 0.003f;
            // The size switches every 2000 steps: 0 to 1999 are small, 2000 to 3999 big, and so
            // on.
            bool big = i / 2000 % 2 == 1;
            var flags = vx < 0 ? GhostRun.SampleFlags.Mirrored : GhostRun.SampleFlags.None;
            run.Add(x, y, big ? 0.9f : 0.72f, big ? 0.9f : 0.55f, frames[random.Next(frames.Length)], flags);
        }
        return run;
    }

    [Fact]
    public void A_run_comes_back_as_it_was_recorded_and_200_seconds_fit_in_64_KB()
    {
        // Fifty steps a second, matching the 0.02 s used in Played, make 10,000 samples.
        var run = Played(200 * 50);
        var bytes = run.Encode();
        // 65,536 bytes over 10,000 samples leave about six and a half bytes for each.
        Assert.InRange(bytes.Length, 1, 64 * 1024);
        var back = GhostRun.Decode(bytes);
        Assert.Equal(run.Count, back.Count);
        Assert.Equal(MapSum, back.MapChecksum);
        Assert.Equal(run.FrameNames, back.FrameNames);
        // 97 shares no factor with the 70 and 90 step periods of the run, so the samples fall at
        // changing points of its jumps and turns.
        for (int i = 0; i < run.Count; i += 97)
        {
            Assert.Equal(run[i].X, back[i].X);
            Assert.Equal(run[i].Y, back[i].Y);
            Assert.Equal(run[i].ScaleY, back[i].ScaleY);
            Assert.Equal(run[i].Frame, back[i].Frame);
            Assert.Equal(run[i].Flags, back[i].Flags);
        }
        // The stride above ends at 97 * 103 = 9991 and misses the last sample, 9999. Its X also
        // goes to world units and back through Quantize here, which must give the same whole
        // number.
        Assert.Equal(GhostRun.Quantize(run[run.Count - 1].X * GhostRun.Quantum), back[back.Count - 1].X);
    }

    /// <summary>
    /// Each row holds a label, a function that spoils good bytes and a piece of the expected
    /// message. The two rows that change a byte work on a clone, leaving their input as it was. The
    /// newer format must be named as such, although its altered byte could also pass for damage.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut short", b => b[..(b.Length / 2)], "damaged" },
        { "one bit flipped in the steps", b => { var c = (byte[])b.Clone(); c[c.Length - 20] ^= 0x10; return c; }, "damaged" },
        { "a foreign file", _ => "PNG not a ghost at all, just some other file"u8.ToArray(), "not a ghost file" },
        { "a newer format", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "format 9" },
        { "empty", _ => Array.Empty<byte>(), "not a ghost file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_the_reason(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => GhostRun.Decode(spoil(Played(300).Encode())));
        Assert.Contains(reason, ex.Message);
        // The label only tells the rows apart in the test output; this line makes use of the
        // parameter.
        Assert.NotEmpty(what);
    }

    /// <summary>
    /// Each call builds a new engine on the same folder, so a later game finds what an earlier one
    /// wrote. Dispose the earlier one first, since both share the one GameManager.
    /// </summary>
    private GameHarness Game() => new GameHarness(dataDir: data.FullName).Start(1);

    /// <summary>Runs right for a while from the start, then finishes with a score.</summary>
    private static List<System.Numerics.Vector2> PlayAndFinish(GameHarness game, int score, bool waitForWrite = true)
    {
        var seen = new List<System.Numerics.Vector2>();
        // The key goes down only after the level has started, so all 90 frames of it count as
        // play.
        game.StepUntil(() => game.Game.gameStarted, 300);
        game.Press(Key.Right);
        for (int i = 0; i < 90; i++)
        {
            game.Step();
            seen.Add(game.Game.player!.Position2);
        }
        game.Release(Key.Right);
        // Set directly before the finish, so the chosen score decides whether this run is the
        // best.
        game.Game.score = score;
        game.Game.playerController!.LevelFinished(false);
        // Waits for the worker, so the caller can look at the file or the log straight away.
        if (waitForWrite) game.Engine.FindComponent<GhostRecorder>()!.FinishWriting();
        return seen;
    }

    [Fact]
    public void A_ghost_that_cannot_be_written_is_reported_and_play_goes_on()
    {
        // A file where the ghosts folder should be: the write fails on the worker, the frame loop reports it.
        File.WriteAllText(Path.Combine(data.FullName, GhostRecorder.FolderName), "in the way");
        using var game = Game();
        // Counted from here, so errors logged while starting do not matter.
        int before = game.Engine.Log.ErrorCount;
        PlayAndFinish(game, 500);
        Assert.Equal(before + 1, game.Engine.Log.ErrorCount);
        game.Step(10);
        // Further frames must not report the same failure again.
        Assert.Equal(before + 1, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_new_best_keeps_the_ghost_which_runs_beside_the_next_try_and_a_lesser_finish_keeps_the_old_one()
    {
        // Closed on the finish frame, with the ghost still on its worker: closing waits for it.
        using (var first = Game()) PlayAndFinish(first, 500, waitForWrite: false);
        Assert.True(File.Exists(GhostFile));
        // No temporary file may be left once the ghost stands under its own name.
        Assert.False(File.Exists(GhostFile + ".tmp"));
        var kept = File.ReadAllBytes(GhostFile);

        using var second = Game();
        var runner = second.Engine.FindComponent<GhostRunner>()!;
        second.StepUntil(() => second.Game.gameStarted, 300);
        Assert.NotNull(runner.Run);
        // Standing still while the ghost runs off to the right, step for step where the player went.
        var start = second.Game.player!.Position2;
        // The recorded run held Right for 90 frames, so after 60 the ghost is still on its way.
        second.Step(60);
        Assert.True(runner.render!.Enabled);
        Assert.True(runner.GameObject.Position2.X > start.X + 1, $"ghost at {runner.GameObject.Position2}, player at {start}");
        Assert.True(runner.render.Color.A < 0.6f);

        // The setting hides it at once, and it stays hidden.
        SettingsRuntime.Of(second.Engine).Ghosts = false;
        GhostRunner.ApplySetting(second.Engine);
        second.Step(3);
        Assert.False(runner.render.Enabled);

        // 100 is below the 500 already kept. Waiting for the recorder before the comparison means
        // a wrong overwrite would be on disk by then.
        second.Game.score = 100;
        second.Game.playerController!.LevelFinished(false);
        second.Engine.FindComponent<GhostRecorder>()!.FinishWriting();
        Assert.Equal(kept, File.ReadAllBytes(GhostFile));
    }

    /// <summary>
    /// These rows spoil the file in place. The first writes a sound run whose map checksum differs,
    /// so only the comparison with the level's map can refuse it.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Refused => new()
    {
        { "recorded on another map", path => File.WriteAllBytes(path, new GhostRun(GhostRun.ChecksumOf("<other/>")).Encode()), "the map has changed" },
        { "damaged", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]), "damaged" },
        { "foreign", path => File.WriteAllText(path, "hello"), "not a ghost file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_ghost_of_another_map_or_a_spoilt_file_is_ignored_with_one_log_line(string what, Action<string> spoil, string reason)
    {
        // The first game is closed before its file is spoilt, so nothing can write over the
        // damage.
        using (var first = Game()) PlayAndFinish(first, 500);
        spoil(GhostFile);
        using var game = Game();
        game.Step(60);
        Assert.Null(game.Engine.FindComponent<GhostRunner>()!.Run);
        // Exactly one line may give the reason, and the next check keeps it out of the errors: a
        // refused ghost is not a failure of the game.
        Assert.Single(game.Log, l => l.Contains("ghost") && l.Contains(reason));
        Assert.DoesNotContain(game.Errors, l => l.Contains("ghost"));
        Assert.NotEmpty(what);
    }
}
