using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Engine.Tests.Physics;

public class CrowdedGridTests
{
    [Fact]
    public void Colliders_that_leave_one_crowded_cell_in_any_order_are_found_where_they_went()
    {
        // A level's spawn makes its objects at one spot and moves them out: the grid's bookkeeping of who sits
        // where in each cell must survive every order of leaving, with colliders that span several cells.
        using var f = new PhysicsFixture();
        var rng = new Random(5);
        var boxes = new List<GameObject>();
        for (int i = 0; i < 400; i++) boxes.Add(f.Box($"b{i}", 0.5f, 0.5f, i % 5 == 0 ? 5f : 0.5f, i % 7 == 0 ? 4.5f : 0.5f, BodyKind.Static));
        f.Steps(1);
        foreach (var b in boxes.OrderBy(_ => rng.Next()))
            b.LocalPosition = new Vector3((float)rng.NextDouble() * 200 - 100, (float)rng.NextDouble() * 60 - 30, 0);
        f.Steps(1);

        var all = boxes.Select(b => b.GetComponent<BoxCollider>()!).ToList();
        var found = new List<Collider>();
        for (int q = 0; q < 400; q++)
        {
            var p = q < all.Count ? new Vector2(all[q].GameObject.Position.X, all[q].GameObject.Position.Y)
                : new Vector2((float)rng.NextDouble() * 200 - 100, (float)rng.NextDouble() * 60 - 30);
            found.Clear();
            f.Engine.Physics.OverlapPointAll(p, found);
            Assert.Equal(all.Where(c => c.OverlapPoint(p)).OrderBy(c => c.State.Id), found.OrderBy(c => c.State.Id));
        }
    }
}
