/*
 * Checks the sprite animator by running a headless engine frame by frame and reading the sprite,
 * state, pose and recorded calls it leaves behind. Each test gets a fresh fixture from Setup, adds
 * clips as named states, and lets parameters, clip ends or Play choose the state. Frames advance
 * time by 1/60 s, so expected values are frame counts turned into seconds: frame 6 is 0.1 s. The
 * caller of Setup must dispose the fixture, which owns the engine.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tests.Graphics;

public class AnimatorTests
{
    /// <summary>
    /// Sits on the animated object and records the frame of each call. Clips name these methods as
    /// strings, so renaming one, or changing the case of hide, breaks the event tests.
    /// </summary>
    public sealed class EventSink : Component
    {
        public readonly List<(string Name, long Frame)> Calls = new();
        public void hide() => Calls.Add(("hide", Time.FrameCount));
        public void Step() => Calls.Add(("Step", Time.FrameCount));
    }

    private static Sprite[] Frames(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite("f_" + i, "art/a.png", i * 8, 0, 8, 8, Vector2.Zero)).ToArray();

    private static (GraphicsFixture F, SpriteRenderer R, SpriteAnimator A, EventSink S) Setup()
    {
        var f = new GraphicsFixture();
        var r = f.AddSprite("anim", Vector2.Zero);
        var a = r.GameObject.AddComponent<SpriteAnimator>();
        var s = r.GameObject.AddComponent<EventSink>();
        return (f, r, a, s);
    }

    [Fact]
    public void Frames_change_on_their_times_and_looping_wraps()
    {
        var (f, r, a, _) = Setup();
        using var _f = f;
        var frames = Frames(3);
        a.AddState("walk", new AnimationClip("walk").AddFrames(frames, 10));
        var seen = new List<string>();
        // The clip time after frame n is n/60 s, so f_0 shows on frames 1 to 5 and f_1 starts on
        // frame 6, at 0.1 s. The clip lasts 0.3 s, so it wraps on frame 18, and the last sample,
        // frame 24, is f_1 again.
        for (int i = 0; i < 24; i++) { f.Frame(); seen.Add(r.Sprite!.Name); }
        // 10 frames a second at 60 frames a second: each sprite holds 6 frames (the first frame starts the clock).
        Assert.Equal(Enumerable.Repeat("f_0", 5).Concat(Enumerable.Repeat("f_1", 6)).Concat(Enumerable.Repeat("f_2", 6)).Concat(Enumerable.Repeat("f_0", 6)).Append("f_1"), seen);
    }

    [Fact]
    public void Bool_parameters_drive_transitions_and_speed_scales_time()
    {
        var (f, r, a, _) = Setup();
        using var _f = f;
        var frames = Frames(4);
        // The false argument lets a transition fire on its parameter alone, without waiting for
        // the clip's end.
        a.AddState("idle", new AnimationClip("idle").AddFrame(0, frames[0]))
         .AddState("run", new AnimationClip("run").AddFrames(new[] { frames[1], frames[2] }, 5))
         .AddState("jump", new AnimationClip("jump").AddFrame(0, frames[3]))
         .AddTransition("idle", "run", false, ("running", true))
         .AddTransition("run", "idle", false, ("running", false))
         .AddTransition(SpriteAnimator.AnyState, "jump", false, ("air", true))
         .AddTransition("jump", "idle", false, ("air", false));
        f.Frame();
        Assert.Equal("idle", a.CurrentState);

        a.SetBool("running", true);
        Assert.True(a.GetBool("running"));
        // A parameter that was never set reads as false instead of throwing.
        Assert.False(a.GetBool("never set"));
        f.Frame();
        Assert.Equal("run", a.CurrentState);
        Assert.Equal("f_1", r.Sprite!.Name);

        a.Speed = 2;
        // At 5 sprites a second f_1 holds for 0.2 s. Six frames at normal speed would still show
        // it; at double speed they reach f_2, which holds until 0.4 s.
        for (int i = 0; i < 6; i++) f.Frame(); // 0.2 s of clip time after 0.1 s
        Assert.Equal("f_2", r.Sprite!.Name);

        a.SetBool("air", true);
        f.Frame();
        Assert.Equal("jump", a.CurrentState);
        f.Frame();
        Assert.Equal("jump", a.CurrentState); // the any-state transition does not restart its own target
        a.SetBool("air", false);
        // With running left true, the idle to run transition would be open again and the check for
        // idle would no longer be reliable.
        a.SetBool("running", false);
        f.Frame();
        Assert.Equal("idle", a.CurrentState);
    }

    [Fact]
    public void Events_call_operations_by_name_once_per_pass_and_at_the_end()
    {
        var (f, _, a, sink) = Setup();
        using var _f = f;
        // Neither clip has picture frames, so Length alone sets the duration. The hide event lies
        // exactly on the end, at 0.5 s, and must still fire before the state is left.
        var once = new AnimationClip("once", loop: false) { Length = 0.5f }.AddEvent(0, "Step").AddEvent(0.5f, "hide");
        var loop = new AnimationClip("loop") { Length = 0.25f }.AddEvent(0.1f, "Step");
        a.AddState("once", once).AddState("loop", loop).AddTransition("once", "loop", atEnd: true);
        // 60 frames leave room for two loop passes: 30 + 6 = 36, then 36 + 15 = 51. The next call
        // would come on frame 66.
        for (int i = 0; i < 60; i++) f.Frame();
        Assert.Equal(("Step", 1L), sink.Calls[0]);
        Assert.Equal(("hide", 30L), sink.Calls[1]);
        // Then the looping clip, entered on frame 30: 0.1 s later, and every 0.25 s after that.
        Assert.Equal(new long[] { 36, 51 }, sink.Calls.Skip(2).Select(c => c.Frame));
        Assert.Equal("loop", a.CurrentState);
        Assert.All(sink.Calls.Skip(2), c => Assert.Equal("Step", c.Name));
    }

    [Fact]
    public void Real_time_clips_run_while_the_game_is_frozen_and_game_time_clips_wait()
    {
        var (f, r, a, sink) = Setup();
        using var _f = f;
        // This second animator runs on game time and is the control: it must stay at zero for as
        // long as the time scale is 0.
        var frozen = r.GameObject.CreateChild("frozen").AddComponent<SpriteAnimator>();
        frozen.AddState("slide", new AnimationClip("slide", loop: false).AddPositionKey(0, Vector3.Zero).AddPositionKey(1, new Vector3(4, 0, 0)));
        var getReady = new AnimationClip("getready", loop: false) { RealTime = true }
            .AddOpacityKey(0, 0).AddOpacityKey(0.5f, 1)
            .AddScaleKey(0, Vector3.One).AddScaleKey(0.5f, new Vector3(2, 2, 1))
            .AddEvent(0.5f, "hide");
        a.AddState("idle", new AnimationClip("idle"))
         .AddState("show", getReady)
         .AddTransition("idle", "show", false, ("start", true));
        f.Engine.Time.TimeScale = 0;
        f.Frame();
        a.SetBool("start", true);
        // The frame that takes a parameter transition already counts towards the new state, so 15
        // frames give 0.25 s. That is halfway between the keys at 0 and 0.5 s: opacity 0.5 and
        // scale 1.5.
        for (int i = 0; i < 15; i++) f.Frame();
        Assert.Equal(0.25f, a.StateTime, 3);
        Assert.Equal(0.5f, r.Color.A, 2);
        Assert.Equal(1.5f, r.GameObject.LocalScale.X, 2);
        Assert.Empty(sink.Calls);
        // 31 frames in all make about 0.517 s, just past the end, so the event has fired once and
        // the non-looping clip is finished.
        for (int i = 0; i < 16; i++) f.Frame();
        Assert.Single(sink.Calls);
        Assert.True(a.IsFinished);
        Assert.Equal(Vector3.Zero, frozen.GameObject.LocalPosition);

        f.Engine.Time.TimeScale = 1;
        // Half a second of game time covers half of the 4 unit slide. The frozen frames before it
        // add nothing.
        for (int i = 0; i < 30; i++) f.Frame();
        Assert.Equal(2f, frozen.GameObject.LocalPosition.X, 1);
    }

    [Fact]
    public void Tracks_can_move_children_and_play_restarts_a_state()
    {
        var (f, _, a, _) = Setup();
        using var _f = f;
        var top = a.GameObject.CreateChild("Top");
        // The last argument names the child that the track moves; without it, a position key moves
        // the animator's own object.
        a.AddState("open", new AnimationClip("open", loop: false).AddPositionKey(0, Vector3.Zero, "Top").AddPositionKey(1, new Vector3(0, 3, 0), "Top"));
        for (int i = 0; i < 60; i++) f.Frame();
        Assert.Equal(3f, top.LocalPosition.Y, 3);
        // Play applies the pose at time 0 at once: the child is back at 0 before another frame
        // runs.
        a.Play("open");
        Assert.Equal(0f, top.LocalPosition.Y, 3);
        // An unknown state is logged as an error and the current state stays, so a wrong name does
        // not throw.
        a.Play("missing");
        Assert.Equal(1, f.Engine.Log.ErrorCount);
        Assert.Equal("open", a.CurrentState);
    }
}
