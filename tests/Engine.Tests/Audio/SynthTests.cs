/*
 * Renders sound effects and scores from short texts and checks the samples, the timing and the
 * error messages. Effects go from SoundEffect.ParseAll to Render, scores from Score.Parse to
 * Render, and the two texts at the top are shared by several tests. The loudness tests build their
 * own sample arrays and need no parser. Changing the shared tune changes the step counts and times
 * that the score tests expect.
 */
using Hopscape.Engine.Audio;

namespace Hopscape.Engine.Tests.Audio;

public class SynthTests
{
    private const string Effect = """
        [zap]
        wave square
        duty 0.25
        freq a4
        slide -30
        notes 0 7 12
        noteTime 0.05
        vibrato 0.5 12
        decay 0.2
        layer
        wave noise   # a hiss under it
        freq 8000
        decay 0.1
        volume 0.3
        """;

    /// <summary>
    /// Each line of pattern a adds up to 16 steps. In the lead, /2 makes a plain note 2 steps long,
    /// so it counts 2+2+2+4+2+2+2; the bass is 8 steps played twice, and so are the drums.
    /// </summary>
    private const string Tune = """
        tempo 120
        channel lead square duty 0.5 volume 0.5
        channel bass triangle volume 0.5
        channel drums drums volume 0.3
        pattern a
        lead: /2 c5 e5 g5 c6:4 r:2 f#5:2 bb4:2
        bass: [c3:4 g2:4]x2
        drums: [k:2 h:2 s:2 h:2]x2
        song a a
        """;

    [Fact]
    public void The_same_parameters_always_give_the_same_samples()
    {
        // Parsed and rendered from scratch both times, so state left over from the first run, such
        // as the position in the noise, would show as a difference.
        var a = SoundEffect.ParseAll(Effect)[0].Render();
        var b = SoundEffect.ParseAll(Effect)[0].Render();
        Assert.Equal(a, b);
        Assert.Equal(Score.Parse(Tune, "t").Render(), Score.Parse(Tune, "t").Render());
        // Two silent renders would be equal too, so the effect must also be clearly audible.
        Assert.Contains(a, s => MathF.Abs(s) > 0.3f);
    }

    [Fact]
    public void A_score_has_the_length_of_its_song_and_rings_round_its_loop()
    {
        var score = Score.Parse(Tune, "t");
        // The drums channel counts as noise, which leaves the lead and the bass.
        Assert.Equal(2, score.Channels.Count(c => c.Wave != Waveform.Noise));
        Assert.Equal(32, score.TotalSteps);
        // Two rounds of 16 steps make 32. At tempo 120 a beat lasts 0.5 s and holds four steps, so
        // a step is 0.125 s and the song 4 s.
        Assert.Equal(4.0, score.LengthSeconds, 6);
        var s = score.Render();
        Assert.Equal(4 * AudioClip.SampleRate, s.Length);
        // The last note's release was folded to the start: the loop is continuous.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f);
    }

    /// <summary>
    /// Line numbers count from 1 and the [name] line is included. Only the start of the message is
    /// compared, so more detail may follow it.
    /// </summary>
    [Theory]
    [InlineData("[zap]\nwave buzz", "effects:2: unknown waveform \"buzz\"")]
    [InlineData("freq 440", "effects:1: a setting before the first [name]")]
    [InlineData("[zap]\nslide fast", "effects:2: \"fast\" is not a number")]
    [InlineData("[zap]\n[zap]", "effects:2: effect \"zap\" is defined twice")]
    public void A_broken_effect_names_its_line(string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => SoundEffect.ParseAll(text));
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// A fault found on one line carries that line's number. Faults that show only when the whole
    /// score is put together, such as channels of unequal length or an unknown pattern in the song,
    /// carry just the score's name.
    /// </summary>
    [Theory]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5 d5\nb: c5\nsong p", "t:5: unknown channel \"b\"")]
    [InlineData("tempo 120\nchannel a square\nchannel b square\npattern p\na: c5 d5\nb: c5\nsong p", "t: in pattern \"p\" channel \"b\" is 1 steps long, the others 2")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5 x5\nsong p", "t:4: \"x5\" is not a note")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: [c5 d5\nsong p", "t:4: a [ without its ]")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5\nsong p q", "t: the song names an unknown pattern \"q\"")]
    [InlineData("tempo 120\nchannel d drums\npattern p\nd: k c5\nsong p", "t:4: \"c5\" is not a drum (k, s, h, o or r)")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5\nsong p-lead", "t: the song leaves out an unknown channel \"lead\"")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5\nsong p | p | p", "t:5: a song has one loop point")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5\nsong p |", "t: nothing after the loop point")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5\nsong p^30", "t:5: \"p^30\": transpose by -24 to 24 semitones")]
    public void A_broken_score_names_its_line(string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Score.Parse(text, "t"));
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// The first b of "bb3" is the note and the second a flat, giving 58, while "b3" is 59. The
    /// count of characters used must cover the whole name, so a parser that stops early fails.
    /// </summary>
    [Theory]
    [InlineData("a4", 69)]
    [InlineData("c4", 60)]
    [InlineData("f#5", 78)]
    [InlineData("bb3", 58)]
    [InlineData("b3", 59)]
    public void Note_names_read_as_midi_numbers(string name, int midi)
    {
        Assert.True(Oscillator.TryParseNote(name, out int m, out int used));
        Assert.Equal((midi, name.Length), (m, used));
    }

    [Fact]
    public void An_intro_plays_once_and_song_entries_transpose_and_leave_out_channels()
    {
        // The song becomes 8 steps of intro, then three rounds of pattern a: as written, an octave
        // up without drums, and three semitones down with the lead alone.
        var score = Score.Parse(Tune.Replace("song a a", "pattern i\nlead: c5:8\nbass: r:8\ndrums: k:8\nsong i | a a^12-drums a^-3-bass-drums"), "t");
        Assert.Equal(8 + 3 * 16, score.TotalSteps);
        Assert.Equal(new SongEntry("a", -3, new HashSet<string> { "bass", "drums" }), score.Song[3], new EntryComparer());
        // The loop starts after the intro's 8 steps of 0.125 s, which is 1.0 s.
        Assert.Equal((int)Math.Round(1.0 * AudioClip.SampleRate), score.LoopStartSample);
        var s = score.Render();
        // A note ringing past the end folds back to the loop point, not into the intro: the intro's start is untouched.
        var quiet = Score.Parse("tempo 120\nchannel lead square\npattern i\nlead: r:8\npattern a\nlead: c5:16\nsong i | a", "q").Render();
        Assert.All(quiet.AsSpan(0, 1000).ToArray(), v => Assert.Equal(0f, v));
        Assert.True(MathF.Abs(s[^1] - s[score.LoopStartSample]) < 0.05f);
        // Up an octave, the second round of the lead has twice the zero crossings of the first.
        int Crossings(int from, int n) { int c = 0; for (int i = from + 1; i < from + n; i++) if (s[i - 1] < 0 != s[i] < 0) c++; return c; }
        // One step in samples. The second round begins 16 steps after the loop point.
        int step = (int)(0.125 * AudioClip.SampleRate);
        // Both windows skip 200 samples of the note's onset and cover the same place in the
        // pattern. The bass sounds in both and the drums only in the first, so the ratio is
        // allowed to stray from an exact 2.
        Assert.InRange(Crossings(score.LoopStartSample + 16 * step + 200, 4000) / (double)Crossings(score.LoopStartSample + 200, 4000), 1.5, 2.5);
    }

    /// <summary>
    /// Compares the muted channels by content; a HashSet on its own is equal only to itself, so
    /// default equality would fail on two sets with the same names.
    /// </summary>
    private sealed class EntryComparer : IEqualityComparer<SongEntry>
    {
        public bool Equals(SongEntry? a, SongEntry? b) => a!.Pattern == b!.Pattern && a.Transpose == b.Transpose && a.Muted.SetEquals(b.Muted);
        /// <summary>
        /// Hashing the pattern alone is enough, since entries that are equal have the same pattern.
        /// </summary>
        public int GetHashCode(SongEntry e) => e.Pattern.GetHashCode();
    }

    /// <summary>
    /// A full-scale sine has a mean square of 0.5, and 10 * log10(0.5) is -3.01. A tenth of the
    /// amplitude is 20 dB less, hence -23.01.
    /// </summary>
    [Theory]
    [InlineData(1.0f, -3.01f)]
    [InlineData(0.1f, -23.01f)]
    public void Integrated_loudness_of_a_steady_tone_matches_the_broadcast_reference(float amplitude, float lufs)
    {
        var tone = new float[AudioClip.SampleRate * 3];
        for (int i = 0; i < tone.Length; i++) tone[i] = amplitude * MathF.Sin(2 * MathF.PI * 997f * i / AudioClip.SampleRate);
        Assert.InRange(Loudness.Integrated(tone), lufs - 0.1f, lufs + 0.1f);
        // Silence is gated out: half a clip of nothing would lower an ungated figure by 3 LU; only the blocks at the edge count.
        var half = tone.Concat(new float[tone.Length]).ToArray();
        Assert.InRange(Loudness.Integrated(half), lufs - 0.5f, lufs + 0.1f);
    }

    [Fact]
    public void Normalising_never_lets_the_peak_past_minus_one_dbfs()
    {
        // One full-scale spike in near silence has a low loudness but a peak of 0 dBFS. Raising it
        // to the target level would clip, so the peak limit has to win: -1 dBFS is about 0.891.
        var spiky = new float[44100];
        spiky[100] = 1f;
        spiky[200] = 0.01f;
        Loudness.Normalise(spiky, Loudness.EffectLevelDb, shortTerm: true);
        Assert.True(Loudness.Db(Loudness.Peak(spiky)) <= -1f);
    }
}
