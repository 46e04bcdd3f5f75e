using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>One platform of a descending column.</summary>
public class MovingPlatformVerticalMultiSub : MovingPlatformBase
{
    public GameObject? mainPar;
    public MovingPlatformVerticalMultiMain? main;
    /// <summary>Position in the column, 0 at the top.</summary>
    public int index;
}
