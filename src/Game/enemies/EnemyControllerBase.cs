using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// What every enemy has in common: lives, the shell state, the death styles and the walk-and-shoot
/// cycle. The values here are the creation defaults; each enemy template sets its own.
/// </summary>
public class EnemyControllerBase : Component
{
    public float movementVelocity = 3.5f;
    public float animationSpeed = 0.05f;
    public float waitSecondsToAnimateDie = 1f;
    public float dieFadeOutDuration = 1f;
    /// <summary>Added by the level loader to the spawn height; the enemy itself never reads it.</summary>
    public float adjustYPos;
    public float movemeneDelay;
    public int lifes = 1;
    public bool collidesWithOtherEnemies = true;
    public bool animateWhenDecreaseLife;
    public bool decreaseLifeWhenCollidedWithPlayer;
    public bool dontDestroyWhenDie;
    public bool isKillable = true;
    public bool isKillableByStomp = true;
    public bool isKillableByBullet = true;
    public bool isKillableWhenPlayerProtectedByStar = true;
    public bool startWalkAfterCreate = true;
    public bool isBoss;
    public bool firstBulletKill = true;
    public bool flipAfterDieByBullet = true;
    public bool DestroyImmediatelyAfterDie;
    public bool canSlide;
    public int pauseEnemyWhenLifesCount;
    public bool isKinematic;
    public bool canShot;
    public int shotCount = 1;
    public int shotOnFrame = -1;
    public bool fallDownAfterDie;
    public int shotEveryLoopCount = -1;
    public Vector2 spawnBulletAtPosition;
    public List<Sprite> walkSprites = new();
    public List<Sprite> dieSprites = new();
    public List<Sprite> ShotSprites = new();
    public Template? BulletPrefab;
    public bool isWalkable;
    public int walkLoopsCount;
    public bool started;
    public float slideVelocity = 19f;
    public float increaseLifeTime = 5f;
    public Rigidbody? rigid;
    public SpriteRenderer? render;
    public BoxCollider? coll;
    public int currentFrame;
    public bool isSliding;
    public bool paused;
    public bool isProtected;
    public int shotCountDone;

    public bool isDead() => lifes <= 0;
    public bool GetSliding() => isSliding;
    public bool GetProtected() => isProtected;
    public bool isPaused() => paused;
    public void setPaused(bool pause) => paused = pause;
    public bool Started() => started;
    public bool isFlipped() => render != null && render.FlipX;

    // The player's contact rules call these; the enemy behaviour gives them their bodies.
    public void Slide(bool left) { }
    public void StopMovement() { }
    public void ResumeMovementInvoke() { }
    public void DecreaseLife() { }
    public void DisableEnemy() { }
    public void DieFlipVertical() { }
}
