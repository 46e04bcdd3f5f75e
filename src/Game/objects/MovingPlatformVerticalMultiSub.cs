using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game.Objects;

/// <summary>One platform of a sinking column: falls at constant speed and, once below the level, re-enters on top.</summary>
public class MovingPlatformVerticalMultiSub : MovingPlatformBase
{
    /// <summary>Height of the column's top platform at the start, whatever the map says.</summary>
    public const float TopY = 14f;
    /// <summary>Below this a platform re-enters at the top.</summary>
    public const float WrapY = -14f;
    public const float SinkSpeed = 6f;

    public GameObject? mainPar;
    public MovingPlatformVerticalMultiMain? main;
    /// <summary>Position in the column, 0 at the top.</summary>
    public int index;
    private float spacing = 7.8f;

    public override void Init()
    {
        Position = new Vector3(Position.X, TopY - spacing * index, 0f);
        main = mainPar?.GetComponent<MovingPlatformVerticalMultiMain>();
    }

    public void startGoDown()
    {
        rigid ??= GetComponent<Hopscape.Engine.Physics.Rigidbody>();
        if (rigid != null) rigid.Velocity = new Vector2(0f, -SinkSpeed);
    }

    public override void update()
    {
        if (Position.Y >= WrapY || main?.last == null) return;
        Position = new Vector3(Position.X, main.last.Position.Y + spacing, 0f);
        main.last = GameObject;
    }
}
