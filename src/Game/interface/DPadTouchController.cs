using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Interface;

/// <summary>
/// The on-screen direction pad: a press in its lower part squats, anywhere else walks towards the side
/// of the pad's centre it lies on; dragging across the centre turns round without lifting the finger.
/// </summary>
public sealed class DPadTouchController : Component, IPointerHandler
{
    /// <summary>A press this far below the pad's pivot, or further, is a squat.</summary>
    public const float SquatBelow = -80f;

    public Sprite? normalSprite;
    public Sprite? leftArrow;
    public Sprite? rightArrow;
    public Sprite? downArrow;
    public Image? image;
    public bool playerSquat;

    public override void OnStart()
    {
        image = GetComponent<Image>();
        if (image != null) image.Color = new Color(1, 1, 1, StaticStrings.UI_Alpha);
    }

    private static PlayerController? Player =>
        GameManager.Instance.playerController is { IsDestroyed: false } p ? p : null;

    private static Vector2 LocalPoint(in PointerEvent e) => e.HasLocal ? e.LocalPosition : Vector2.Zero;

    public void OnPointerDown(PointerEvent e)
    {
        var p = LocalPoint(e);
        if (p.Y <= SquatBelow)
        {
            playerSquat = true;
            Show(downArrow);
            Player?.Squat();
        }
        else MoveByX(p.X);
    }

    public void OnDrag(PointerEvent e)
    {
        // A press that began as a squat stays one until the finger is lifted.
        if (!playerSquat) MoveByX(LocalPoint(e).X);
    }

    public void OnPointerUp(PointerEvent e)
    {
        playerSquat = false;
        Show(normalSprite);
        Player?.CancelWalk();
    }

    private void MoveByX(float x)
    {
        playerSquat = false;
        Show(normalSprite);
        if (x >= 0)
        {
            Show(rightArrow);
            Player?.StartWalk(false);
        }
        else
        {
            Show(leftArrow);
            Player?.StartWalk(true);
        }
    }

    private void Show(Sprite? sprite)
    {
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}
