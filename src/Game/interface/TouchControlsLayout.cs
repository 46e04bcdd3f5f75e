using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Interface;

/// <summary>
/// The touch pads inside the heads-up display's controls screen: the direction pad in the bottom-left
/// corner, B (jump) in the bottom-right corner with A (shoot, run) beside it.
/// </summary>
public static class TouchControlsLayout
{
    public const float PadSize = 200f;
    /// <summary>
    /// The pad's pivot sits high in its square so that the squat line, 80 units below it, falls on the top
    /// edge of the picture's down arm: the whole arm and the rim under it squat, the side arms walk.
    /// </summary>
    public static readonly Vector2 PadPivot = new(0.5f, 0.76f);
    public const float ButtonSize = 100f;

    public static void Build(GameEngine engine, GameObject controls)
    {
        var sprites = engine.Graphics.Sprites;

        var pad = controls.CreateChild("DPad");
        var padImage = pad.AddComponent<Image>();
        padImage.AnchorMin = padImage.AnchorMax = Vector2.Zero;
        padImage.Pivot = PadPivot;
        padImage.SizeDelta = new Vector2(PadSize, PadSize);
        padImage.AnchoredPosition = new Vector2(16 + PadSize * PadPivot.X, 12 + PadSize * PadPivot.Y);
        var dpad = pad.AddComponent<DPadTouchController>();
        dpad.normalSprite = Art(sprites, "dpad_rest");
        dpad.leftArrow = Art(sprites, "dpad_left");
        dpad.rightArrow = Art(sprites, "dpad_right");
        dpad.downArrow = Art(sprites, "dpad_down");
        padImage.Sprite = dpad.normalSprite;
        // Fingers only: a mouse click on an unseen pad must not walk the player.
        padImage.TouchOnly = true;

        var holder = controls.CreateChild("ABButtons");
        var holderRect = holder.AddComponent<UiElement>();
        holderRect.AnchorMin = holderRect.AnchorMax = new Vector2(1, 0);
        holderRect.Pivot = new Vector2(1, 0);
        holderRect.SizeDelta = new Vector2(ButtonSize * 2 + 40, ButtonSize + 40);
        holderRect.AnchoredPosition = new Vector2(-16, 12);
        var ab = holder.AddComponent<ABButtonsController>();
        ab.A_Sprites = new[] { Art(sprites, "button_a"), Art(sprites, "button_a_pressed") };
        ab.B_Sprites = new[] { Art(sprites, "button_b"), Art(sprites, "button_b_pressed") };
        ab.A_Button = Button(holder, "A_Button", ab.A_Sprites[0], new Vector2(0.5f * ButtonSize + 10, 0.5f * ButtonSize + 10), isA: true);
        ab.B_Button = Button(holder, "B_Button", ab.B_Sprites[0], new Vector2(1.5f * ButtonSize + 30, 0.5f * ButtonSize + 30), isA: false);
        controls.AddComponent<TouchControlsVisibility>();
    }

    private static GameObject Button(GameObject holder, string name, Sprite? sprite, Vector2 centre, bool isA)
    {
        var o = holder.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.AnchorMin = img.AnchorMax = Vector2.Zero;
        img.Pivot = new Vector2(0.5f, 0.5f);
        img.SizeDelta = new Vector2(ButtonSize, ButtonSize);
        img.AnchoredPosition = centre;
        img.Sprite = sprite;
        img.TouchOnly = true;
        var click = o.AddComponent<AB_ButtonClick>();
        click.AButton = isA;
        click.AB_ButtonMain = holder;
        return o;
    }

    private static Sprite? Art(SpriteLibrary sprites, string name) => sprites.TryGet(name, out var s) ? s : null;
}
