using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Player;

/// <summary>
/// The player character. This file holds its fields, the first-frame set-up and the keyboard; the
/// movement, contacts, health, bonus rooms and finish, and the projectile live in the partial files
/// beside it.
/// </summary>
public sealed partial class PlayerController : Component
{
    // Frame sets: element k is colour variant k (0 normal, 1 shooting power).
    public ArraySprite2D[] idleFrames = Array.Empty<ArraySprite2D>();
    public ArraySprite2D[] jumpFrames = Array.Empty<ArraySprite2D>();
    public ArraySprite2D[] squatFrames = Array.Empty<ArraySprite2D>();
    public ArraySprite2D[] shotFrames = Array.Empty<ArraySprite2D>();
    public ArraySprite2D[] dieFrames = Array.Empty<ArraySprite2D>();
    public ArraySprite2D[] walkFrames = Array.Empty<ArraySprite2D>();
    public ArraySprite2D[] swimFrames = Array.Empty<ArraySprite2D>();

    /// <summary>Seconds per walk frame when walking; also seconds per swim frame.</summary>
    public float animationSpeedSlow = 0.15f;
    /// <summary>Seconds per walk frame when running.</summary>
    public float animationSpeedFast = 0.05f;
    public float moveVelocitySlow = 11f;
    public float moveVelocityFast = 18f;
    /// <summary>Swimming speed while the feet touch ground.</summary>
    public float moveVelocitySwimSlow = 5f;
    /// <summary>Swimming speed while the feet touch nothing.</summary>
    public float moveVelocitySwimFast = 8f;

    public Template? cameraColliderPrefab;
    public Template? bubble;
    public GameObject? spriteObject;

    /// <summary>Upward speed of a jump, of the hold boost and of a stomp bounce.</summary>
    public float jumpDistance = 20f;
    /// <summary>Upward speed of a swim stroke.</summary>
    public float jumpDistanceSwim = 17f;

    public float animationSpeed;
    public float moveVelocity;
    public int playerColor;

    public Rigidbody? rigid;
    public SpriteRenderer? render;
    public BoxCollider? coll;
    public GameObject? cameraCollider;
    public GameObject? backgroundObject;

    public Vector3 smallScale = new(0.9f, 0.55f, 1f);
    public Vector3 bigScale = new(0.9f, 0.9f, 1f);
    /// <summary>The small look is showing: its own frames, drawn at the size they are shown.</summary>
    public bool smallLook = true;

    public bool canIncreaseJump;
    public float jumpStart;
    public int currentFrame;
    public ArraySprite2D[]? currentFrameArray;
    public int currentFrameIndex;
    public int feetContact;
    public bool walkActivated;
    public bool walkRight;
    public bool isSwimming;
    public bool swimAnimationinished = true;
    public bool growingUp;
    public bool isEnteringBonus;
    public bool isDead;
    public bool levelFinished;
    public bool isProtected;
    public bool collidesWithTrap;
    public bool collidesWithBonusEnter;
    public bool collidesWithBonusExit;

    private Prefs? prefs;
    private readonly ControlState controls = new();

    private Prefs Store => prefs ??= new Prefs(Engine.Prefs);

    public override void OnStart()
    {
        var gm = GameManager.Instance;

        var follow = Engine.FindComponent<CameraFollowPlayer>();
        if (follow != null) follow.followedObject = GameObject;

        currentFrameArray = idleFrames;
        time = StaticStrings.TimeForLevel;

        backgroundObject = follow?.GameObject;
        gm.player = GameObject;
        gm.playerController = this;
        render = spriteObject?.GetComponent<SpriteRenderer>();

        gm.coins = Store.Coins;
        gm.gameMenusController?.UpdateCoinsText(gm.coins, true);

        ApplyLook(big: false);

        if (gm.checkpointReached)
        {
            var z = 0f;
            Position = new Vector3(gm.checkpointPosition.X, gm.checkpointPosition.Y, z);
            gm.mapBoundsMin = gm.checkpointMinMapBounds;
            gm.mapBoundsMax = gm.checkpointMaxMapBounds;
            isSwimming = gm.checkpointIsSwimming;
            exitedBonus = gm.checkpointExitedBonus;
            backgroundObject?.GetComponent<GameBackground>()?.SetSprites(gm.checkpointBackgroundSprites);
            gm.gameMenusController?.UpdateScoreText(gm.scoreCheckpoint, true);
        }
        else
        {
            gm.Reset();
            // The power of the last finished level carries to the next one, to replays and to
            // earlier levels, never two or more levels ahead.
            if (Store.TryGetPlayerState(out int power, out int level) && level + 1 >= gm.CurrentLevel)
            {
                lifes = power;
                if (power == 3)
                {
                    ApplyLook(big: true);
                    canShot = true;
                    playerColor = 1;
                    setRendererSprite(currentFrameArray, currentFrameIndex);
                }
                else if (power == 2)
                {
                    ApplyLook(big: true);
                }
            }
            gm.gameMenusController?.UpdateScoreText(0, true);
        }

        rigid = GetComponent<Rigidbody>();
        coll = GetComponent<BoxCollider>();
        animationSpeed = animationSpeedSlow;
        moveVelocity = moveVelocitySlow;

        if (cameraColliderPrefab != null)
        {
            cameraCollider = Instantiate(cameraColliderPrefab, Vector3.Zero);
            var p = cameraCollider.Position;
            cameraCollider.Position = new Vector3(gm.mapBoundsMin, p.Y, 0);
        }

        setRendererSprite(currentFrameArray, 0);
    }

    public override void OnUpdate()
    {
        // Nothing the keys do counts before play begins (loading, get-ready) or while it is frozen.
        if (Time.TimeScale == 0 || isDead || !GameManager.Instance.gameStarted)
        {
            controls.Suspend();
            return;
        }
        bool resumed = controls.Read(Input);

        if (controls.Released(ControlState.Left)) CancelWalk();
        if (controls.Released(ControlState.Right)) CancelWalk();
        if (controls.Released(ControlState.Down)) CancelWalk();
        if (controls.Released(ControlState.Fire))
        {
            CancelRunFast();
            canShotNow = true;
        }
        if (controls.Released(ControlState.Jump)) cancelCanIncreaseJump();

        if (growingUp) return;
        if (controls.Pressed(ControlState.Left)) StartWalk(true);
        if (controls.Pressed(ControlState.Right)) StartWalk(false);
        // A jump, squat or shot needs a press made in play: one made during the pause or the load does not count.
        if (!resumed && controls.Pressed(ControlState.Down)) Squat();
        if (!resumed && controls.Pressed(ControlState.Jump)) Jump();
        if (controls.Pressed(ControlState.Fire))
        {
            if (!resumed) Shot();
            RunFast();
        }
        FollowHeldDirection();
    }

    /// <summary>
    /// A direction key that is held walks the player that way whenever nothing else is moving it: after the
    /// other direction or Down is let go, and after a pipe, a grow or a hit has ignored the keys for a while.
    /// With both held, the one pressed last wins.
    /// </summary>
    private void FollowHeldDirection()
    {
        if (isEnteringBonus || isDead || growingUp || levelFinished) return;
        bool left = controls.Held(ControlState.Left), right = controls.Held(ControlState.Right);
        if (!left && !right) return;
        bool goLeft = left && right ? controls.LeftPressedLast : left;
        if (walkActivated && walkRight != goLeft) return;
        // Walking the other way against a wall has no speed to reverse, so the walk starts afresh.
        if (walkActivated) CancelWalk();
        StartWalk(goLeft);
    }

    /// <summary>The big look (power 2 and 3) or the small one. The object's scale sizes the colliders; the sprite
    /// child undoes it, as each look's frames are drawn at the size they are shown, and stands them on the origin.</summary>
    private void ApplyLook(bool big)
    {
        var scale = big ? bigScale : smallScale;
        GameObject.LocalScale = scale;
        smallLook = !big;
        if (spriteObject == null) return;
        spriteObject.LocalScale = new Vector3(1 / scale.X, 1 / scale.Y, 1);
        if (LookOf(idleFrames) is { array.Length: > 0 } idle)
            spriteObject.LocalPosition = new Vector3(0, idle.array[0].Pivot.Y * idle.array[0].Size.Y / scale.Y, 0);
        if (currentFrameArray != null) setRendererSprite(currentFrameArray, currentFrameIndex);
        else if (render != null && LookOf(idleFrames) is { array.Length: > 0 } rest) render.Sprite = rest.array[0];
    }

    /// <summary>The frames of a set in the look showing now (power and size).</summary>
    private ArraySprite2D? LookOf(ArraySprite2D[] set)
    {
        if (set.Length == 0) return null;
        int look = Math.Clamp(playerColor, 0, 1) + (smallLook && set.Length >= 4 ? 2 : 0);
        return set[Math.Min(look, set.Length - 1)];
    }

    private static GameMusicManager? Music => GameManager.Instance.MusicManager;
    private static GameMenusController? Menus => GameManager.Instance.gameMenusController;

    /// <summary>
    /// The five controls, read from the bound actions (keyboard and gamepad alike). Edges are taken here
    /// from the held state, and only while the player takes keys: after a pause or a load the first read
    /// compares with the state before it, so a key let go meanwhile is released and one pressed meanwhile
    /// and still held reads as pressed (the caller decides which presses still count then).
    /// </summary>
    private sealed class ControlState
    {
        public const int Left = 0, Right = 1, Down = 2, Jump = 3, Fire = 4;
        private static readonly InputAction[] actions = { InputAction.Left, InputAction.Right, InputAction.Squat, InputAction.Jump, InputAction.RunShoot };
        private readonly bool[] now = new bool[5];
        private readonly bool[] before = new bool[5];
        private bool suspended = true;

        /// <summary>Of the two directions, Left went down after Right.</summary>
        public bool LeftPressedLast { get; private set; }

        public void Suspend() => suspended = true;

        /// <summary>Takes this frame's state; true when it is the first read after a suspension.</summary>
        public bool Read(InputState input)
        {
            Array.Copy(now, before, now.Length);
            for (int i = 0; i < actions.Length; i++) now[i] = input.GetAction(actions[i]);
            if (Pressed(Left)) LeftPressedLast = true;
            if (Pressed(Right)) LeftPressedLast = false;
            bool resumed = suspended;
            suspended = false;
            return resumed;
        }

        public bool Held(int c) => now[c];
        public bool Pressed(int c) => now[c] && !before[c];
        public bool Released(int c) => !now[c] && before[c];
    }
}
