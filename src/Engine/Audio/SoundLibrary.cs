using System.Collections.Concurrent;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Every clip of the game by name, baked from the text sources under a sounds folder on first use:
/// the effects of <c>effects.txt</c> (by section name) and the scores of <c>music/NAME.txt</c>, called
/// "NAMEMusic" with the first letter raised ("music/main.txt" is "MainMusic").
/// </summary>
public sealed class SoundLibrary
{
    public const string EffectsFile = "effects.txt";
    public const string MusicFolder = "music";
    /// <summary>What a missing name gets: a short silence, so callers never hold a null clip.</summary>
    public const float MissingClipSeconds = 0.05f;

    // Baking a track takes a noticeable moment; the same source text always bakes to the same clip, so
    // one process-wide cache keyed by the text serves every engine instance (tests make many).
    private static readonly ConcurrentDictionary<string, AudioClip> Baked = new();

    private readonly Platform.Log? log;
    private readonly Dictionary<string, AudioClip> missing = new();
    private Dictionary<string, SoundEffect>? effects;
    private Dictionary<string, string>? musicFiles;
    private readonly object gate = new();

    public SoundLibrary(string soundsFolder, Platform.Log? log = null)
    {
        Folder = soundsFolder;
        this.log = log;
    }

    public string Folder { get; }

    public IReadOnlyList<string> EffectNames { get { Load(); return effects!.Keys.ToList(); } }
    public IReadOnlyList<string> MusicNames { get { Load(); return musicFiles!.Keys.ToList(); } }
    public IReadOnlyList<string> Names => EffectNames.Concat(MusicNames).ToList();

    public bool Contains(string name)
    {
        Load();
        return effects!.ContainsKey(name) || musicFiles!.ContainsKey(name);
    }

    /// <summary>The clip called <paramref name="name"/>; a missing or broken one is logged once and comes back silent.</summary>
    public AudioClip Get(string name)
    {
        Load();
        lock (gate)
        {
            if (missing.TryGetValue(name, out var silent)) return silent;
            try
            {
                if (effects!.TryGetValue(name, out var fx)) return BakeEffect(fx);
                if (musicFiles!.TryGetValue(name, out var path)) return BakeMusic(name, File.ReadAllText(path), path);
                log?.Error($"sound \"{name}\" does not exist in {Folder}; it plays as silence");
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                log?.Error($"sound \"{name}\" cannot be made: {ex.Message}; it plays as silence");
            }
            silent = new AudioClip(name, new float[(int)(MissingClipSeconds * AudioClip.SampleRate)]);
            missing[name] = silent;
            return silent;
        }
    }

    public static AudioClip BakeEffect(SoundEffect fx)
    {
        string key = "fx\n" + fx.Name + "\n" + Describe(fx);
        return Baked.GetOrAdd(key, _ =>
        {
            var s = fx.Render();
            Loudness.Normalise(s, Loudness.EffectLevelDb, shortTerm: true);
            return new AudioClip(fx.Name, s);
        });
    }

    public static AudioClip BakeMusic(string name, string scoreText, string source)
    {
        string key = "music\n" + name + "\n" + scoreText;
        if (Baked.TryGetValue(key, out var clip)) return clip;
        var score = Score.Parse(scoreText, source);
        var s = score.Render();
        Loudness.Normalise(s, Loudness.MusicLevelDb, shortTerm: false, Loudness.MusicShortTermCeilingDb);
        return Baked.GetOrAdd(key, new AudioClip(name, s));
    }

    /// <summary>Bakes every clip now, several at a time, so later <see cref="Get"/> calls are instant (a loading screen calls this).</summary>
    public void Preload()
    {
        var names = Names;
        Parallel.For(0, names.Count, i =>
        {
            try
            {
                if (effects!.TryGetValue(names[i], out var fx)) BakeEffect(fx);
                else BakeMusic(names[i], File.ReadAllText(musicFiles![names[i]]), musicFiles[names[i]]);
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                // Get reports it, once, when the clip is asked for.
            }
        });
    }

    /// <summary>"main.txt" is "MainMusic".</summary>
    public static string MusicClipName(string fileName)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.Length == 0 ? "Music" : char.ToUpperInvariant(stem[0]) + stem[1..] + "Music";
    }

    private void Load()
    {
        lock (gate)
        {
            if (effects != null) return;
            effects = new Dictionary<string, SoundEffect>();
            musicFiles = new Dictionary<string, string>();
            string fxPath = Path.Combine(Folder, EffectsFile);
            try
            {
                if (File.Exists(fxPath))
                    foreach (var fx in SoundEffect.ParseAll(File.ReadAllText(fxPath), fxPath)) effects[fx.Name] = fx;
                else log?.Error($"no sound effects: {fxPath} is missing");
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                log?.Error($"the sound effects cannot be read: {ex.Message}");
            }
            string musicDir = Path.Combine(Folder, MusicFolder);
            try
            {
                if (Directory.Exists(musicDir))
                    foreach (var f in Directory.GetFiles(musicDir, "*.txt").OrderBy(f => f, StringComparer.Ordinal))
                        musicFiles[MusicClipName(f)] = f;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log?.Error($"the music folder cannot be read: {ex.Message}");
            }
        }
    }

    // The key has to change whenever a parameter does; the field values spelled out are enough.
    private static string Describe(SoundEffect fx) => string.Join("|", fx.Layers.Select(l =>
        FormattableString.Invariant($"{l.Wave},{l.Freq},{l.Duty},{l.DutySweep},{l.Slide},{l.SlideAccel},{string.Join(' ', l.Notes)},{l.NoteTime},{l.NoteLoop},{l.VibratoDepth},{l.VibratoRate},{l.Attack},{l.Hold},{l.Decay},{l.Curve},{l.Volume},{l.Delay},{l.Repeat},{l.Lowpass}")));
}
