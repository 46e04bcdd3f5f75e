using System.Collections.Concurrent;

namespace Hopscape.Engine.Audio;

/// <summary>How a library makes the samples of the clips it hands out.</summary>
public enum ClipMaking
{
    /// <summary>Every clip is synthesised when it is first asked for (tools and tests).</summary>
    Now,
    /// <summary>Clips come back at once with their length and are synthesised on a background thread: effects
    /// first, then the tracks that are asked to play or prefetched. Nothing waits for them.</summary>
    Background,
    /// <summary>Only lengths: nothing is ever heard, so nothing is synthesised (headless runs, no sound device).</summary>
    LengthOnly,
}

/// <summary>
/// Every clip of the game by name, made from the text sources under a sounds folder: the effects of
/// <c>effects.txt</c> (by section name) and the scores of <c>music/NAME.txt</c>, called "NAMEMusic" with the
/// first letter raised ("music/main.txt" is "MainMusic").
/// </summary>
public sealed class SoundLibrary
{
    public const string EffectsFile = "effects.txt";
    public const string MusicFolder = "music";
    /// <summary>What a missing name gets: a short silence, so callers never hold a null clip.</summary>
    public const float MissingClipSeconds = 0.05f;

    // Synthesising a track takes a noticeable moment; the same source text always gives the same samples, so
    // one process-wide cache keyed by the text serves every engine instance (tests make many).
    private static readonly ConcurrentDictionary<string, float[]> Made = new();

    private readonly Platform.Log? log;
    private readonly Dictionary<string, AudioClip> clips = new();
    private readonly Dictionary<AudioClip, Recipe> recipes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Recipe> queue = new();
    private Dictionary<string, SoundEffect>? effects;
    private Dictionary<string, string>? musicFiles;
    private readonly Lock gate = new();
    private bool working;

    public SoundLibrary(string soundsFolder, Platform.Log? log = null, ClipMaking making = ClipMaking.Now)
    {
        Folder = soundsFolder;
        this.log = log;
        Making = making;
    }

    public string Folder { get; }
    public ClipMaking Making { get; }

    public IReadOnlyList<string> EffectNames { get { Load(); return effects!.Keys.ToList(); } }
    public IReadOnlyList<string> MusicNames { get { Load(); return musicFiles!.Keys.ToList(); } }
    public IReadOnlyList<string> Names => EffectNames.Concat(MusicNames).ToList();

    /// <summary>Clips handed out whose samples are still to come.</summary>
    public int Pending { get { lock (gate) return queue.Count + (working ? 1 : 0); } }

    public bool Contains(string name)
    {
        Load();
        return effects!.ContainsKey(name) || musicFiles!.ContainsKey(name);
    }

    /// <summary>
    /// The clip called <paramref name="name"/>, always the same object for a name; a missing or broken one is
    /// logged once and comes back silent. Made in the background, it may not be <see cref="AudioClip.IsReady"/> yet.
    /// </summary>
    public AudioClip Get(string name)
    {
        Load();
        lock (gate)
            if (clips.TryGetValue(name, out var known)) return known;
        Recipe? recipe = null;
        try
        {
            if (effects!.TryGetValue(name, out var fx)) recipe = EffectRecipe(fx);
            else if (musicFiles!.TryGetValue(name, out var path)) recipe = MusicRecipe(name, File.ReadAllText(path), path);
            else log?.Error($"sound \"{name}\" does not exist in {Folder}; it plays as silence");
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            log?.Error($"sound \"{name}\" cannot be made: {ex.Message}; it plays as silence");
        }
        var clip = recipe == null ? Silence(name)
            : Making == ClipMaking.Now || recipe.Known ? Bake(recipe)
            : new AudioClip(recipe.Name, recipe.Samples, recipe.LoopStart);
        lock (gate)
        {
            // Two threads asking at once both made it; the first one stored is the one everybody gets.
            if (clips.TryGetValue(name, out var known)) return known;
            clips[name] = clip;
            if (recipe != null && !clip.IsReady && Making == ClipMaking.Background)
            {
                recipe.Clip = clip;
                recipes[clip] = recipe;
                queue.Add(recipe);
                // Effects are short and any of them may be wanted within the second, so they go at once;
                // a track waits until it is asked to play.
                if (recipe.Effect) Promote(recipe);
            }
            return clip;
        }
    }

    /// <summary>Moves a clip to the front of the background work: it is about to play, or soon will.</summary>
    public void Request(AudioClip? clip)
    {
        if (clip == null || clip.IsReady) return;
        lock (gate)
            if (recipes.TryGetValue(clip, out var r)) Promote(r);
    }

    // Called under the gate: effects stay ahead of tracks, and among each, the one asked for last waits longest.
    private void Promote(Recipe r)
    {
        int at = queue.IndexOf(r);
        if (at < 0) return;
        queue.RemoveAt(at);
        int insert = r.Effect ? queue.FindIndex(q => !q.Effect || !q.Queued) : queue.FindIndex(q => !q.Queued);
        queue.Insert(insert < 0 ? queue.Count : insert, r);
        r.Queued = true;
        StartWorker();
    }

    /// <summary>Makes every clip handed out and not made yet on the calling thread (a loading screen, a test).</summary>
    public void MakeRemaining()
    {
        List<Recipe> left;
        lock (gate) left = recipes.Values.ToList();
        foreach (var r in left) if (!r.Clip!.IsReady) r.Clip.FillCompact(r.MakeOnce());
    }

    /// <summary>Makes every clip at once, several at a time (tools call this).</summary>
    public void Preload()
    {
        var names = Names;
        Parallel.For(0, names.Count, i => Get(names[i]));
    }

    /// <summary>"main.txt" is "MainMusic".</summary>
    public static string MusicClipName(string fileName)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.Length == 0 ? "Music" : char.ToUpperInvariant(stem[0]) + stem[1..] + "Music";
    }

    public static AudioClip BakeEffect(SoundEffect fx) => Bake(EffectRecipe(fx));

    public static AudioClip BakeMusic(string name, string scoreText, string source) => Bake(MusicRecipe(name, scoreText, source));

    private static AudioClip Bake(Recipe r) => new(r.Name, r.Make(), r.LoopStart);

    private sealed class Recipe(string name, string key, int samples, int loopStart, bool effect, Func<float[]> render)
    {
        public string Name => name;
        public int Samples => samples;
        public int LoopStart => loopStart;
        public bool Effect => effect;
        /// <summary>Tracks join the background work only once they are asked for; effects at once.</summary>
        public bool Queued;
        public AudioClip? Clip;
        public float[] Make() => Made.GetOrAdd(key, _ => render());
        /// <summary>Made for a game's own use: not kept in the process-wide cache, so the clip holds the only copy.</summary>
        public float[] MakeOnce() => Made.TryGetValue(key, out var known) ? known : render();
        public bool Known => Made.ContainsKey(key);
    }

    private static Recipe EffectRecipe(SoundEffect fx) =>
        new(fx.Name, "fx\n" + fx.Name + "\n" + Describe(fx), fx.SampleCount, 0, effect: true, () =>
        {
            var s = fx.Render();
            Loudness.Normalise(s, Loudness.EffectLevelDb, shortTerm: true);
            return s;
        });

    private static Recipe MusicRecipe(string name, string scoreText, string source)
    {
        var score = Score.Parse(scoreText, source);
        return new(name, "music\n" + name + "\n" + scoreText, score.SampleCount, score.LoopStartSample, effect: false, () =>
        {
            var s = score.Render();
            Loudness.NormaliseLoudness(s, Loudness.MusicLoudnessLufs, Loudness.MusicShortTermCeilingDb);
            return s;
        });
    }

    // Called under the gate. One worker at a time keeps the other cores for the frame loop and the window.
    private void StartWorker()
    {
        if (working) return;
        working = true;
        new Thread(Work) { IsBackground = true, Name = "sound maker", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private void Work()
    {
        while (true)
        {
            Recipe r;
            lock (gate)
            {
                int next = queue.FindIndex(q => q.Queued);
                if (next < 0) { working = false; return; }
                r = queue[next];
                queue.RemoveAt(next);
            }
            try { r.Clip!.FillCompact(r.MakeOnce()); }
            catch (Exception ex)
            {
                log?.Error($"sound \"{r.Name}\" could not be made: {ex.Message}; it stays silent");
            }
            lock (gate) recipes.Remove(r.Clip!);
        }
    }

    private static AudioClip Silence(string name) => new(name, new float[(int)(MissingClipSeconds * AudioClip.SampleRate)]);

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
