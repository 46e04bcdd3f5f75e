using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Level;

/// <summary>
/// Things drawn standing on the ground must be drawn on it: the foot of each picture, as the shipped levels place
/// it, meets the top of the solid ground under it. A picture's pivot, a template's offset or a map's point that is
/// a tile out shows here as a checkpoint hanging in the air or a castle sunk into the floor.
/// </summary>
public class StandingArtTests
{
    /// <summary>Object name, and the part of it (itself when empty) whose picture stands on the ground.</summary>
    private static readonly (string Name, string Part)[] Standing =
    {
        ("Checkpoint", ""), ("Trampoline", ""), ("LevelFinish", "Pole"), ("LevelFinish", "Castle"),
    };

    [Fact]
    public void Checkpoints_trampolines_finish_poles_and_castles_stand_on_the_ground_in_every_level()
    {
        var faults = new List<string>();
        for (int level = 1; level <= StaticStrings.LevelsCount; level++)
        {
            using var game = new GameHarness(Path.Combine(Paths.Content, "maps")).Start(level);
            var objects = game.Objects().ToList();
            var ground = objects.Where(o => o.Name == "Physics").SelectMany(o => o.Components.OfType<Collider>())
                .Where(c => !c.IsTrigger).Select(c => c.Bounds).ToList();
            foreach (var (name, part) in Standing)
                foreach (var o in objects.Where(o => o.Name == name))
                {
                    var drawn = (part.Length == 0 ? o : o.FindChild(part))?.GetComponent<SpriteRenderer>();
                    if (drawn == null) { faults.Add($"level {level}: {name} {part} has no picture"); continue; }
                    var b = drawn.Bounds;
                    float x = (b.Min.X + b.Max.X) / 2;
                    // The highest ground top at the picture's middle that is not far above its foot.
                    float? top = ground.Where(g => g.Min.X <= x && x <= g.Max.X && g.Max.Y <= b.Min.Y + 0.5f)
                        .Select(g => (float?)g.Max.Y).Max();
                    if (top is not { } t || MathF.Abs(t - b.Min.Y) > 1f / 32)
                        faults.Add($"level {level}: {name} {part} at x {x:0.##} drawn from y {b.Min.Y:0.###}, ground top {top?.ToString("0.###") ?? "none"}");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
