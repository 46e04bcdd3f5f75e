using System.Numerics;

namespace Hopscape.Engine.Graphics;

/// <summary>What a key track of a clip changes.</summary>
public enum AnimatedProperty { Sprite, Position, Scale, Opacity }

/// <summary>
/// A timed animation: sprite frames and property keys (local position, local scale, opacity), each track
/// on the animator's own object or on a child given by a path ("Top", "Panel/Star"), plus events that call
/// an operation by name on the animator's object. Keys between two times are interpolated linearly;
/// sprite frames hold until the next frame.
/// </summary>
public sealed class AnimationClip
{
    internal sealed class Track
    {
        public AnimatedProperty Property;
        public string? Path;
        public readonly List<float> Times = new();
        public readonly List<Vector3> Values = new();
        public readonly List<Sprite> Sprites = new();
    }

    internal readonly List<Track> Tracks = new();
    internal readonly List<(float Time, string Operation)> Events = new();
    private float? length;

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    /// <summary>Runs on real time, so it plays while the time scale is 0 (get-ready and toast animations).</summary>
    public bool RealTime { get; set; }

    /// <summary>Seconds of one pass: set explicitly, or the last key, event or frame end.</summary>
    public float Length
    {
        get
        {
            if (length.HasValue) return length.Value;
            float l = 0;
            foreach (var t in Tracks)
                if (t.Times.Count > 0) l = MathF.Max(l, t.Times[^1]);
            foreach (var e in Events) l = MathF.Max(l, e.Time);
            if (frameEnd > l) l = frameEnd;
            return l;
        }
        set => length = value < 0 ? 0 : value;
    }

    private float frameEnd;

    /// <summary>Frames shown one after another at <paramref name="framesPerSecond"/>; the clip lasts at least all of them.</summary>
    public AnimationClip AddFrames(IReadOnlyList<Sprite> sprites, float framesPerSecond, string? path = null)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var track = TrackFor(AnimatedProperty.Sprite, path);
        float start = track.Times.Count == 0 ? 0 : track.Times[^1] + 1f / framesPerSecond;
        for (int i = 0; i < sprites.Count; i++) Insert(track, start + i / framesPerSecond, default, sprites[i]);
        frameEnd = MathF.Max(frameEnd, start + sprites.Count / framesPerSecond);
        return this;
    }

    public AnimationClip AddFrame(float time, Sprite sprite, string? path = null)
    {
        Insert(TrackFor(AnimatedProperty.Sprite, path), time, default, sprite);
        return this;
    }

    public AnimationClip AddPositionKey(float time, Vector3 localPosition, string? path = null)
    {
        Insert(TrackFor(AnimatedProperty.Position, path), time, localPosition, null);
        return this;
    }

    public AnimationClip AddScaleKey(float time, Vector3 localScale, string? path = null)
    {
        Insert(TrackFor(AnimatedProperty.Scale, path), time, localScale, null);
        return this;
    }

    public AnimationClip AddOpacityKey(float time, float opacity, string? path = null)
    {
        Insert(TrackFor(AnimatedProperty.Opacity, path), time, new Vector3(opacity, 0, 0), null);
        return this;
    }

    /// <summary>At <paramref name="time"/> the animator calls <paramref name="operation"/> on every component of its object that has it.</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        int i = Events.Count;
        while (i > 0 && Events[i - 1].Time > time) i--;
        Events.Insert(i, (time, operation));
        return this;
    }

    private Track TrackFor(AnimatedProperty p, string? path)
    {
        if (path == "") path = null;
        foreach (var t in Tracks)
            if (t.Property == p && t.Path == path) return t;
        var track = new Track { Property = p, Path = path };
        Tracks.Add(track);
        return track;
    }

    private static void Insert(Track t, float time, Vector3 value, Sprite? sprite)
    {
        if (time < 0 || !float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time));
        int i = t.Times.Count;
        while (i > 0 && t.Times[i - 1] > time) i--;
        t.Times.Insert(i, time);
        t.Values.Insert(i, value);
        if (sprite != null) t.Sprites.Insert(i, sprite);
    }

    /// <summary>The value of a key track at <paramref name="time"/> (held before the first and after the last key).</summary>
    internal static Vector3 Sample(Track t, float time)
    {
        var times = t.Times;
        if (time <= times[0]) return t.Values[0];
        int last = times.Count - 1;
        if (time >= times[last]) return t.Values[last];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float f = span > 0 ? (time - times[i - 1]) / span : 1f;
        return Vector3.Lerp(t.Values[i - 1], t.Values[i], f);
    }

    internal static Sprite SampleSprite(Track t, float time)
    {
        var times = t.Times;
        int i = 0;
        while (i + 1 < times.Count && times[i + 1] <= time) i++;
        return t.Sprites[i];
    }

    public override string ToString() => $"AnimationClip({Name})";
}
