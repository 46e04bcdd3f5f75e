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
        var a = SoundEffect.ParseAll(Effect)[0].Render();
        var b = SoundEffect.ParseAll(Effect)[0].Render();
        Assert.Equal(a, b);
        Assert.Equal(Score.Parse(Tune, "t").Render(), Score.Parse(Tune, "t").Render());
        Assert.Contains(a, s => MathF.Abs(s) > 0.3f);
    }

    [Fact]
    public void A_score_has_the_length_of_its_song_and_rings_round_its_loop()
    {
        var score = Score.Parse(Tune, "t");
        Assert.Equal(2, score.Channels.Count(c => c.Wave != Waveform.Noise));
        Assert.Equal(32, score.TotalSteps);
        Assert.Equal(4.0, score.LengthSeconds, 6);
        var s = score.Render();
        Assert.Equal(4 * AudioClip.SampleRate, s.Length);
        // The last note's release was folded to the start: the loop is continuous.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f);
    }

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

    [Theory]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5 d5\nb: c5\nsong p", "t:5: unknown channel \"b\"")]
    [InlineData("tempo 120\nchannel a square\nchannel b square\npattern p\na: c5 d5\nb: c5\nsong p", "t: in pattern \"p\" channel \"b\" is 1 steps long, the others 2")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5 x5\nsong p", "t:4: \"x5\" is not a note")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: [c5 d5\nsong p", "t:4: a [ without its ]")]
    [InlineData("tempo 120\nchannel a square\npattern p\na: c5\nsong p q", "t: the song names an unknown pattern \"q\"")]
    [InlineData("tempo 120\nchannel d drums\npattern p\nd: k c5\nsong p", "t:4: \"c5\" is not a drum (k, s, h, o or r)")]
    public void A_broken_score_names_its_line(string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Score.Parse(text, "t"));
        Assert.StartsWith(message, ex.Message);
    }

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
    public void Normalising_never_lets_the_peak_past_minus_one_dbfs()
    {
        var spiky = new float[44100];
        spiky[100] = 1f;
        spiky[200] = 0.01f;
        Loudness.Normalise(spiky, Loudness.EffectLevelDb, shortTerm: true);
        Assert.True(Loudness.Db(Loudness.Peak(spiky)) <= -1f);
    }
}
