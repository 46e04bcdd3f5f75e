using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Menus;

/// <summary>
/// The rate dialog over the level-finish screen. Going to the store or declining for good both stop it
/// from coming back; "Later" leaves that to the level-finish counter.
/// </summary>
public sealed class RateGUIController : Component
{
    public GameObject? text;
    public GameObject? okButton;
    public GameObject? laterButton;
    public GameObject? neverButton;
    public GameObject? gui;

    private bool textsSet;
    private Prefs? prefs;
    private Prefs Store => prefs ??= new Prefs(Engine.Prefs);

    public override void OnEnable()
    {
        if (textsSet) return;
        textsSet = true;
        LabelText.Set(text, StaticStrings.RateDialogText);
        DialogsLayout.SetCaption(okButton, StaticStrings.RateDialogOkText);
        DialogsLayout.SetCaption(laterButton, StaticStrings.RateDialogLaterText);
        DialogsLayout.SetCaption(neverButton, StaticStrings.RateDialogNeverText);
    }

    public void OpenStore()
    {
        // Stored first: even if no opener can take the link, the player has said yes and is not asked again.
        Store.RateWasDone = true;
        Engine.Platform.OpenUrl(StoreUrl(Engine.Platform.Identifier));
        gui?.SetActive(false);
    }

    public void LaterShow() => gui?.SetActive(false);

    public void NeverShow()
    {
        gui?.SetActive(false);
        Store.RateWasDone = true;
    }

    public static string StoreUrl(string identifier) => "market://details?id=" + identifier;
}
