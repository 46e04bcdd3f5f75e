/*
 * Checks the game's sound clips as finished samples: that the names match the content folder, that
 * levels stay in their ranges, and that loops and effect ends make no click. Most tests ask one
 * shared library for clips by name and measure the samples with Loudness. Tests of missing or
 * broken clips build a library and log of their own, because they count the errors logged. The
 * last one goes through the engine on a headless backend to check that it finds the same clips.
 */
using Hopscape.Game.Tests.Harness;
using Hopscape.Engine.Audio;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Platform;

namespace Hopscape.Game.Tests.Audio;

/// <summary>The clips the game names, baked from content/sounds.</summary>
public class GameClipsTests
{
    /// <summary>
    /// Together with Tracks, this must match the folder's contents exactly, so a clip added,
    /// renamed or removed there needs the same change here.
    /// </summary>
    public static readonly string[] EffectClips =
    [
        "coinClip", "enemyStompClip", "jumpNormalClip", "jumpWaterClip", "hitBlockClip", "destroyBlockClip",
        "mushroomAppearClip", "playerGrowupClip", "shotClip", "enemyDeadClip", "playerDecreaseLifeClip",
        "enterPipeClip", "iceBlockClip", "runningTimeClip", "trampoline1Clip", "trampoline2Clip",
        "slidingEnemyBounceClip", "baloonClip", "enemyStoneClip", "explosionClip", "fallingBlockClip",
        "flyingFishClip", "ghostClip", "gameOverClip", "flagDownClip", "levelClearClip", "highscoreClip",
        "ButtonClick", "DiamondClip", "cannonBallClip", "bossRoarClip", "bossJumpClip", "bossFightClip",
        "bossGroundClip", "bossPassClip",
    ];

    public static readonly string[] Tracks =
        ["MainMusic", "CastleMusic", "UndergroundMusic", "WaterMusic", "CloudsMusic", "BossMusic", "StarMusic", "MenuMusic"];

    public static TheoryData<string> AllClips() => new(EffectClips.Concat(Tracks));

    /// <summary>
    /// Must stay above Library: static fields are set in the order they are written, and Library
    /// takes this log when it is built.
    /// </summary>
    private static readonly Log TestLog = new();
    private static readonly SoundLibrary Library = new(Path.Combine(Paths.Repo, "content", "sounds"), TestLog);

    [Fact]
    public void Every_clip_the_game_names_exists_and_nothing_else_hides_in_the_folder()
    {
        // Both sides are sorted, so order does not matter, but a name missing, extra or listed
        // twice on either side fails.
        Assert.Equal(EffectClips.Order(), Library.EffectNames.Order());
        Assert.Equal(Tracks.Order(), Library.MusicNames.Order());
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void A_clip_never_clips_and_joins_without_a_jump(string name)
    {
        // The log is shared with other cases, so the count is compared before and after rather
        // than with zero.
        int errors = TestLog.ErrorCount;
        var s = Library.Get(name).Samples;
        Assert.Equal(errors, TestLog.ErrorCount);
        Assert.True(Loudness.Db(Loudness.Peak(s)) <= -1f, $"{name} peaks at {Loudness.Db(Loudness.Peak(s)):0.00} dBFS");
        if (Tracks.Contains(name))
        {
            // Playing on from the last sample to the loop point must be no bigger a step than the music takes anyway.
            var clip = Library.Get(name);
            // The steps between neighbouring samples, sorted, give the track's own scale for a
            // jump. The seam may be as large as the step 99.9% of the way up: of 10,000 steps,
            // about the ten largest are ignored, so a few sharp drum hits cannot excuse a click.
            var steps = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            float seam = MathF.Abs(s[clip.LoopStart] - s[^1]);
            Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{name} jumps by {seam} at its loop point");
            // Nor does the level jump: the second before the end and the second after the loop point are about as loud.
            int q = AudioClip.SampleRate;
            // Sample rate times one second gives q samples, so the track needs at least a second
            // after its loop point.
            float before = Loudness.Db(Loudness.Rms(s.AsSpan(s.Length - q))), after = Loudness.Db(Loudness.Rms(s.AsSpan(clip.LoopStart, q)));
            Assert.True(MathF.Abs(before - after) < 6f, $"{name} goes from {before:0.0} to {after:0.0} dB across its loop point");
            float loop = (s.Length - clip.LoopStart) / (float)AudioClip.SampleRate;
            // StarMusic is held to its full length of ten seconds; for the others it is the
            // repeating part that counts, without any lead-in before the loop point.
            if (name == "StarMusic") Assert.InRange(s.Length / (float)AudioClip.SampleRate, 9.99f, 10.01f);
            else Assert.InRange(loop, name == "MainMusic" ? 90f : 60f, 180f);
        }
        else
        {
            // Effects rise from silence and fall back to it: no click at either end.
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts at {s[0]} and ends at {s[^1]}");
            Assert.InRange(s.Length / (float)AudioClip.SampleRate, 0.02f, 3f);
        }
    }

    [Fact]
    public void Effects_are_about_equally_loud_and_the_music_sits_under_them()
    {
        var effectLevels = EffectClips.Select(n => Loudness.Db(Loudness.ShortTermRms(Library.Get(n).Samples))).ToList();
        // The band is lopsided: an effect may fall 3 dB short of the target level but pass it by
        // just 0.5 dB.
        Assert.All(effectLevels, db => Assert.InRange(db, Loudness.EffectLevelDb - 3f, Loudness.EffectLevelDb + 0.5f));
        foreach (var t in Tracks)
        {
            var music = Library.Get(t).Samples;
            // Measured against the quietest effect, so making one effect softer can fail a track
            // that has not changed.
            Assert.True(Loudness.Db(Loudness.Rms(music)) <= effectLevels.Min() - 4f, $"{t} is as loud as the effects");
            // Not even its loudest moment (a sparse track's drum hit) reaches the effects.
            Assert.True(Loudness.Db(Loudness.ShortTermRms(music)) <= Loudness.EffectLevelDb - 2.9f, $"{t} has moments as loud as the effects");
        }
    }

    [Fact]
    public void Every_track_is_as_loud_as_the_others_within_one_loudness_unit()
    {
        // Integrated loudness is compared twice: first the gap between the loudest and softest
        // track, then each track against the target, so that they cannot drift up or down
        // together.
        var lufs = Tracks.ToDictionary(t => t, t => Loudness.Integrated(Library.Get(t).Samples));
        string table = string.Join(", ", lufs.Select(kv => $"{kv.Key} {kv.Value:0.0}"));
        Assert.True(lufs.Values.Max() - lufs.Values.Min() <= Loudness.MusicLoudnessSpread, table);
        Assert.All(lufs.Values, v => Assert.InRange(v, Loudness.MusicLoudnessLufs - Loudness.MusicLoudnessSpread, Loudness.MusicLoudnessLufs + 0.2f));
    }

    [Fact]
    public void The_star_track_lasts_ten_seconds_the_length_of_star_power()
    {
        Assert.Equal(10f, Library.Get("StarMusic").Length, 2);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_plays_as_a_short_silence()
    {
        // A fresh log and library, so that the count of one error belongs to this clip alone. The
        // second Get must return the same object without logging again.
        var log = new Log();
        var lib = new SoundLibrary(Path.Combine(Paths.Repo, "content", "sounds"), log);
        var a = lib.Get("noSuchClip");
        var b = lib.Get("noSuchClip");
        Assert.Same(a, b);
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal("noSuchClip", a.Name);
        Assert.All(a.Samples, s => Assert.Equal(0f, s));
        Assert.Equal(SoundLibrary.MissingClipSeconds, a.Length, 3);
    }

    [Fact]
    public void A_broken_score_is_reported_with_its_line_and_plays_silent()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "music"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "effects.txt"), "[beep]\nwave square\n");
            // The bad note "q9" stands on the fourth line, which is the line number expected in
            // the log. The file broken.txt is asked for as "BrokenMusic".
            File.WriteAllText(Path.Combine(dir, "music", "broken.txt"), "tempo 120\nchannel a square\npattern p\na: c5 q9\nsong p\n");
            var log = new Log();
            var lib = new SoundLibrary(dir, log);
            // A sound effect in the same folder must still play, and the single error counted
            // below shows that it logged nothing.
            Assert.True(lib.Get("beep").Length > 0.05f);
            Assert.Equal(SoundLibrary.MissingClipSeconds, lib.Get("BrokenMusic").Length, 3);
            Assert.Equal(1, log.ErrorCount);
            Assert.Contains(log.Recent, l => l.Contains("broken.txt:4", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_engine_finds_its_clips_under_the_content_root()
    {
        using var engine = new GameEngine(new HeadlessBackend(), new EngineOptions { ContentRoot = Path.Combine(Paths.Repo, "content") });
        // Compares sample by sample across two separate libraries, so this also needs baking a
        // clip twice to give identical samples.
        Assert.Equal(Library.Get("coinClip").Samples, engine.Audio.Clips.Get("coinClip").Samples);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
