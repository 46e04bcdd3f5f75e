using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tweens;

// Skeleton: the tween work fills this in.
public sealed class TweenRunner
{
    private readonly GameEngine engine;

    internal TweenRunner(GameEngine engine) => this.engine = engine;

    internal void Advance() { }
    internal void OnComponentDestroyed(Component c) { }
    internal void OnObjectDestroyed(GameObject o) { }
}
