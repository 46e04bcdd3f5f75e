/*
 * Times the two costs of game sound: rendering clips from their text sources, and mixing many
 * voices into one buffer. Run reads the sources from the folder RepoRoot finds, before any clock
 * starts, so disk reads stay out of the figures. One stopwatch serves all measurements in turn and
 * is restarted for each.
 */
using System.Diagnostics;
using Hopscape.Engine.Audio;

namespace Hopscape.Bench;

/// <summary>Baking the game's clips from their sources, and the mixer's cost per device refill.</summary>
public sealed class AudioBench : IBenchmark
{
    public string Name => "audio";

    public void Run(Report report)
    {
        string sounds = Path.Combine(RepoRoot(), "content", "sounds");
        var effects = SoundEffect.ParseAll(File.ReadAllText(Path.Combine(sounds, SoundLibrary.EffectsFile)));
        var scores = Directory.GetFiles(Path.Combine(sounds, SoundLibrary.MusicFolder), "*.txt").Select(File.ReadAllText).ToList();

        var sw = Stopwatch.StartNew();
        foreach (var fx in effects) fx.Render();
        report.Figure("bake_all_effects_ms", sw.Elapsed.TotalMilliseconds, "ms");

        var perTrack = new List<double>();
        double musicSeconds = 0;
        foreach (var text in scores)
        {
            // Parsing counts towards a track's time here, since a score is parsed and rendered as
            // one step.
            sw.Restart();
            var score = Score.Parse(text, "bench");
            score.Render();
            perTrack.Add(sw.Elapsed.TotalMilliseconds);
            musicSeconds += score.LengthSeconds;
        }
        report.Figure("bake_track_median_ms", Program.Median(perTrack), "ms");
        report.Figure("bake_all_tracks_ms", perTrack.Sum(), "ms");
        report.Figure("music_seconds_baked_per_ms", musicSeconds / perTrack.Sum(), "s/ms");

        // A busy moment: the music plus 31 overlapping effects, mixed in the device's 1024-frame refills.
        var mixer = new AudioMixer();
        var clip = new float[AudioClip.SampleRate * 2];
        for (int i = 0; i < clip.Length; i++) clip[i] = MathF.Sin(i * 0.03f) * 0.1f;
        int h = mixer.Register(clip);
        mixer.Play(h, 0.5f, true);
        for (int i = 0; i < 31; i++) mixer.Play(h, 0.5f, true);
        var buf = new float[1024];
        // These 200 refills go untimed, so first-call compilation does not reach the samples.
        for (int i = 0; i < 200; i++) mixer.Mix(buf);
        var times = new List<double>();
        for (int r = 0; r < 50; r++)
        {
            sw.Restart();
            for (int i = 0; i < 100; i++) mixer.Mix(buf);
            // Total milliseconds for 100 refills become microseconds for one: 5 ms gives 50 us.
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / 100);
        }
        double us = Program.Median(times);
        report.Figure("mix_32_voices_1024_frames_us", us, "us");
        // Mixing time over the time the buffer plays for. At 44,100 samples a second 1024 frames
        // last about 23,220 us, so 232 us would be 1%.
        report.Figure("mix_cpu_share_percent", us / (1024.0 / AudioClip.SampleRate * 1e6) * 100, "%");
    }

    /// <summary>
    /// Walks up from the working directory, then from the program's folder, to the first folder
    /// holding the solution file; failing both, it returns the working directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Platformer.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Platformer.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
