/*
 * Turns what the two networks report into loaded flags, fresh loads, fallbacks and rewards. The
 * load, show-failure and show-completion callbacks first compare the network with Primary and
 * treat any other as the backup. A primary load sets interstitialAd or rewardedAd, which the show
 * methods check before using that network; closing the ad clears the flag and requests the next
 * one. The backup has no such flags, so its ads are simply requested again by placement.
 */
using System.Globalization;

namespace Hopscape.Game.Services;

// What the networks report back: initialisation, loads, shows, failures and completed rewarded ads.
public sealed partial class AdsManager
{
    public void OnInitializationComplete(IAdNetwork network)
    {
        if (network == Backup) Engine.Log.Info("Backup ads initialization complete.");
    }

    public void OnInitializationFailed(IAdNetwork network, string error, string message) =>
        Engine.Log.Info($"Backup ads initialization failed: {error} - {message}");

    public void OnAdLoaded(IAdNetwork network, AdKind kind, string unit)
    {
        // Backup loads leave no trace here, since the backup show methods do not consult a flag.
        if (network != Primary) return;
        string response = $"{network.Name} network, unit {unit}";
        if (kind == AdKind.Interstitial)
        {
            Engine.Log.Info("Interstitial ad loaded with response : " + response);
            interstitialAd = true;
        }
        else if (kind == AdKind.Rewarded)
        {
            Engine.Log.Info("Rewarded ad loaded with response : " + response);
            rewardedAd = true;
        }
    }

    public void OnAdFailedToLoad(IAdNetwork network, AdKind kind, string unit, string error, string message)
    {
        if (network == Primary)
        {
            // Only logged: LoadPrimary cleared the flag before the request, so it stays false and
            // the next full-screen show turns to the backup.
            if (kind == AdKind.Interstitial) Engine.Log.Error("interstitial ad failed to load an ad with error : " + error + " " + message);
            else if (kind == AdKind.Rewarded) Engine.Log.Error("Rewarded ad failed to load an ad with error : " + error + " " + message);
            else Engine.Log.Error("banner ad failed to load with error : " + error + " " + message);
            return;
        }
        Engine.Log.Info("Error loading Ad Unit: " + unit + " - " + error + " - " + message);
        // The placement comes from the settings fields by kind, not from the reported unit.
        if (kind == AdKind.Banner) Backup!.Load(AdKind.Banner, bannerPlacementId);
        else LoadBackup(kind, kind == AdKind.Interstitial ? interstitialPlacementId : rewardPlacementId);
    }

    public void OnAdShowFailed(IAdNetwork network, AdKind kind, string unit, string error, string message)
    {
        if (network == Primary)
        {
            if (kind == AdKind.Interstitial)
            {
                Engine.Log.Error("Interstitial ad failed to open full screen content with error : " + error + " " + message);
                // interstitialAd is still true when a loaded ad fails to open, so this load first
                // destroys that ad and clears the flag. The backup then fills the slot the player
                // was due.
                LoadPrimaryInterstitial();
                ShowBackupInterstitial();
            }
            else if (kind == AdKind.Rewarded)
            {
                Engine.Log.Error("Rewarded ad failed to open full screen content with error : " + error + " " + message);
                LoadPrimaryRewarded();
                ShowBackupRewarded();
            }
            else Engine.Log.Info("Banner view could not be shown: " + error + " " + message);
            return;
        }
        Engine.Log.Info("Error showing Ad Unit " + unit + ": " + error + " - " + message);
        // Shown directly, and only when ready: ShowPrimaryRewarded would turn back to the backup
        // that has just failed. A failed backup interstitial has no further fallback.
        if (kind == AdKind.Rewarded && PrimaryRewardedReady) Primary!.Show(AdKind.Rewarded, Unit(rewardID));
    }

    public void OnAdShowStarted(IAdNetwork network, AdKind kind, string unit) { }

    public void OnAdShowClicked(IAdNetwork network, AdKind kind, string unit) { }

    public void OnAdShowCompleted(IAdNetwork network, AdKind kind, string unit, ShowCompletionState state)
    {
        if (network == Primary)
        {
            if (kind == AdKind.Interstitial)
            {
                Engine.Log.Info("Interstitial Ad full screen content closed.");
                // Cleared before the load, so LoadPrimary skips its destroy step for an ad that
                // has already closed.
                interstitialAd = false;
                LoadPrimaryInterstitial();
            }
            else if (kind == AdKind.Rewarded)
            {
                rewardedAd = false;
                if (state == ShowCompletionState.Completed)
                {
                    Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", NetworkRewardType, 1));
                    // The grant follows RewardType, set by ShowRewardedAd before the ad was shown;
                    // the type and amount logged above do not affect it. A skipped ad clears the
                    // flag and reloads without granting.
                    DoneRewardAds();
                }
                Engine.Log.Info("Rewarded Ad full screen content closed.");
                LoadPrimaryRewarded();
            }
            return;
        }
        if (kind == AdKind.Interstitial) LoadBackup(kind, interstitialPlacementId);
        else if (kind == AdKind.Rewarded)
        {
            if (state == ShowCompletionState.Completed)
            {
                Engine.Log.Info("Backup rewarded ad completed: the reward is granted.");
                DoneRewardAds();
            }
            // Reloaded after a skip too: otherwise one skipped video would leave the backup network without any.
            LoadBackup(kind, rewardPlacementId);
        }
    }
}
