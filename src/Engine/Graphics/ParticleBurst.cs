using System.Numerics;

namespace Hopscape.Engine.Graphics;

/// <summary>
/// A short-lived effect: on <see cref="Play"/> it throws <see cref="Count"/> coloured squares outwards from
/// the object, which fall under <see cref="Gravity"/> and fade out over their lifetime. Directions and speeds
/// come from the engine's seeded random numbers, so replays look the same.
/// </summary>
public class ParticleBurst : Drawable
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;
    private float elapsed;
    private bool playing;

    public int Count = 12;
    /// <summary>Seconds the effect counts as playing, at least as long as its particles live.</summary>
    public float Duration = 0.5f;
    public float LifetimeMin = 0.4f;
    public float LifetimeMax = 0.6f;
    public float SpeedMin = 2f;
    public float SpeedMax = 5f;
    /// <summary>Spread of the directions in degrees around <see cref="Direction"/> (360 = all round).</summary>
    public float SpreadDegrees = 360f;
    /// <summary>Centre direction in degrees, 90 = up.</summary>
    public float Direction = 90f;
    /// <summary>World units per second squared, added to the vertical speed (negative falls).</summary>
    public float Gravity = -12f;
    /// <summary>Edge of a square particle in world units.</summary>
    public float Size = 0.125f;
    public Color Color = Color.White;
    /// <summary>Colour at the end of a particle's life (its alpha is the fade).</summary>
    public Color EndColor = Color.White.WithAlpha(0f);
    public bool PlayOnStart = true;
    /// <summary>Destroy the object once the burst is over (instantiated effects clean up after themselves).</summary>
    public bool DestroyWhenDone;
    /// <summary>Run on real time, also while the time scale is 0.</summary>
    public bool RealTime;

    public bool IsPlaying => playing;
    public int AliveCount => alive;

    public override void OnStart()
    {
        if (PlayOnStart && !playing) Play();
    }

    public void Play()
    {
        if (particles.Length < Count) particles = new Particle[Count];
        var rnd = Engine.Random;
        var origin = GameObject.Position2;
        for (int i = 0; i < Count; i++)
        {
            float angle = (Direction + (rnd.Value() - 0.5f) * SpreadDegrees) * MathF.PI / 180f;
            float speed = rnd.Range(SpeedMin, SpeedMax);
            particles[i] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Age = 0,
                Life = MathF.Max(0.01f, rnd.Range(LifetimeMin, LifetimeMax)),
            };
        }
        alive = Count;
        elapsed = 0;
        playing = true;
    }

    public void Stop()
    {
        alive = 0;
        playing = false;
    }

    public override void OnUpdate()
    {
        if (!playing) return;
        float dt = RealTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        if (dt <= 0) return;
        elapsed += dt;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (alive == 0 && elapsed >= Duration)
        {
            playing = false;
            if (DestroyWhenDone) Destroy(GameObject);
        }
    }

    internal override void Emit(Renderer renderer, DrawList list, in Bounds2D view)
    {
        float h = Size * 0.5f;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            var b = new Bounds2D(p.Position - new Vector2(h), p.Position + new Vector2(h));
            if (!view.Intersects(b)) continue;
            var c = Color.Lerp(Color, EndColor, p.Age / p.Life);
            ref var q = ref list.NextWorld();
            q.Texture = TextureIds.Solid;
            q.P0 = new Vector2(b.Min.X, b.Max.Y); q.P1 = b.Max; q.P2 = new Vector2(b.Max.X, b.Min.Y); q.P3 = b.Min;
            q.T0 = q.T1 = q.T2 = q.T3 = Vector2.Zero;
            q.Color = c;
            q.Source = this;
        }
    }
}
