/*
 * Drives AudioMixer directly, without a device: clips are registered, played by id and mixed into
 * plain buffers whose samples are then inspected. Voice handles from Play are used to change, stop
 * and query voices between calls to Mix.
 */
using Hopscape.Engine.Audio;

namespace Hopscape.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Rises from 0.5/n to 0.5 without a zero or a repeat, so a skipped, doubled or silent sample
    /// shows up.
    /// </summary>
    private static float[] Ramp(int n) => Enumerable.Range(0, n).Select(i => (i + 1) / (float)n * 0.5f).ToArray();

    [Fact]
    public void A_looping_voice_wraps_sample_exactly_across_any_buffer_size()
    {
        var mixer = new AudioMixer();
        var clip = Ramp(1000);
        int v = mixer.Play(mixer.Register(clip), 1f, loop: true);
        var outp = new List<float>();
        // The sizes add up to 3864 samples, so the 1000-sample clip wraps three times, once inside
        // the 1024 buffer and twice inside the 2500 one.
        foreach (int size in new[] { 333, 1024, 7, 2500 })
        {
            var buf = new float[size];
            mixer.Mix(buf);
            outp.AddRange(buf);
        }
        for (int i = 0; i < outp.Count; i++) Assert.Equal(clip[i % clip.Length], outp[i]);
        Assert.True(mixer.IsPlaying(v));
    }

    [Fact]
    public void Stops_volume_changes_and_master_volume_ramp_instead_of_jumping()
    {
        var mixer = new AudioMixer();
        // With a constant signal, any step in the output comes from a change of gain and not from
        // the clip.
        var dc = Enumerable.Repeat(0.5f, 20000).ToArray();
        int a = mixer.Play(mixer.Register(dc), 1f, loop: true);
        var buf = new float[4000];
        mixer.Mix(buf);
        mixer.SetVolume(a, 0.2f);
        mixer.MasterVolume = 0.5f;
        mixer.Mix(buf);
        Assert.True(MaxStep(buf) < 0.01f);
        // 0.5 signal × 0.2 voice × 0.5 master = 0.05, reached before the buffer ends.
        Assert.Equal(0.05f, buf[^1], 4);
        mixer.Stop(a);
        // The voice counts as stopped at once, though its fade-out is still to be mixed.
        Assert.False(mixer.IsPlaying(a));
        mixer.Mix(buf);
        Assert.True(MaxStep(buf) < 0.01f);
        Assert.Equal(0f, buf[^1]);
        Assert.Equal(0, mixer.ActiveVoices);

        mixer.MasterVolume = 0f;
        // Uses the id 1 for the clip registered above.
        int b = mixer.Play(1, 1f, loop: true);
        mixer.Mix(buf);
        // The first mix may still hold the master's ramp down to zero; only this second one must
        // be silent.
        mixer.Mix(buf);
        Assert.True(mixer.IsPlaying(b));
        Assert.All(buf, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_effect_gives_way_and_the_music_stays()
    {
        var mixer = new AudioMixer();
        int clip = mixer.Register(Ramp(5000));
        int music = mixer.Play(clip, 1f, loop: true);
        // Together with the music this asks for one voice more than there are, so the first effect
        // must be dropped.
        var effects = Enumerable.Range(0, AudioMixer.MaxVoices).Select(_ => mixer.Play(clip, 1f, false)).ToList();
        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(effects[0]));
        Assert.True(mixer.IsPlaying(effects[^1]));
        // No clip has the id 99, and Play answers 0 instead of a voice.
        Assert.Equal(0, mixer.Play(99, 1f, false));
    }

    private static float MaxStep(float[] s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = Math.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }
}
