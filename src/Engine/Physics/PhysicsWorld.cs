namespace Hopscape.Engine.Physics;

// Skeleton: the physics work fills this in (bodies, colliders, contacts, trigger pass).
public sealed class PhysicsWorld
{
    private readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    internal void Step(float dt) { }

    internal void DispatchReports() { }
}
