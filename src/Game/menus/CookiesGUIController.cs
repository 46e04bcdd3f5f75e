using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Menus;

/// <summary>
/// The cookies notice on the menu. OK dismisses it for good on this install; the menu's layout only shows
/// it while that has not happened.
/// </summary>
public sealed class CookiesGUIController : Component
{
    public GameObject? TitleText;
    public GameObject? messageText;
    public GameObject? okButton;
    public GameObject? readmoreButton;
    public GameObject? gui;

    private bool textsSet;

    public override void OnEnable()
    {
        if (textsSet) return;
        textsSet = true;
        LabelText.Set(TitleText, StaticStrings.cookiesDialogTitle);
        LabelText.Set(messageText, StaticStrings.cookiesDialogMessage);
        DialogsLayout.SetCaption(okButton, StaticStrings.cookiesOkButton);
        DialogsLayout.SetCaption(readmoreButton, StaticStrings.cookiesReadMoreButton);
    }

    public void CloseDialog() => Dismiss();

    /// <summary>Opens the policy page. The notice stays up: on the desktop the browser opens beside the game, and
    /// the player still has to answer it (or learns on screen that no browser opened).</summary>
    public void OpenBrowserAndReadMore()
    {
        if (!Engine.Platform.OpenUrl(StaticStrings.cookiesPolicyUrl))
            Engine.FindComponent<StartGame>()?.ShowToast(RateGUIController.NoBrowserText);
    }

    /// <summary>True once the player has answered the notice on this install.</summary>
    public static bool WasDisplayed(Hopscape.Engine.Storage.SettingsStore store) =>
        store.GetInt(StaticStrings.PrefsCookiesDialogDisplayed) != 0;

    private void Dismiss()
    {
        gui?.SetActive(false);
        Engine.Prefs.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1);
    }
}
