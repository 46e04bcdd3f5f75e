/*
 * Loads, shows and hides the ads of both networks. Primary ads are addressed through Unit, which
 * puts the decoded publisher prefix before the configured id, while backup placements are passed
 * as they are. Full-screen primary ads are shown only when ready, otherwise the backup is asked.
 * Loading and showing need both networks to exist, so callers check AdsEnabled or AdsOn first;
 * hiding tolerates their absence.
 */
namespace Hopscape.Game.Services;

// Loading and showing the banner, interstitial and rewarded ads of the primary and the backup network.
public sealed partial class AdsManager
{
    private void LoadPrimaryBanner()
    {
        // bannerView records that a view was created, not that an ad has arrived; later loads
        // reuse the view.
        if (!bannerView) CreateBannerView();
        Engine.Log.Info("Loading banner ad.");
        Primary!.Load(AdKind.Banner, Unit(bannerID));
        // A banner is always loaded hidden.
        Primary.Hide(AdKind.Banner);
    }

    private void CreateBannerView()
    {
        Engine.Log.Info("Creating banner view");
        if (bannerView)
        {
            Engine.Log.Info("Destroying banner view.");
            Primary!.Destroy(AdKind.Banner);
            bannerView = false;
        }
        bannerView = true;
    }

    public void HidePrimaryBanner()
    {
        if (!bannerView) return;
        Engine.Log.Info("Hiding banner view.");
        Primary?.Hide(AdKind.Banner);
    }

    public void ShowPrimaryBanner()
    {
        if (!AdsOn) return;
        if (!bannerView)
        {
            // With no primary view to show, the backup banner takes its place.
            Backup!.Show(AdKind.Banner, bannerPlacementId);
            return;
        }
        Engine.Log.Info("Showing banner view.");
        Primary!.Show(AdKind.Banner, Unit(bannerID));
    }

    public void ShowBanner() => ShowPrimaryBanner();

    public void HideBanner()
    {
        HidePrimaryBanner();
        // Both are hidden because ShowPrimaryBanner may have shown either one.
        Backup?.Hide(AdKind.Banner);
    }


    private void LoadPrimaryInterstitial() => LoadPrimary(AdKind.Interstitial, ref interstitialAd, interstitialID);

    /// <summary>A full-screen ad of the primary network; one loaded before is let go first.</summary>
    private void LoadPrimary(AdKind kind, ref bool loaded, string id)
    {
        // The flag is passed by reference, so the caller's field drops to false before the request
        // and turns true again only in OnAdLoaded.
        if (loaded)
        {
            Primary!.Destroy(kind);
            loaded = false;
        }
        Engine.Log.Info($"Loading the {kind.ToString().ToLowerInvariant()} ad.");
        Primary!.Load(kind, Unit(id));
    }

    private void ShowPrimaryInterstitial()
    {
        // Both the flag and the network's own state must agree before the ad is shown.
        if (interstitialAd && Primary!.IsLoaded(AdKind.Interstitial))
        {
            Engine.Log.Info("Showing interstitial ad.");
            Primary.Show(AdKind.Interstitial, Unit(interstitialID));
        }
        else
        {
            Engine.Log.Error("Interstitial ad is not ready yet.");
            ShowBackupInterstitial();
        }
    }

    private void LoadPrimaryRewarded() => LoadPrimary(AdKind.Rewarded, ref rewardedAd, rewardID);

    private bool PrimaryRewardedReady => rewardedAd && Primary!.IsLoaded(AdKind.Rewarded);

    private void ShowPrimaryRewarded()
    {
        if (PrimaryRewardedReady) Primary!.Show(AdKind.Rewarded, Unit(rewardID));
        else ShowBackupRewarded();
    }


    private void LoadBackup(AdKind kind, string placement)
    {
        Engine.Log.Info("Loading Ad: " + placement);
        Backup!.Load(kind, placement);
    }

    private void ShowBackupInterstitial()
    {
        if (!AdsOn) return;
        Engine.Log.Info("Showing Ad: " + interstitialPlacementId);
        Backup!.Show(AdKind.Interstitial, interstitialPlacementId);
    }

    /// <summary>
    /// Readiness is not checked here. If the show is reported as failed, OnAdShowFailed tries the
    /// primary, but only if PrimaryRewardedReady holds, so with neither ready the attempt ends
    /// there.
    /// </summary>
    private void ShowBackupRewarded() => Backup!.Show(AdKind.Rewarded, rewardPlacementId);
}
