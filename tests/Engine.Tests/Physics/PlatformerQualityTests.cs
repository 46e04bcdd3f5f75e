/*
 * Puts the physics engine through situations a platform game depends on: resting contact, tile
 * seams, low steps, walls, fast bodies and moving platforms. Each test builds its own
 * PhysicsFixture, places boxes by centre and size, then advances the world with Steps, whose
 * callback lets a test look at the state during the run and not just at its end. A box given no
 * BodyKind has no body and acts as fixed scenery. One step is 0.02 s, so 50 steps make a second,
 * and step counts, speeds and distances below follow from that.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Engine.Tests.Physics;

public class PlatformerQualityTests
{
    [Fact]
    public void DroppedBoxSettlesOnTheGroundWithoutBounceOrSinkAndStaysForTenMinutes()
    {
        using var f = new PhysicsFixture();
        // The ground's centre is at -0.5 and it is 1 high, so its top lies at y = 0 and a unit box
        // rests with its centre at 0.5.
        f.Box("ground", 0, -0.5f, 20, 1);
        var box = f.Box("box", 0, 3, 1, 1, BodyKind.Dynamic, gravityScale: 3);
        var rb = box.GetComponent<Rigidbody>()!;
        // The extremes start at the far ends of the float range so that the first sample replaces
        // them.
        float lowest = float.MaxValue, highestAfterLanding = float.MinValue;
        bool landed = false;
        f.Steps(150, () =>
        {
            float y = box.Position.Y;
            lowest = MathF.Min(lowest, y);
            // Landing counts from 0.01 above the rest height of 0.5. The maximum is only tracked
            // from then on, otherwise the fall from y = 3 would be taken for a bounce.
            if (y < 0.51f) landed = true;
            if (landed) highestAfterLanding = MathF.Max(highestAfterLanding, y);
        });
        Assert.True(landed);
        Assert.InRange(lowest, 0.48f, 0.503f);
        Assert.InRange(highestAfterLanding, 0.497f, 0.503f);
        var rest = box.Position;
        // 50 steps a second for 600 seconds are 30,000 steps, long enough for a tiny drift per
        // step to add up to something the three-decimal comparison shows.
        f.Steps(50 * 600);
        Assert.Equal(rest.X, box.Position.X, 3);
        Assert.Equal(rest.Y, box.Position.Y, 3);
        // The comparison is exact: a resting body must have no leftover velocity at all, not just
        // a small one.
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    /// <summary>The player's small shape (object scale 0.9 x 0.55 on a unit box) runs over tiles laid edge to edge.</summary>
    [Theory]
    [InlineData(18f, 1f)]
    [InlineData(-18f, 1f)]
    [InlineData(11f, 1f)]
    [InlineData(18f, 2.5f)]
    [InlineData(18f, 0.5f)]
    public void RunningAcrossAdjacentGroundBoxesNeverSnagsHopsOrSlows(float speed, float tileWidth)
    {
        using var f = new PhysicsFixture();
        int tiles = 20;
        // The row is centred on x = 0. With 20 tiles of width 1 it starts at -10 and the tile
        // centres run from -9.5 to 9.5, so neighbours share an edge without gap or overlap.
        float start = -tiles * tileWidth / 2;
        for (int i = 0; i < tiles; i++) f.Box($"tile{i}", start + (i + 0.5f) * tileWidth, -0.5f, tileWidth, 1);
        var player = f.Box("player", speed > 0 ? start + 1 : -start - 1, 0.3f, 1, 1, BodyKind.Dynamic, gravityScale: 4);
        // The scale shrinks the unit collider to 0.9 x 0.55. Its half height is then 0.275, which
        // is why the rest height is expected between 0.27 and 0.28 and why a start at 0.3 leaves
        // only a short drop.
        player.LocalScale = new Vector3(0.9f, 0.55f, 1);
        var rb = player.GetComponent<Rigidbody>()!;
        // The body settles before the Walker is added, so the rest height is measured without any
        // sideways motion.
        f.Steps(20);
        player.AddComponent<Walker>().Speed = speed;
        float restY = player.Position.Y;
        Assert.InRange(restY, 0.27f, 0.28f);
        int steps = 0;
        float end = -start - 1.5f;
        while (MathF.Abs(player.Position.X) < end && steps < 500)
        {
            f.Steps(1);
            steps++;
            Assert.Equal(speed, rb.Velocity.X, 3);
            Assert.InRange(rb.Velocity.Y, -0.05f, 0.05f);
            Assert.InRange(player.Position.Y, restY - 0.005f, restY + 0.005f);
        }
        Assert.True(steps < 500);
    }

    [Theory]
    [InlineData(18f, 1f)]
    [InlineData(-18f, 1f)]
    [InlineData(11f, 0.5f)]
    [InlineData(3.5f, 1f)]
    [InlineData(-5f, 0.5f)]
    public void RunningAndLandingRepeatedlyOverSeamsNeverCatchesAnEdge(float speed, float tileWidth)
    {
        using var f = new PhysicsFixture();
        int tiles = 200;
        // The same centred layout with more tiles: 200 of width 1 reach from -100 to 100, and 200
        // of width 0.5 from -50 to 50.
        float start = -tiles * tileWidth / 2;
        for (int i = 0; i < tiles; i++) f.Box($"tile{i}", start + (i + 0.5f) * tileWidth, -0.5f, tileWidth, 1);
        var player = f.Box("player", speed > 0 ? start + 1 : -start - 1, 0.3f, 1, 1, BodyKind.Dynamic, gravityScale: 5);
        player.LocalScale = new Vector3(0.9f, 0.55f, 1);
        var rb = player.GetComponent<Rigidbody>()!;
        f.Steps(5);
        player.AddComponent<Walker>().Speed = speed;
        float end = -start - 1.5f;
        int steps = 0, stalls = 0;
        while (MathF.Abs(player.Position.X) < end && steps < 2000)
        {
            // Hops of different heights land at every phase of the tile pattern.
            if (steps % 23 == 0) rb.Velocity = new Vector2(rb.Velocity.X, 3 + steps % 9);
            f.Steps(1);
            steps++;
            if (MathF.Abs(rb.Velocity.X - speed) > 1e-3f) stalls++;
        }
        Assert.Equal(0, stalls);
    }

    /// <summary>The worst case for a seam: a body sunk into the ground (a hard landing) just past the joint
    /// between two tiles, where the next tile's side face is nearer than its top.</summary>
    [Theory]
    [InlineData(0.02f, 0.08f)]
    [InlineData(0.05f, 0.12f)]
    [InlineData(0.01f, 0.03f)]
    public void BodySunkIntoTheGroundJustPastASeamIsNotPushedBack(float pastSeam, float sunk)
    {
        using var f = new PhysicsFixture();
        f.Box("left", -1, -0.5f, 2, 1);
        f.Box("right", 1, -0.5f, 2, 1);
        // The seam is at x = 0 and the tile tops at y = 0. With 0.02 and 0.08 the body's right
        // edge is 0.02 past the seam while its bottom is 0.08 deep, so pushing out along the
        // shortest way would send it back left instead of up.
        var player = f.Box("player", -0.5f + pastSeam, 0.5f - sunk, 1, 1, BodyKind.Dynamic);
        player.AddComponent<Walker>().Speed = 10;
        var rb = player.GetComponent<Rigidbody>()!;
        // The speed is checked during the run, because a push back in a single step could be
        // hidden again once the Walker restores its speed.
        f.Steps(3, () => Assert.Equal(10f, rb.Velocity.X, 3));
    }

    /// <summary>A real step, however low, is a wall and not a seam.</summary>
    [Theory]
    [InlineData(0.2f, 0.25f)]
    [InlineData(0.05f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void LowStepStillStopsAWalker(float stepHeight, float bodyHeight)
    {
        using var f = new PhysicsFixture();
        f.Box("low", -2, -0.5f, 4, 1);
        // The high box begins at x = 0 and its top is at stepHeight, so just that much of its side
        // shows above the low box.
        f.Box("high", 2, -0.5f + stepHeight, 4, 1);
        var walker = f.Box("walker", -1, bodyHeight / 2, 0.5f, bodyHeight, BodyKind.Dynamic, gravityScale: 3);
        walker.AddComponent<Walker>().Speed = 4;
        // 60 steps at speed 4 would cover 4.8 units, far more than the 0.75 to the step. The
        // walker is 0.5 wide, so it has to stop with its centre at -0.25.
        f.Steps(60);
        Assert.InRange(walker.Position.X, -0.26f, -0.24f);
        Assert.Equal(0f, walker.GetComponent<Rigidbody>()!.Velocity.X);
    }

    [Fact]
    public void CharacterPushingIntoAWallWhileFallingSlidesDownAtFreeFall()
    {
        using var f = new PhysicsFixture();
        // A wall of three stacked boxes, both sides with plenty of friction.
        for (int i = 0; i < 3; i++) f.Box($"wall{i}", 1, 10 + i * 2, 1, 2).GetComponent<BoxCollider>()!.Friction = 1;
        // The wall's left face is at x = 0.5, exactly where the player's right edge starts, so the
        // two touch from the beginning. The wall reaches from y = 9 to 15 with joints at 11 and
        // 13, and the one-second fall of about 5 units passes both.
        var player = f.Box("player", 0, 14, 1, 1, BodyKind.Dynamic);
        player.GetComponent<BoxCollider>()!.Friction = 1;
        player.AddComponent<Walker>().Speed = 5;
        var rb = player.GetComponent<Rigidbody>()!;
        f.Steps(50);
        Assert.InRange(player.Position.X, -0.003f, 0.003f);
        // After 50 steps of 0.02 s free fall gives -9.81. Friction from the wall, or a catch on a
        // joint, would leave the fall slower than that.
        Assert.Equal(-9.81f * 50 * 0.02f, rb.Velocity.Y, 1);
    }

    /// <summary>
    /// The kinds of obstacle a fast body is shot at. DynamicHeavy is a movable body that has to
    /// hold by its mass alone.
    /// </summary>
    public enum Blocker { Static, Kinematic, DynamicHeavy }

    [Theory]
    [InlineData(0f, 60f, Blocker.Static)]
    [InlineData(0f, 60f, Blocker.Kinematic)]
    [InlineData(0f, 60f, Blocker.DynamicHeavy)]
    [InlineData(25f, 0f, Blocker.Static)]
    [InlineData(25f, 0f, Blocker.DynamicHeavy)]
    [InlineData(90f, 0f, Blocker.Static)]
    public void FastBodiesNeverPassThroughAOneUnitBlock(float vx, float vy, Blocker blocker)
    {
        using var f = new PhysicsFixture();
        var dir = Vector2.Normalize(new Vector2(vx, vy));
        var blockPos = dir * 6;
        // The block is 1 thick along the flight and 4 across it. At speed 60 the shot moves 1.2
        // units a step and at 90 it moves 1.8, more than the thickness, so looking for overlap
        // only at the end of each step could miss the block.
        var block = f.Box("block", blockPos.X, blockPos.Y, vx != 0 ? 1 : 4, vy != 0 ? 1 : 4,
            blocker switch { Blocker.Static => null, Blocker.Kinematic => BodyKind.Kinematic, _ => BodyKind.Dynamic }, gravityScale: 0);
        if (blocker == Blocker.DynamicHeavy) block.GetComponent<Rigidbody>()!.Mass = 1000;
        var shot = f.Box("shot", 0, 0, 0.3f, 0.3f, BodyKind.Dynamic, gravityScale: 0);
        shot.GetComponent<Rigidbody>()!.Velocity = new Vector2(vx, vy);
        float furthest = 0;
        // The distance along the flight direction is kept as a maximum, so a shot that got into
        // the block and was thrown back still fails. The near face is at 6 - 0.5 = 5.5, and the
        // shot's centre must stay short of it.
        f.Steps(40, () => furthest = MathF.Max(furthest, Vector2.Dot(shot.Position2, dir)));
        Assert.True(furthest < 6 - 0.5f, $"reached {furthest}");
        Assert.True(Vector2.Dot(shot.Position2, dir) < 6 - 0.5f);
    }

    [Theory]
    [InlineData(3.5f)]
    [InlineData(19f)]
    public void WalkerIsStoppedByAWallWithinOneStepAndTurnsAround(float speed)
    {
        using var f = new PhysicsFixture();
        f.Box("ground", 0, -0.5f, 200, 1);
        f.Box("wall", -5, 1, 1, 2);
        var walker = f.Box("walker", 0, 0.5f, 1, 1, BodyKind.Dynamic);
        var turner = walker.AddComponent<TurnAtZero>();
        walker.AddComponent<Recorder>();
        // The walker settles while the turner's Speed is still 0. Setting Speed earlier would let
        // the turner take this standing still for a stop at a wall.
        f.Steps(5);
        turner.Speed = speed;
        walker.GetComponent<Rigidbody>()!.Velocity = new Vector2(-speed, 0);
        f.Steps(100);
        // The wall's right face is at -5 + 0.5 = -4.5, and StoppedAtX holds the walker's left
        // edge, so the range allows a sink of 0.02 and a gap of 0.01.
        Assert.InRange(turner.StoppedAtX, -4.52f, -4.49f);
        Assert.Equal(speed, walker.GetComponent<Rigidbody>()!.Velocity.X, 3);
        // The full log is compared: one hit on the wall, one release, and no release of the
        // ground, so contact with the floor may not flicker while the walker turns.
        Assert.Equal("walker:hit:ground walker:hit:wall walker:unhit:wall", string.Join(" ", walker.GetComponent<Recorder>()!.Log));
    }

    /// <summary>The enemy rule: a walker whose horizontal speed is exactly zero reverses on the next step.</summary>
    private sealed class TurnAtZero : Component
    {
        /// <summary>
        /// Speed to leave with after the stop; 0 keeps the component idle.
        /// </summary>
        public float Speed;
        /// <summary>
        /// NaN means that no stop has happened yet. Once set, it also prevents a second turn.
        /// </summary>
        public float StoppedAtX = float.NaN;
        public override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The test for zero is exact, so the turn depends on the solver leaving a blocked body
            // with a horizontal speed of precisely 0. A small remainder would keep the walker at
            // the wall.
            if (Speed == 0 || !float.IsNaN(StoppedAtX) || rb.Velocity.X != 0) return;
            StoppedAtX = Position.X - 0.5f;
            rb.Velocity = new Vector2(Speed, rb.Velocity.Y);
        }
    }

    [Fact]
    public void KinematicPlatformPushesAStandingCharacterUpAndKeepsItWhenGoingDown()
    {
        using var f = new PhysicsFixture();
        var platform = f.Box("platform", 0, 0, 4, 0.5f, BodyKind.Kinematic);
        var player = f.Box("player", 0, 0.75f, 1, 1, BodyKind.Dynamic, gravityScale: 3);
        var prb = player.GetComponent<Rigidbody>()!;
        var plat = platform.GetComponent<Rigidbody>()!;
        f.Steps(10);
        // Distance from the platform's top to the player's feet: positive when they are apart,
        // negative when the player has sunk in. At the start it is (0.75 - 0.5) - (0 + 0.25) = 0.
        float Gap() => (player.Position.Y - 0.5f) - (platform.Position.Y + 0.25f);
        Assert.InRange(Gap(), -0.003f, 0.003f);
        plat.Velocity = new Vector2(0, 8);
        // One step is left unchecked, to let the contact carry the platform's sudden change of
        // speed over to the player.
        f.Steps(1);
        f.Steps(50, () =>
        {
            Assert.InRange(Gap(), -0.01f, 0.01f);
            Assert.Equal(8, prb.Velocity.Y, 1);
        });
        // Reversal, as the platform does it: the rider takes the platform's new vertical speed.
        plat.Velocity = new Vector2(0, -8);
        // Without this the player would keep rising at 8 while the platform sinks at 8. Gravity at
        // scale 3 is about 29.4 per second squared and would need over half a second to remove the
        // difference, so the gap would open at once.
        prb.Velocity = new Vector2(prb.Velocity.X, -8);
        f.Steps(100, () => Assert.InRange(Gap(), -0.01f, 0.01f));
        Assert.Equal(-8, prb.Velocity.Y, 1);
    }

    [Fact]
    public void CharacterLandingOnASinkingPlatformCatchesUpAndRidesIt()
    {
        using var f = new PhysicsFixture();
        var platform = f.Box("platform", 0, 0, 4, 0.5f, BodyKind.Kinematic);
        platform.GetComponent<Rigidbody>()!.Velocity = new Vector2(0, -8);
        var player = f.Box("player", 0, 0.75f, 1, 1, BodyKind.Dynamic, gravityScale: 4);
        float Gap() => (player.Position.Y - 0.5f) - (platform.Position.Y + 0.25f);
        // The player starts on the platform but at rest, so the platform drops away first. Gravity
        // at scale 4 is about 39.2 per second squared and closes the gap after roughly 0.4 s, or
        // 20 steps, well inside these 50 unchecked ones.
        f.Steps(50);
        f.Steps(50, () => Assert.InRange(Gap(), -0.01f, 0.01f));
    }
}
