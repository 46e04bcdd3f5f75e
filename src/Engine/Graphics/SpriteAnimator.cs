using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

/// <summary>
/// An animation controller: named states each playing a clip, bool parameters, and transitions that fire
/// when their conditions hold (optionally only once the current clip has reached its end). It advances in
/// its own per-frame update by game time, or by real time for clips marked so, times <see cref="Speed"/>.
/// </summary>
public sealed class SpriteAnimator : Component
{
    /// <summary>Use as the source state of a transition that may fire from any state.</summary>
    public const string AnyState = "*";

    private sealed class State
    {
        public string Name = "";
        public AnimationClip Clip = null!;
    }

    private sealed class Transition
    {
        public string From = "";
        public string To = "";
        public bool AtEnd;
        public (string Parameter, bool Value)[] When = Array.Empty<(string, bool)>();
    }

    private readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    private readonly List<Transition> transitions = new();
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private State? current;
    private GameObject?[] targets = Array.Empty<GameObject?>();
    private float time;
    private bool freshState;
    private bool reachedEnd;
    private int stateSerial;

    public float Speed = 1f;
    /// <summary>The state entered first; the first added state when not set.</summary>
    public string? DefaultState;

    public string? CurrentState => current?.Name;
    public AnimationClip? CurrentClip => current?.Clip;
    /// <summary>Seconds into the current clip (within one pass for looping clips).</summary>
    public float StateTime => time;
    /// <summary>A non-looping clip has played to its end.</summary>
    public bool IsFinished => current != null && !current.Clip.Loop && reachedEnd;

    public SpriteAnimator AddState(string name, AnimationClip clip)
    {
        states[name] = new State { Name = name, Clip = clip };
        DefaultState ??= name;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>From <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/> when every condition holds;
    /// with <paramref name="atEnd"/> only once the current clip has reached its end (each pass, for a looping clip).</summary>
    public SpriteAnimator AddTransition(string from, string to, bool atEnd = false, params (string Parameter, bool Value)[] when)
    {
        transitions.Add(new Transition { From = from, To = to, AtEnd = atEnd, When = when });
        return this;
    }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Enters the named state from its start (also when it is the current one).</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var s))
        {
            Engine.Log.Error($"animator on \"{GameObject.Name}\" has no state \"{stateName}\"");
            return;
        }
        Enter(s);
    }

    private void Enter(State s)
    {
        current = s;
        time = 0;
        freshState = true;
        reachedEnd = false;
        stateSerial++;
        var tracks = s.Clip.Tracks;
        if (targets.Length < tracks.Count) targets = new GameObject?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
            targets[i] = tracks[i].Path == null ? GameObject : GameObject.FindChild(tracks[i].Path!);
        Apply();
    }

    public override void OnStart()
    {
        if (current == null && DefaultState != null && states.TryGetValue(DefaultState, out var s)) Enter(s);
    }

    public override void OnUpdate()
    {
        if (current == null)
        {
            if (DefaultState == null || !states.TryGetValue(DefaultState, out var s)) return;
            Enter(s);
        }
        FollowTransitions(false);
        if (current == null) return;
        var clip = current.Clip;
        float dt = (clip.RealTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime) * Speed;
        if (dt < 0) dt = 0;
        Advance(dt);
    }

    private void FollowTransitions(bool endedNow)
    {
        // A few hops at most per frame, so conditions that point in a circle cannot hang the frame.
        for (int hop = 0; hop < 4; hop++)
        {
            var t = FindTransition(endedNow);
            if (t == null || !states.TryGetValue(t.To, out var target)) return;
            Enter(target);
            endedNow = false;
        }
    }

    private Transition? FindTransition(bool endedNow)
    {
        foreach (var t in transitions)
        {
            bool fromAny = t.From == AnyState;
            if (!fromAny && t.From != current!.Name) continue;
            if (fromAny && t.To == current!.Name) continue;
            if (t.AtEnd && !(endedNow || (reachedEnd && !current!.Clip.Loop))) continue;
            bool ok = true;
            foreach (var (p, v) in t.When)
                if (GetBool(p) != v) { ok = false; break; }
            if (ok && (t.When.Length > 0 || t.AtEnd)) return t;
        }
        return null;
    }

    private void Advance(float dt)
    {
        var clip = current!.Clip;
        float length = clip.Length;
        int serial = stateSerial;
        float from = time;
        bool includeFrom = freshState;
        freshState = false;
        if (length <= 0)
        {
            if (!reachedEnd)
            {
                reachedEnd = true;
                Apply();
                if (FireEvents(clip, 0, 0, true, serial)) return;
                FollowTransitions(true);
            }
            return;
        }
        float to = from + dt;
        bool ended = false;
        if (clip.Loop)
        {
            // Every pass fires its events, even when one long frame covers several passes.
            while (to >= length)
            {
                time = length;
                Apply();
                if (FireEvents(clip, from, length, includeFrom, serial)) return;
                to -= length;
                from = 0;
                includeFrom = true;
                ended = true;
                if (dt <= 0) break;
            }
            time = to;
            Apply();
            if (FireEvents(clip, from, to, includeFrom, serial)) return;
            if (ended) FollowTransitions(true);
        }
        else
        {
            if (reachedEnd) return;
            if (to >= length) { to = length; ended = true; reachedEnd = true; }
            time = to;
            Apply();
            if (FireEvents(clip, from, to, includeFrom, serial)) return;
            if (ended) FollowTransitions(true);
        }
    }

    /// <summary>Fires the events in (from, to] ([from, to] on a fresh pass); true when an event left the state or the object.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool includeFrom, int serial)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > to) break;
            if (t < from || (t == from && !includeFrom)) continue;
            Engine.SendMessage(GameObject, events[i].Operation);
            if (serial != stateSerial || IsDestroyed || GameObject.IsDestroyed || !IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void Apply()
    {
        var tracks = current!.Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            var tr = tracks[i];
            if (target == null || target.IsDestroyed || tr.Times.Count == 0) continue;
            switch (tr.Property)
            {
                case AnimatedProperty.Sprite:
                {
                    var s = AnimationClip.SampleSprite(tr, time);
                    var comps = target.Components;
                    for (int c = 0; c < comps.Count; c++)
                        if (comps[c] is IAnimatedGraphic g) { g.AnimatedSprite = s; break; }
                    break;
                }
                case AnimatedProperty.Position:
                {
                    var v = AnimationClip.Sample(tr, time);
                    var el = target.GetComponent<UI.UiElement>();
                    if (el != null) el.AnchoredPosition = new Vector2(v.X, v.Y);
                    else target.LocalPosition = v;
                    break;
                }
                case AnimatedProperty.Scale:
                    target.LocalScale = AnimationClip.Sample(tr, time);
                    break;
                case AnimatedProperty.Opacity:
                {
                    float a = AnimationClip.Sample(tr, time).X;
                    var comps = target.Components;
                    for (int c = 0; c < comps.Count; c++)
                        if (comps[c] is IAnimatedGraphic g) g.AnimatedColor = g.AnimatedColor.WithAlpha(a);
                    break;
                }
            }
        }
    }
}
