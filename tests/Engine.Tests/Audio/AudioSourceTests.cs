/*
 * Checks AudioSource and the engine's audio service against the headless backend, which records
 * plays, stops and volumes instead of making sound. Tests build a source with Source, give it a
 * Tone of known length, step the engine with Frames and compare the source's own state with what
 * Out holds. Clip ends are counted in frames of about 1/60 s of game time, so the results do not
 * depend on the real clock. The last test swaps in an output that throws.
 */
using System.Numerics;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Headless;

namespace Hopscape.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly HeadlessBackend backend = new();
    private readonly GameEngine engine;

    public AudioSourceTests()
    {
        engine = new GameEngine(backend);
        engine.RunFrame();
    }

    private HeadlessAudio Out => backend.HeadlessAudio;

    /// <summary>
    /// The sample count sets the playing time, which the frame counts in the tests rely on.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        new(name, Enumerable.Range(0, (int)(seconds * AudioClip.SampleRate)).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray());

    private AudioSource Source(string name = "Music")
    {
        var go = engine.CreateObject(name);
        return go.AddComponent<AudioSource>();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame();
    }

    [Fact]
    public void Music_source_keeps_looping_its_clip_at_its_volume_and_a_muted_track_keeps_running()
    {
        var music = Source();
        music.Clip = Tone("Theme", 0.5f);
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();
        // Two seconds, four times the length of the clip, so only looping can keep it playing.
        Frames(120);

        Assert.True(music.IsPlaying);
        // The voice number is copied from the actual voice because it is not predicted here; the
        // other values are what is being checked.
        Assert.Equal(new VoiceInfo(Out.Looping!.Voice, "Theme", 0.6f, true, false), Out.Looping);

        music.Volume = 0f;
        Frames(10);
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, Out.VolumeOf("Theme"));

        music.Volume = 0.6f;
        // Changing the clip of a playing source stops the old voice, and the new clip needs its
        // own Play.
        music.Clip = Tone("Boss", 0.5f);
        Assert.False(Out.IsPlaying("Theme"));
        music.Play();
        Assert.Equal("Boss", Out.Looping!.Clip);
        // One play for Theme and one for Boss: muting the track and raising it again must not
        // restart it.
        Assert.Equal(2, Out.Played.Count);
        Assert.Contains(Out.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "Theme");
    }

    [Fact]
    public void A_one_time_clip_plays_for_its_length_of_game_time_and_pauses_hold_it()
    {
        var src = Source("Effect");
        src.Clip = Tone("Jump", 0.5f);
        src.Play();
        // The 0.5 s clip lasts 30 frames, so it is still playing after 29 and over after 31. One
        // frame of slack on either side keeps rounding out of the result.
        Frames(29);
        Assert.True(src.IsPlaying);
        Frames(2);
        Assert.False(src.IsPlaying);
        Assert.False(Out.IsPlaying("Jump"));

        src.Play();
        Frames(10);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Far longer than the clip, but paused time must not count: 10 frames before and 15 after
        // make 25 of 30, and six more end it.
        Frames(100);
        src.UnPause();
        Frames(15);
        Assert.True(src.IsPlaying);
        Frames(6);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Game_time_frozen_holds_clips_as_the_scheduled_calls_are_held()
    {
        var src = Source("Effect");
        src.Clip = Tone("Coin", 0.1f);
        src.Play();
        engine.Time.TimeScale = 0f;
        // At normal speed this second would outlast the 0.1 s clip ten times. Once time runs
        // again, seven frames are enough to finish it.
        Frames(60);
        Assert.True(src.IsPlaying);
        engine.Time.TimeScale = 1f;
        Frames(7);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Ten_quick_one_shots_all_sound_together_and_are_recorded()
    {
        var coin = Tone("coinClip", 0.4f);
        for (int i = 0; i < 10; i++)
        {
            engine.Audio.PlayClipAtPoint(coin, new Vector3(i, 0, 0), 0.8f);
            engine.RunFrame();
        }
        Assert.Equal(10, Out.PlayCount("coinClip"));
        // The oldest shot is only ten frames old, about 0.17 s of its 0.4 s, so none has ended
        // yet.
        Assert.Equal(10, Out.Playing.Count(v => v.Clip == "coinClip"));
        // The shots were placed from x = 0 to x = 9, yet the volume stays 0.8: distance does not
        // lower it.
        Assert.All(Out.Played, p => Assert.Equal((0.8f, false), (p.Volume, p.Loop)));

        var src = Source("Player");
        src.Volume = 0.5f;
        src.PlayOneShot(coin, 0.5f);
        src.PlayOneShot(coin);
        // The shot's volume is multiplied by the source's: 0.5 × 0.5 = 0.25, and 0.5 × the default
        // 1 = 0.5.
        Assert.Equal(new[] { 0.25f, 0.5f }, Out.Played.TakeLast(2).Select(p => p.Volume));
        src.Stop();
        // Stop ends the two shots of this source and leaves the ten that were played at a point.
        Assert.Equal(10, Out.Playing.Count(v => v.Clip == "coinClip"));
    }

    [Fact]
    public void Global_volume_zero_mutes_everything_and_one_restores_it()
    {
        var music = Source();
        music.Clip = Tone("Theme", 1f);
        music.Loop = true;
        music.Play();
        engine.Audio.GlobalVolume = 0f;
        engine.Audio.PlayClipAtPoint(Tone("coinClip", 0.2f), Vector3.Zero);
        Frames(2);
        Assert.Equal(0f, Out.MasterVolume);
        // Muting works on the master volume, so the voices keep running and can be heard again
        // without a new Play.
        Assert.True(Out.IsPlaying("Theme"));
        Assert.True(Out.IsPlaying("coinClip"));
        engine.Audio.GlobalVolume = 1f;
        Assert.Equal(1f, Out.MasterVolume);
        // Values above 1 are held at 1.
        engine.Audio.GlobalVolume = 7f;
        Assert.Equal(1f, engine.Audio.GlobalVolume);
    }

    [Fact]
    public void Bus_volumes_scale_their_own_voices_now_and_later_and_leave_the_other_bus_alone()
    {
        var music = Source();
        music.Clip = Tone("Theme", 1f);
        music.Loop = true;
        music.Bus = AudioBus.Music;
        music.Volume = 0.6f;
        music.Play();
        var effect = Source("Effect");
        effect.Clip = Tone("coinClip", 0.5f);
        effect.Play();
        // A paused track is still on its bus: it must come back at the new level.
        music.Pause();

        engine.Audio.SetBusVolume(AudioBus.Music, 0.5f);
        // The source's 0.6 × the bus's 0.5. The effect has no bus set and stays at 1, which shows
        // that it is not on the music bus.
        Assert.Equal(0.3f, Out.VolumeOf("Theme")!.Value, 4);
        Assert.Equal(1f, Out.VolumeOf("coinClip")!.Value, 4);
        music.UnPause();

        music.Volume = 0f;       // the game's own muting of the track keeps the bus under it
        music.Volume = 0.6f;
        Assert.Equal(0.3f, Out.VolumeOf("Theme")!.Value, 4);

        engine.Audio.SetBusVolume(AudioBus.Effects, 0.2f);
        // A voice started after the change takes the bus level at once, 0.5 × 0.2 = 0.1, while the
        // coin already playing drops from 1 to 0.2.
        engine.Audio.PlayClipAtPoint(Tone("jumpClip", 0.2f), Vector3.Zero, 0.5f);
        Assert.Equal(0.1f, Out.VolumeOf("jumpClip")!.Value, 4);
        Assert.Equal(0.2f, Out.VolumeOf("coinClip")!.Value, 4);
        Assert.Equal(0.3f, Out.VolumeOf("Theme")!.Value, 4);
    }

    [Fact]
    public void Disabling_or_destroying_the_object_silences_its_source()
    {
        var a = Source("A");
        a.Clip = Tone("A", 1f);
        a.Loop = true;
        a.Play();
        var b = Source("B");
        b.Clip = Tone("B", 1f);
        b.Loop = true;
        b.Play();
        // Two ways to lose a source: A is only switched off, B is destroyed. Both clips loop for
        // good, so neither could have ended by itself.
        a.GameObject.SetActive(false);
        engine.Destroy(b.GameObject);
        engine.RunFrame();
        Assert.Empty(Out.Playing);
    }

    [Fact]
    public void Play_on_start_starts_by_itself_and_playing_without_a_clip_is_logged_once()
    {
        var menu = engine.CreateObject("MenuController");
        var src = menu.AddComponent<AudioSource>();
        src.Clip = Tone("MenuMusic", 1f);
        src.Loop = true;
        // Set before the object's first frame; the frame below starts the clip without a call to
        // Play.
        src.PlayOnStart = true;
        engine.RunFrame();
        Assert.True(Out.IsPlaying("MenuMusic"));

        var empty = Source("Empty");
        empty.Play();
        empty.Play();
        Assert.False(empty.IsPlaying);
        // Two calls without a clip add a single error to the log.
        Assert.Equal(1, engine.Log.ErrorCount);
    }

    [Fact]
    public void A_failing_sound_output_is_logged_once_and_the_game_goes_on()
    {
        // A second engine, because the one from the constructor has a working output.
        using var broken = new GameEngine(new BrokenAudioBackend());
        var src = broken.CreateObject("Music").AddComponent<AudioSource>();
        src.Clip = Tone("Theme", 1f);
        src.Play();
        // Playing, changing the volume and playing at a point all go on after the first failure;
        // none may throw to the caller, and one error in total is logged.
        src.Volume = 0.3f;
        broken.Audio.PlayClipAtPoint(src.Clip, Vector3.Zero);
        broken.RunFrame();
        Assert.False(src.IsPlaying);
        Assert.Equal(1, broken.Log.ErrorCount);
    }

    /// <summary>
    /// Passes timing, input and drawing on to a headless backend, so that audio is the part that
    /// fails.
    /// </summary>
    private sealed class BrokenAudioBackend : IBackend
    {
        private readonly HeadlessBackend inner = new();
        public bool IsHeadless => true;
        public float NextFrameTime() => inner.NextFrameTime();
        public void PollInput(Hopscape.Engine.Input.RawInput raw) => inner.PollInput(raw);
        public void Present(Hopscape.Engine.Graphics.DrawList list) => inner.Present(list);
        public IAudioOutput Audio { get; } = new BrokenOutput();
        public bool SaveScreenshot(string path) => false;
        public bool CloseRequested => false;
        public Vector2 ScreenSize => inner.ScreenSize;
        public void Dispose() { }
    }

    /// <summary>
    /// Reports itself unavailable and throws on whatever the engine asks of it, apart from reading
    /// Available and MasterVolume.
    /// </summary>
    private sealed class BrokenOutput : IAudioOutput
    {
        public bool Available => false;
        public float MasterVolume { get => 1f; set => throw new InvalidOperationException("device lost"); }
        public int Upload(AudioClip clip) => throw new InvalidOperationException("device lost");
        public int Play(int clip, float volume, bool loop) => throw new InvalidOperationException("device lost");
        public void Stop(int voice) => throw new InvalidOperationException("device lost");
        public void SetVolume(int voice, float volume) => throw new InvalidOperationException("device lost");
        public void SetLoop(int voice, bool loop) => throw new InvalidOperationException("device lost");
        public void SetPaused(int voice, bool paused) => throw new InvalidOperationException("device lost");
        public bool IsPlaying(int voice) => throw new InvalidOperationException("device lost");
        public void Advance(float seconds) => throw new InvalidOperationException("device lost");
    }
}
