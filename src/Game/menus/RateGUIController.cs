using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Services;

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

    /// <summary>Opens the game's web page; the rating counts as done only when the desktop really took the link.</summary>
    public void OpenStore()
    {
        if (OpenStorePage(Engine)) Store.RateWasDone = true;
        else GameManager.Instance.gameMenusController?.ShowToast(NoBrowserText);
        gui?.SetActive(false);
    }

    /// <summary>Told on screen when a link could not be handed to a browser (the log says why).</summary>
    public const string NoBrowserText = "Could not open a browser";

    public void LaterShow() => gui?.SetActive(false);

    public void NeverShow()
    {
        gui?.SetActive(false);
        Store.RateWasDone = true;
    }

    /// <summary>
    /// The desktop has no application store to take a "market:" link, so rating goes to the game's https page
    /// from the publisher settings. False (with a log line) when there is none or no browser opened it.
    /// </summary>
    public static bool OpenStorePage(Hopscape.Engine.GameEngine engine)
    {
        string url = PublisherSettings.Load(engine).StorePageUrl;
        if (!PublisherSettings.IsWebAddress(url))
        {
            engine.Log.Error($"the publisher settings name no http or https store page (storePageUrl \"{url}\"): nothing to open for rating");
            return false;
        }
        return engine.Platform.OpenUrl(url);
    }
}
