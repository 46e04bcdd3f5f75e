using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Engine.Tests.Graphics;

/// <summary>
/// Physics steps at 50 a second and frames come at 60: bodies are drawn between their last two physics
/// states, so every frame moves them, while the simulated positions stay on the fixed steps.
/// </summary>
public class InterpolationTests
{
    private const float Speed = 3f;

    private static (GraphicsFixture f, GameObject mover) Moving()
    {
        var f = new GraphicsFixture();
        var r = f.AddSprite("Mover", Vector2.Zero);
        var body = r.GameObject.AddComponent<Rigidbody>();
        body.Kind = BodyKind.Kinematic;
        body.Velocity = new Vector2(Speed, 0);
        f.Frame();
        return (f, r.GameObject);
    }

    private static float DrawnX(DrawList list, string name)
    {
        foreach (var q in list.World)
            if (q.Source!.GameObject.Name == name) return (q.P0.X + q.P2.X) * 0.5f;
        throw new InvalidOperationException(name + " not drawn");
    }

    [Fact]
    public void A_steady_body_is_drawn_a_steady_step_further_every_frame_while_its_simulation_stays_on_the_steps()
    {
        var (f, mover) = Moving();
        using var _ = f;
        int stalls = 0;
        float lastSim = mover.Position.X, lastDrawn = DrawnX(f.Frame(), "Mover");
        for (int i = 0; i < 120; i++)
        {
            var list = f.Frame();
            float sim = mover.Position.X, drawn = DrawnX(list, "Mover");
            if (sim == lastSim) stalls++;
            Assert.Equal(Speed / 60f, drawn - lastDrawn, 3);
            // Never ahead of the simulation, and never more than one step behind it.
            Assert.InRange(drawn, sim - Speed * 0.02f - 1e-4f, sim + 1e-4f);
            lastSim = sim;
            lastDrawn = drawn;
        }
        // One frame in six runs no physics step: the simulated position stands still there.
        Assert.InRange(stalls, 18, 22);
    }

    [Fact]
    public void A_body_the_game_moves_is_drawn_where_it_was_put()
    {
        var (f, mover) = Moving();
        using var _ = f;
        f.Frame();
        // Between frames (as a tween or a script does) and far (as a teleport does).
        mover.Position = new Vector3(3, 1, 0);
        Assert.Equal(3f, f.Engine.Graphics.DrawnPosition(mover).X, 4);
        mover.Position = new Vector3(40, 1, 0);
        f.Camera.GameObject.Position = new Vector3(40, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            var list = f.Frame();
            Assert.InRange(DrawnX(list, "Mover"), 40f - 1e-3f, mover.Position.X + 1e-3f);
        }
    }

    [Fact]
    public void A_draw_offset_moves_the_drawing_of_an_object_and_its_children_and_a_cameras_view()
    {
        using var f = new GraphicsFixture();
        var parent = f.AddSprite("Parent", new Vector2(1, 0));
        f.AddSprite("Child", new Vector2(0, 2), parent: parent.GameObject);
        parent.GameObject.DrawOffset = new Vector2(0.5f, 0);
        f.Camera.GameObject.DrawOffset = new Vector2(2, 0);
        var list = f.Frame();

        Assert.Equal(1.5f, DrawnX(list, "Parent"), 4);
        Assert.Equal(1.5f, DrawnX(list, "Child"), 4);
        Assert.Equal(f.Camera.View.Min.X + 2, list.View.Min.X, 4);
        Assert.Equal(1f, parent.GameObject.Position.X);
    }
}
