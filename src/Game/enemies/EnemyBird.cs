using Hopscape.Engine.Objects;

namespace Hopscape.Game.Enemies;

/// <summary>The bird flies with the base's walk and turns at both ends of a stretch that ends at its spawn x.</summary>
public class EnemyBird : Component
{
    public int changeDirectionAfterDistance = 5;
    public float initX;
    private EnemyControllerBase? baseScript;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        initX = Position.X;
    }

    public override void OnPhysicsStep()
    {
        if (baseScript?.rigid == null) return;
        float x = Position.X, vx = baseScript.rigid.Velocity.X;
        // Turn only while still heading out of the stretch, so a bird that overshot by a hair does not turn twice.
        if ((x < initX - changeDirectionAfterDistance && vx <= 0f) || (x > initX && vx >= 0f)) baseScript.Flip();
    }
}
