using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using static Hopscape.Game.Interface.UiKit;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Menus;

/// <summary>
/// The rate dialog's buttons on the game scene's "RateGUI" screen and the whole "CookiesGUI" panel of
/// the menu, each on the 800 x 480 canvas with its controller on the screen object itself.
/// Button captions start empty: the controllers write every text when the dialog is first shown.
/// </summary>
public static class DialogsLayout
{
    private static readonly Vector2 DialogButton = new(120, 46);

    /// <summary>
    /// Completes a rate screen that already holds a "Panel" with the question's "Text": adds the three
    /// buttons under the question and the controller that answers them.
    /// </summary>
    public static RateGUIController FillRate(GameEngine engine, GameObject screen, float buttonsY = -55)
    {
        var box = screen.FindChild("Panel") ?? Box(engine, screen, new Vector2(460, 220));
        var rate = screen.AddComponent<RateGUIController>();
        rate.gui = screen;
        rate.text = box.FindChild("Text") ?? Text(box, "Text", "", 20, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(430, 70), Ink);
        rate.okButton = Bound(engine, box, "OkButton", new Vector2(-135, buttonsY), screen, nameof(RateGUIController.OpenStore), null);
        rate.laterButton = Bound(engine, box, "LaterButton", new Vector2(0, buttonsY), screen, nameof(RateGUIController.LaterShow), null);
        rate.neverButton = Bound(engine, box, "NeverButton", new Vector2(135, buttonsY), screen, nameof(RateGUIController.NeverShow), null);
        return rate;
    }

    /// <summary>
    /// Builds the cookies notice under the menu's canvas. It opens with the menu until the player has
    /// answered it once on this install; the menu's sounds object, when given, clicks on each press.
    /// </summary>
    public static GameObject BuildCookies(GameEngine engine, GameObject root, GameObject? sounds)
    {
        var screen = root.CreateChild("CookiesGUI");
        var backdrop = screen.AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Color = Dim;
        // Modal: presses on the dimmed part must not reach the menu below.
        backdrop.RaycastTarget = true;
        var box = Box(engine, screen, new Vector2(560, 300));
        // Raised, so a toast along the bottom (no browser for "Read more") stays clear of the panel.
        box.GetComponent<Image>()!.AnchoredPosition = new Vector2(0, 20);
        var cookies = screen.AddComponent<CookiesGUIController>();
        cookies.gui = screen;
        cookies.TitleText = Text(box, "TitleText", "", 40, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(500, 40), Ink);
        cookies.messageText = Text(box, "MessageText", "", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(450, 170), Ink);
        cookies.okButton = Bound(engine, box, "OkButton", new Vector2(-90, -105), screen, nameof(CookiesGUIController.CloseDialog), sounds);
        cookies.readmoreButton = Bound(engine, box, "ReadMoreButton", new Vector2(90, -105), screen, nameof(CookiesGUIController.OpenBrowserAndReadMore), sounds, new Vector2(150, 46));
        screen.SetActive(StaticStrings.showCookiesDialog && !CookiesGUIController.WasDisplayed(engine.Prefs));
        return screen;
    }

    /// <summary>Writes the caption of a dialog button (its child "Caption" label, or its own).</summary>
    public static void SetCaption(GameObject? button, string text)
    {
        if (button == null || button.IsDestroyed) return;
        LabelText.Set(button.FindChild("Caption") ?? button, text);
    }

    private static GameObject Box(GameEngine engine, GameObject parent, Vector2 size)
    {
        var o = parent.CreateChild("Panel");
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "panel");
        img.Color = img.Sprite != null ? Color.White : Panel;
        Place(img, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return o;
    }

    private static GameObject Bound(GameEngine engine, GameObject parent, string name, Vector2 position, GameObject target, string operation, GameObject? sounds, Vector2? size = null)
    {
        var rect = size ?? DialogButton;
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "button_wide");
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, new Vector2(0.5f, 0.5f), position, rect);
        var button = o.AddComponent<Button>();
        button.Bind(target, operation);
        if (sounds != null) button.Bind(sounds, nameof(SoundsManager.PlayButtonClick));
        var caption = Text(o, "Caption", "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, rect);
        caption.GetComponent<Label>()!.Wrap = false;
        return o;
    }
}
