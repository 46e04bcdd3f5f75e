using Hopscape.Engine;
using Hopscape.Engine.Storage;

namespace Hopscape.Game.Services;

/// <summary>
/// The player's answer about personalised ads, kept in the settings store. Consent is required until the
/// player has answered once; a child-directed game never asks and shows non-personalised ads only.
/// </summary>
public sealed class ConsentInfo
{
    public const string Key = "hs_ads_consent";
    public const string Personalised = "personalised";
    public const string NonPersonalised = "non-personalised";

    private readonly GameEngine engine;
    private bool underAgeOfConsent;
    private ConsentForm? form;

    public ConsentInfo(GameEngine engine) => this.engine = engine;

    private SettingsStore Store => engine.Prefs;

    public string Choice => Store.GetString(Key);
    private bool HasValidChoice => Choice is Personalised or NonPersonalised;

    /// <summary>Ads may be requested once the player has answered, or at once for a child-directed game.</summary>
    public bool CanRequestAds => underAgeOfConsent || HasValidChoice;
    public bool IsFormRequired => !underAgeOfConsent && !HasValidChoice;
    public bool PersonalisedAllowed => !underAgeOfConsent && Choice == Personalised;

    /// <summary>Reads what is stored; a stored answer that is neither choice is an error (the callback's text).</summary>
    public void UpdateInfo(bool underAgeOfConsent, Action<string?> onUpdated)
    {
        this.underAgeOfConsent = underAgeOfConsent;
        string stored = Choice;
        onUpdated(stored.Length == 0 || HasValidChoice ? null : $"the stored consent answer \"{stored}\" is neither choice");
    }

    /// <summary>Shows the consent form when an answer is still needed; the callback gets an error text or null once it is dismissed.</summary>
    public void LoadAndShowFormIfRequired(Action<string?> onDismissed)
    {
        if (!IsFormRequired)
        {
            onDismissed(null);
            return;
        }
        if (form != null && !form.IsDestroyed)
        {
            onDismissed("the consent form is already on the screen");
            return;
        }
        form = ConsentForm.Create(engine, choice =>
        {
            Store.SetString(Key, choice);
            engine.Log.Info($"consent: the player chose {choice} ads");
            form = null;
            onDismissed(null);
        });
    }

    /// <summary>The consent form on the screen, if any.</summary>
    public ConsentForm? Form => form;
}
