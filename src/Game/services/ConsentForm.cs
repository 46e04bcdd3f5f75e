/*
 * Builds the consent dialog in code and reports a single answer to whoever opened it. Create
 * assembles a canvas with a dimmed backdrop, a panel of text and two buttons, and keeps the
 * caller's callback on the component. Each button passes its ConsentInfo constant to Answer, which
 * removes the dialog and then runs that callback. Storing the choice is left to the callback, as
 * ConsentInfo does when it opens the form.
 */
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using static Hopscape.Game.Interface.UiKit;

namespace Hopscape.Game.Services;

/// <summary>The consent form of our own: the cookies notice's words and the two answers, asked once before the first ads.</summary>
public sealed class ConsentForm : Component
{
    public const string PersonalisedText = "Personalised ads";
    public const string NonPersonalisedText = "Non-personalised ads";
    /// <summary>The form's name in the run report's list of screens.</summary>
    public const string ScreenName = "ConsentGUI";

    public GameObject? personalisedButton;
    public GameObject? nonPersonalisedButton;
    /// <summary>
    /// Doubles as the "still open" flag: set by Create, and null once an answer has been taken.
    /// </summary>
    private Action<string>? answered;

    public static ConsentForm Create(GameEngine engine, Action<string> answered)
    {
        var root = engine.CreateObject("ConsentForm");
        var canvas = root.AddComponent<Canvas>();
        canvas.Stretch();
        // Comes to 1010, above full-screen house ads (1000) and banners (900), so neither covers
        // the question.
        canvas.SortingOrder = HouseAdView.FullScreenOrder + 10;
        var backdrop = root.CreateChild("Backdrop").AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Color = Dim;
        var form = root.AddComponent<ConsentForm>();
        form.answered = answered;

        var box = root.CreateChild("Panel");
        var img = box.AddComponent<Image>();
        img.Sprite = Art(engine, "panel");
        // White leaves the sprite's own colours untinted; without the art, a plain panel colour is
        // used instead.
        img.Color = img.Sprite != null ? Color.White : Panel;
        Place(img, Centre, Vector2.Zero, new Vector2(620, 360));
        Text(box, "Title", "Your ads, your choice", 40, new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(560, 36), Ink);
        Text(box, "Message", StaticStrings.cookiesDialogMessage, 20, Centre, new Vector2(0, 22), new Vector2(540, 140), Ink);
        Text(box, "Question", "Which ads may the game show you?", 20, Centre, new Vector2(0, -72), new Vector2(540, 22), Ink);
        // The strings passed here must stay the two that ConsentInfo accepts as valid, or the
        // stored answer would not count and the form would be required again.
        form.personalisedButton = Answer(engine, box, "PersonalisedButton", PersonalisedText, new Vector2(-140, -128), () => form.Answer(ConsentInfo.Personalised));
        form.nonPersonalisedButton = Answer(engine, box, "NonPersonalisedButton", NonPersonalisedText, new Vector2(140, -128), () => form.Answer(ConsentInfo.NonPersonalised));
        // Keys and pad: the choice that shares the least is focused first; there is no way back, only an answer.
        root.AddComponent<FocusScope>().DefaultButton = form.nonPersonalisedButton.GetComponent<Button>();
        return form;
    }

    private static GameObject Answer(GameEngine engine, GameObject parent, string name, string caption, Vector2 at, Action click)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "button_wide");
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        // At 270 wide, with centres 280 apart (-140 and 140), the two buttons keep a gap of 10.
        Place(img, Centre, at, new Vector2(270, 50));
        o.AddComponent<Button>().OnClick = click;
        var label = Text(o, "Caption", caption, 20, Centre, Vector2.Zero, new Vector2(260, 22));
        label.GetComponent<Label>()!.Wrap = false;
        return o;
    }

    /// <summary>
    /// Takes the first answer only; later calls do nothing.
    /// </summary>
    public void Answer(string choice)
    {
        if (answered == null) return;
        var done = answered;
        // Cleared before the callback runs, so a second press or a call from inside the callback
        // cannot report twice.
        answered = null;
        Destroy(GameObject);
        done(choice);
    }
}
