using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Interface;

/// <summary>
/// The holder of the two action buttons, A (shoot and run fast) and B (jump), and the state they share:
/// which button the finger is on, whether a finger is down at all, and whether a jump is due.
/// Sliding between the buttons without lifting the finger switches from one to the other.
/// </summary>
public sealed class ABButtonsController : Component
{
    /// <summary>Fast running outlives the finger leaving A by this long, so a quick re-touch keeps it going.</summary>
    public const float RunCancelDelay = 0.4f;

    public GameObject? A_Button;
    public GameObject? B_Button;
    /// <summary>Element 0 the released picture, element 1 the pressed one.</summary>
    public Sprite?[] A_Sprites = new Sprite?[2];
    public Sprite?[] B_Sprites = new Sprite?[2];
    public Image? A_Image;
    public Image? B_Image;
    public bool A_Clicked;
    public bool B_Clicked;
    public bool Clicked;
    public bool B_FirstClick;

    public override void OnStart()
    {
        A_Image = A_Button?.GetComponent<Image>();
        B_Image = B_Button?.GetComponent<Image>();
        var tint = new Color(1, 1, 1, StaticStrings.UI_Alpha);
        if (A_Image != null) A_Image.Color = tint;
        if (B_Image != null) B_Image.Color = tint;
    }

    private static PlayerController? Player =>
        GameManager.Instance.playerController is { IsDestroyed: false } p ? p : null;

    public override void OnUpdate()
    {
        if (Clicked && B_Clicked && B_FirstClick)
        {
            Player?.Jump();
            B_FirstClick = false;
        }
    }

    public void setClicked()
    {
        Clicked = true;
        if (A_Clicked) Show(A_Image, A_Sprites, pressed: true);
        else if (B_Clicked) Show(B_Image, B_Sprites, pressed: true);
    }

    public void setAClicked()
    {
        A_Clicked = true;
        B_Clicked = false;
        var player = Player;
        player?.cancelCanIncreaseJump();
        if (!Clicked) return;
        player?.Shot();
        player?.RunFast();
        Show(B_Image, B_Sprites, pressed: false);
        Show(A_Image, A_Sprites, pressed: true);
    }

    public void setBClicked()
    {
        B_FirstClick = true;
        A_Clicked = false;
        B_Clicked = true;
        if (!Clicked) return;
        Show(A_Image, A_Sprites, pressed: false);
        Show(B_Image, B_Sprites, pressed: true);
    }

    public void cancelClicked()
    {
        Clicked = false;
        Show(A_Image, A_Sprites, pressed: false);
        Show(B_Image, B_Sprites, pressed: false);
        var player = Player;
        if (player == null) return;
        player.cancelCanIncreaseJump();
        player.canShotNow = true;
    }

    public void A_ButtonCancel() => Invoke(nameof(A_ButtonCancelInvoke), RunCancelDelay);

    public void A_ButtonCancelInvoke()
    {
        if (Clicked && A_Clicked) return;
        Player?.CancelRunFast();
    }

    private static void Show(Image? image, Sprite?[] sprites, bool pressed)
    {
        int i = pressed ? 1 : 0;
        if (image != null && i < sprites.Length && sprites[i] != null) image.Sprite = sprites[i];
    }
}
