using Hopscape.Game.Enemies;
namespace Hopscape.Game.Player;

/// <summary>
/// The contact tags. What a touch does is decided by the other collider's tag alone, never by its
/// physics layer, so these strings are the whole contract between the templates and the handlers.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string PlayerFeet = "PlayerFeet";
    public const string PlayerHead = "PlayerHead";
    public const string Bullet = "Bullet";
    public const string Physics = "Physics";
    public const string Enemy = "Enemy";
    public const string Diamond = "Diamond";
    public const string Mushroom = "Mushroom";
    public const string Shield = "Shield";
    public const string Coin = "Coin";
    public const string Trap = "Trap";
    public const string Checkpoint = "Checkpoint";
    public const string BonusEnter = "BonusEnter";
    public const string BonusExit = "BonusExit";
    public const string BonusCloudsExit = "BonusCloudsExit";
    public const string BonusBaloon = "BonusBaloon";
    public const string FinishFlag = "FinishFlag";
    public const string EnemyObstacle = "EnemyObstacle";
    public const string BlockTrigger = "BlockTrigger";
    public const string Bonus_Block_Hidden = "Bonus_Block_Hidden";
}
