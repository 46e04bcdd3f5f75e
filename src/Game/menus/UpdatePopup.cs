using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Services;

namespace Hopscape.Game.Menus;

/// <summary>
/// The menu's update dialog: shows the notice the update service remembered, every time the menu is
/// entered, until the player updates or (when the publisher allows it) chooses "later".
/// </summary>
public sealed class UpdatePopup : Component
{
    public const string NoSkip = "yes";

    public static UpdatePopup? instance;

    public Label? title;
    public Label? content;
    public GameObject? panelupdate;
    public GameObject? ButtonLater;
    public int appVerOnData;
    public string? appUrlData;
    public string? noSkipData;

    public override void OnCreate()
    {
        instance = this;
        var app = AppManager.Instance;
        if (app == null) return;
        appVerOnData = app.AppVerOnData();
        if (title != null) title.Text = app.TitleData() ?? "";
        if (content != null) content.Text = app.ContentData() ?? "";
        appUrlData = app.AppUrlData();
        noSkipData = app.NoSkipData();
    }

    public override void OnStart()
    {
        if ((AppManager.VersionNumber(Engine.Platform.Version) ?? 0) < appVerOnData) UpdateVs();
    }

    public void UpdateVs()
    {
        if (panelupdate == null) return;
        if (noSkipData == NoSkip) ButtonLater?.SetActive(false);
        panelupdate.SetActive(true);
        var ads = AdsManager.Instance;
        if (ads != null)
        {
            ads.HidePrimaryBanner();
            ads.Backup?.Hide(AdKind.Banner);
        }
    }

    public void OnClicLater()
    {
        panelupdate?.SetActive(false);
        AdsManager.Instance?.ShowPrimaryBanner();
    }

    /// <summary>Opens the notice's address, only an http or https one; with "noskip" the dialog stays up.</summary>
    public void OnClicUpDate()
    {
        if (noSkipData != NoSkip) OnClicLater();
        if (PublisherSettings.IsWebAddress(appUrlData)) Engine.Platform.OpenUrl(appUrlData!);
        else Engine.Log.Error($"update notice: refused to open \"{appUrlData}\": only http and https addresses are opened");
    }

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
