using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Presentation;

/// <summary>
/// The background picture pair in use (<see cref="back1"/> for the far pieces, <see cref="back2"/> for
/// the near ones) and the sets to choose from: one per world, the castle, and the three bonus rooms.
/// </summary>
public sealed class GameBackground : Component
{
    public Sprite?[] world1 = Array.Empty<Sprite?>();
    public Sprite?[] world2 = Array.Empty<Sprite?>();
    public Sprite?[] world3 = Array.Empty<Sprite?>();
    public Sprite?[] world4 = Array.Empty<Sprite?>();
    public Sprite?[] world5 = Array.Empty<Sprite?>();
    public Sprite?[] world6 = Array.Empty<Sprite?>();
    public Sprite?[] world7 = Array.Empty<Sprite?>();
    public Sprite?[] castle = Array.Empty<Sprite?>();
    /// <summary>Underground room.</summary>
    public Sprite?[] bonus1 = Array.Empty<Sprite?>();
    /// <summary>Clouds room.</summary>
    public Sprite?[] bonus2 = Array.Empty<Sprite?>();
    /// <summary>Water room.</summary>
    public Sprite?[] bonus3 = Array.Empty<Sprite?>();
    public Sprite? back1;
    public Sprite? back2;
    public Sprite? normalBack1;
    public Sprite? normalBack2;
    private Sprite? barsShownFor;

    public override void OnStart()
    {
        var set = SetForLevel(GameManager.Instance.CurrentLevel);
        if (set != null && set.Length >= 2)
        {
            back1 = set[0];
            back2 = set[1];
        }
        normalBack1 = back1;
        normalBack2 = back2;
    }

    /// <summary>The pair a level shows: castle levels (every tenth, and 0), then one world per 20 levels.</summary>
    public Sprite?[]? SetForLevel(int level)
    {
        if (level % 10 == 0) return castle;
        if (level <= 20) return world1;
        if (level <= 40) return world2;
        if (level <= 60) return world3;
        if (level <= 80) return world4;
        if (level <= 100) return world5;
        if (level <= 120) return world6;
        if (level <= 140) return world7;
        return null;
    }

    public void setBonusBackground(Enums.BonusLevelType type)
    {
        normalBack1 = back1;
        normalBack2 = back2;
        // Water takes the third set and clouds the second: the field numbers do not follow the enumeration.
        var set = type switch
        {
            Enums.BonusLevelType.Underground => bonus1,
            Enums.BonusLevelType.Water => bonus3,
            Enums.BonusLevelType.Clouds => bonus2,
            _ => null,
        };
        if (set != null && set.Length >= 2)
        {
            back1 = set[0];
            back2 = set[1];
        }
    }

    public void resetBackground()
    {
        back1 = normalBack1;
        back2 = normalBack2;
    }

    // The bars follow the pictures, whichever way they were changed (bonus rooms, restored sets).
    public override void OnLateUpdate()
    {
        if (ReferenceEquals(back1, barsShownFor) && barsShownFor != null) return;
        barsShownFor = back1;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.BarColor = PresentationLayout.BarColor(PresentationLayout.SetOf(back1));
    }

    public Sprite?[] GetSprites() => new[] { back1, back2 };

    public void SetSprites(Sprite?[]? backs)
    {
        if (backs == null || backs.Length < 2) return;
        back1 = backs[0];
        back2 = backs[1];
    }
}
