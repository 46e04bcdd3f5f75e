/*
 * Tests AudioClip objects whose sample count is known before their samples exist, and the compact
 * form a clip can keep them in. The library test opens the same sound folder under different
 * making modes and compares lengths, loop starts and, once the background work is forced to
 * finish, samples. The engine tests fill clips by hand between frames, so they decide exactly when
 * a clip becomes playable. The mixer test needs no engine and checks the output sample by sample.
 */
using Hopscape.Engine.Audio;
using Hopscape.Engine.Headless;

namespace Hopscape.Engine.Tests.Audio;

/// <summary>Clips made off the frame loop: handed out at once with their length, skipped until their samples exist.</summary>
public class ClipMakingTests
{
    private static readonly string Sounds = Path.Combine(TestPaths.RepoRoot(), "content", "sounds");

    [Fact]
    public void Background_and_length_only_clips_have_the_lengths_and_samples_of_clips_made_at_once()
    {
        var now = new SoundLibrary(Sounds);
        var later = new SoundLibrary(Sounds, making: ClipMaking.Background);
        var never = new SoundLibrary(Sounds, making: ClipMaking.LengthOnly);
        foreach (var name in new[] { "coinClip", "flagDownClip", "StarMusic", "MainMusic" })
        {
            // This library makes its clip within Get, so its numbers serve as the reference for
            // the other two.
            var made = now.Get(name);
            Assert.Equal(made.SampleCount, later.Get(name).SampleCount);
            Assert.Equal(made.Length, never.Get(name).Length);
            Assert.Equal(made.LoopStart, never.Get(name).LoopStart);
            // Asking twice must give the same object, because a caller that already holds the clip
            // relies on its samples turning up there.
            Assert.Same(later.Get(name), later.Get(name));
        }
        // Finishes the queued clips on demand, so the samples can be read below and Pending has to
        // be 0.
        later.MakeRemaining();
        // Kept in 16 bits: the same samples to within half a step of 16-bit sound.
        var full = now.Get("MainMusic").Samples;
        var compact = later.Get("MainMusic").Samples;
        Assert.Equal(full.Length, compact.Length);
        // Every 97th sample is compared. Rounding to 16 bits is off by at most 0.5 / 32767, and
        // the limit of 0.6 leaves a little room for float error.
        for (int i = 0; i < full.Length; i += 97) Assert.True(MathF.Abs(full[i] - compact[i]) <= 0.6f / short.MaxValue, $"sample {i}");
        Assert.Equal(0, later.Pending);
    }

    [Fact]
    public void A_sound_asked_for_before_its_clip_is_made_is_skipped_and_a_looping_track_starts_once_made()
    {
        var backend = new HeadlessBackend();
        // Makes the headless audio refuse clips that have no samples yet; the empty Played list
        // below depends on it.
        backend.HeadlessAudio.NeedsSamples = true;
        using var engine = new GameEngine(backend);
        engine.RunFrame();
        var effect = new AudioClip("late effect", 4410);
        var track = new AudioClip("late track", 44100);
        var music = engine.CreateObject("Music").AddComponent<AudioSource>();
        music.Loop = true;
        music.Clip = track;
        music.Play();
        engine.Audio.PlayClipAtPoint(effect, default);
        engine.RunFrame();
        Assert.Empty(backend.HeadlessAudio.Played);
        Assert.False(music.IsPlaying);

        // Both clips become playable here, but only the track is heard: a one-shot whose moment
        // has passed is dropped, while a looping source keeps waiting.
        effect.Fill(new float[4410]);
        track.Fill(Enumerable.Repeat(0.1f, 44100).ToArray());
        engine.RunFrame();
        Assert.True(music.IsPlaying);
        Assert.Equal(["late track"], backend.HeadlessAudio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void A_track_waiting_for_its_clip_and_stopped_meanwhile_stays_silent()
    {
        var backend = new HeadlessBackend();
        backend.HeadlessAudio.NeedsSamples = true;
        using var engine = new GameEngine(backend);
        var track = new AudioClip("late track", 44100);
        var music = engine.CreateObject("Music").AddComponent<AudioSource>();
        music.Loop = true;
        music.Clip = track;
        music.Play();
        // Stop has to cancel the wait as well, or filling the clip would start a track nobody
        // wants any more.
        music.Stop();
        track.Fill(new float[44100]);
        engine.RunFrame();
        Assert.Empty(backend.HeadlessAudio.Played);
    }

    [Fact]
    public void A_clip_kept_in_16_bits_mixes_like_its_floats_and_loops_back_to_its_loop_point()
    {
        var ramp = Enumerable.Range(0, 100).Select(i => i / 200f).ToArray();
        var compact = new AudioClip("compact", 100, loopStart: 40);
        compact.FillCompact(ramp);
        var mixer = new AudioMixer();
        mixer.Play(mixer.Register(compact), 1f, loop: true);
        // 160 samples are one full pass of 100 and then 60 from the loop point: output 100 is
        // ramp[40] again and output 159 is ramp[99].
        var out1 = new float[160];
        mixer.Mix(out1);
        Assert.Equal(ramp[10], out1[10], 4);
        Assert.Equal(ramp[99], out1[99], 4);
        Assert.Equal(ramp[40], out1[100], 4);
        Assert.Equal(ramp[99], out1[159], 4);
    }
}
