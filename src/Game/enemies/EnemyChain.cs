using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A spiked ball on a chain turning about its anchor. Each chain picks its own speed and sense at set-up,
/// so a row of them never swings in step; it stands still until the camera has woken its base.
/// </summary>
public class EnemyChain : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotateAngle = 1f;
    /// <summary>Keeps the template's speed and direction instead of drawing new ones.</summary>
    public bool StaticSpeed;
    /// <summary>+1 turns clockwise, -1 counter-clockwise.</summary>
    public int direction = 1;
    public EnemyControllerBase? baseScript;

    public const int MinDegreesPerSecond = 50;
    /// <summary>How many whole speeds above the minimum a chain can draw: 50 to 79 degrees per second.</summary>
    public const int SpeedSpread = 30;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        if (StaticSpeed) return;
        direction = Engine.Random.Range(0, 2) == 1 ? -1 : 1;
        rotateAngle = MinDegreesPerSecond + Engine.Random.Range(0, SpeedSpread);
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null || !baseScript.Started()) return;
        float z = GameObject.LocalEulerAngles.Z - Time.DeltaTime * rotateAngle * direction;
        GameObject.LocalEulerAngles = new Vector3(0f, 0f, z);
    }
}
