using System.Globalization;
using System.Text;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Services;

/// <summary>
/// The advertising service for the whole process: asks for consent, initialises the primary and backup
/// networks, keeps one banner, interstitial and rewarded ad loaded on each, shows them on request (paced
/// interstitials, rewarded ads alternating between the networks, each falling back to the other) and grants
/// the reward of a rewarded ad that ran to its end. Its initialisation moves the start scene on to the menu.
/// </summary>
public sealed class AdsManager : Component, IAdListener
{
    public const string ObjectName = GameMenusController.AdvertisingServiceObject;
    /// <summary>Seconds between the initialisation and the menu.</summary>
    public const float MenuDelay = 2f;
    public const string RewardAddCoin = "AddCoin", RewardUnlockLevel = "UnlockLevel", RewardRespawn = "Respawn";
    /// <summary>What the primary network says it paid; the game grants by <see cref="RewardType"/>.</summary>
    public const string NetworkRewardType = "reward";

    public static AdsManager? instance;
    public static bool? isInitialized;
    public static int mAdCount;
    public static int adCountHome;
    public static int adCountPause;
    public static int typeRwd;
    /// <summary>The encoded publisher prefix that <see cref="ID"/> decodes, from the publisher settings.</summary>
    private static string encodedPrefix = "";

    public bool childDirectedApp;
    public string bannerID = "";
    public string interstitialID = "";
    public string rewardID = "";
    public string backupGameID = "";
    public bool testMode;
    // Placements, like the accounts, come from the publisher settings only.
    public string bannerPlacementId = "";
    public string interstitialPlacementId = "";
    public string rewardPlacementId = "";
    public string RewardType = "";
    /// <summary>False in a run started straight in a level: no form is shown and no scene is changed.</summary>
    public bool startsMenu = true;

    // The primary network's handles: a banner view and the loaded, not yet shown full-screen ads.
    private bool bannerView, interstitialAd, rewardedAd;
    private bool movingOn;

    public IAdNetwork? Primary { get; private set; }
    public IAdNetwork? Backup { get; private set; }
    public ConsentInfo? Consent { get; private set; }
    public bool AdsEnabled => Primary != null && Backup != null;

    public static AdsManager? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    /// <summary>Forgets the process-wide state (a test's fresh process).</summary>
    public static void ResetStatics()
    {
        instance = null;
        ResetCounters();
        encodedPrefix = "";
    }

    private static void ResetCounters()
    {
        isInitialized = null;
        mAdCount = adCountHome = adCountPause = typeRwd = 0;
    }

    /// <summary>The primary network's publisher prefix, decoded from the publisher settings each time.</summary>
    public static string ID() => Encoding.UTF8.GetString(Convert.FromBase64String(encodedPrefix));

    /// <summary>Takes the publisher's accounts; with the ads off (no readable settings) no network is made.</summary>
    public void Configure(PublisherSettings settings, IAdNetwork? primary = null, IAdNetwork? backup = null)
    {
        childDirectedApp = settings.ChildDirectedApp;
        Primary = Backup = null;
        if (!settings.AdsEnabled) return;
        encodedPrefix = settings.PrimaryPrefix;
        bannerID = settings.Primary.Banner;
        interstitialID = settings.Primary.Interstitial;
        rewardID = settings.Primary.Rewarded;
        backupGameID = settings.BackupGameId;
        testMode = settings.BackupTestMode;
        bannerPlacementId = settings.Backup.Banner;
        interstitialPlacementId = settings.Backup.Interstitial;
        rewardPlacementId = settings.Backup.Rewarded;
        Primary = primary ?? new HouseAdNetwork(Engine, "primary", HouseAdStyle.Primary, settings.Primary);
        Backup = backup ?? new HouseAdNetwork(Engine, "backup", HouseAdStyle.Backup, settings.Backup);
    }

    public override void OnCreate()
    {
        if (!LongLivedService.Claim(this, instance)) return;
        // A new game (a new engine) starts the process-wide consent, pacing and alternation state afresh.
        if (instance == null || instance.Engine != Engine) ResetCounters();
        instance = this;
        Consent = new ConsentInfo(Engine);
    }

    public override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        Primary?.Update(dt);
        Backup?.Update(dt);
    }

    // ---- consent and initialisation ----

    public void GatherConsent()
    {
        if (!AdsEnabled)
        {
            Engine.Log.Info("ads are off: no consent is asked and no ad is loaded");
            MoveOn();
            return;
        }
        var consent = Consent!;
        // A child-directed game gets no personalised ads and no form.
        if (childDirectedApp) SetPersonalised(false);
        consent.UpdateInfo(childDirectedApp, OnConsentInfoUpdated);
        if (consent.CanRequestAds) InitializeAds();
    }

    private void OnConsentInfoUpdated(string? error)
    {
        if (error != null)
        {
            InitializeAds();
            Engine.Log.Error("consent information could not be updated: " + error);
            return;
        }
        var consent = Consent!;
        // A run started in a level shows no form: with no answer yet it simply has no ads.
        if (!startsMenu && consent.IsFormRequired)
        {
            Engine.Log.Info("consent not given yet: no ads in this run");
            return;
        }
        consent.LoadAndShowFormIfRequired(formError =>
        {
            if (formError != null)
            {
                Engine.Log.Error("the consent form failed: " + formError);
                MoveOn();
            }
            else if (consent.CanRequestAds) InitializeAds();
            else MoveOn();
        });
    }

    private void InitializeAds()
    {
        if (isInitialized.HasValue) return;
        isInitialized = true;
        SetPersonalised(!childDirectedApp && Consent!.PersonalisedAllowed);
        Primary!.Initialize(bannerID, false, this);
        if (!Backup!.IsInitialized && Backup.IsSupported) Backup.Initialize(backupGameID, testMode, this);
        LoadAd();
        MoveOn();
    }

    /// <summary>Initialises both networks again without loading ads or changing scene.</summary>
    public void InitAd()
    {
        if (!AdsEnabled) return;
        Primary!.Initialize(bannerID, false, this);
        if (!Backup!.IsInitialized && Backup.IsSupported) Backup.Initialize(backupGameID, testMode, this);
    }

    private void SetPersonalised(bool on)
    {
        if (Primary is HouseAdNetwork p) p.Personalised = on;
        if (Backup is HouseAdNetwork b) b.Personalised = on;
    }

    /// <summary>Loads "MenuScene" two seconds on, once; also when consent failed or ads may not be shown, so the start scene never stays.</summary>
    private void MoveOn()
    {
        if (!startsMenu || movingOn) return;
        movingOn = true;
        StartRoutine(LoadMenuLater());
    }

    private IEnumerator<Wait> LoadMenuLater()
    {
        yield return Wait.ForRealSeconds(MenuDelay);
        Engine.Scenes.Load(GameMenusController.MenuSceneName);
    }

    public void LoadAd()
    {
        if (!AdsEnabled) return;
        LoadPrimaryBanner();
        LoadPrimaryInterstitial();
        LoadPrimaryRewarded();
        // The backup banner sits at the bottom centre, as the primary one does.
        Backup!.Load(AdKind.Banner, bannerPlacementId);
        LoadBackup(AdKind.Interstitial, interstitialPlacementId);
        LoadBackup(AdKind.Rewarded, rewardPlacementId);
    }

    private string Unit(string field) => ID() + field;

    // ---- primary banner ----

    private void LoadPrimaryBanner()
    {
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
        if (!AdsEnabled) return;
        if (!bannerView)
        {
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
        Backup?.Hide(AdKind.Banner);
    }

    // ---- primary interstitial and rewarded ----

    private void LoadPrimaryInterstitial()
    {
        if (interstitialAd)
        {
            Primary!.Destroy(AdKind.Interstitial);
            interstitialAd = false;
        }
        Engine.Log.Info("Loading the interstitial ad.");
        Primary!.Load(AdKind.Interstitial, Unit(interstitialID));
    }

    private void ShowPrimaryInterstitial()
    {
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

    private void LoadPrimaryRewarded()
    {
        if (rewardedAd)
        {
            Primary!.Destroy(AdKind.Rewarded);
            rewardedAd = false;
        }
        Engine.Log.Info("Loading the rewarded ad.");
        Primary!.Load(AdKind.Rewarded, Unit(rewardID));
    }

    private bool PrimaryRewardedReady => rewardedAd && Primary!.IsLoaded(AdKind.Rewarded);

    private void ShowPrimaryRewarded()
    {
        if (PrimaryRewardedReady) Primary!.Show(AdKind.Rewarded, Unit(rewardID));
        else ShowBackupRewarded();
    }

    // ---- backup network ----

    private void LoadBackup(AdKind kind, string placement)
    {
        Engine.Log.Info("Loading Ad: " + placement);
        Backup!.Load(kind, placement);
    }

    private void ShowBackupInterstitial()
    {
        if (!AdsEnabled) return;
        Engine.Log.Info("Showing Ad: " + interstitialPlacementId);
        Backup!.Show(AdKind.Interstitial, interstitialPlacementId);
    }

    private void ShowBackupRewarded() => Backup!.Show(AdKind.Rewarded, rewardPlacementId);

    // ---- what the game asks for ----

    public void ShowInterstitial()
    {
        if (!AdsEnabled || !Paced(ref mAdCount)) return;
        ShowPrimaryInterstitial();
    }

    public void ShowInterstitialHome()
    {
        if (!AdsEnabled || !Paced(ref adCountHome)) return;
        ShowPrimaryInterstitial();
    }

    public void ShowInterstitialPause()
    {
        if (!AdsEnabled || !Paced(ref adCountPause)) return;
        ShowBackupInterstitial();
    }

    /// <summary>The first call and every second one after it show: an odd counter skips once, an even one shows.</summary>
    private static bool Paced(ref int counter)
    {
        if (counter % 2 != 0)
        {
            counter++;
            return false;
        }
        counter = 1;
        return true;
    }

    public void ShowRewardedAd(string rewardtype)
    {
        if (!AdsEnabled) return;
        RewardType = rewardtype;
        if (typeRwd != 0)
        {
            ShowBackupRewarded();
            typeRwd = 0;
        }
        else
        {
            ShowPrimaryRewarded();
            typeRwd = 1;
        }
    }

    /// <summary>Grants the reward of a rewarded ad that ran to its end, by <see cref="RewardType"/>.</summary>
    public void DoneRewardAds()
    {
        var prefs = new Prefs(Engine.Prefs);
        switch (RewardType)
        {
            case RewardAddCoin:
            {
                var gm = GameManager.Instance;
                gm.coins += StaticStrings.StorePriceCoinsRewardForWatchVideo;
                prefs.Coins = gm.coins;
                try
                {
                    string coins = gm.coins.ToString(CultureInfo.InvariantCulture);
                    SetLabel(gm.gameCoinsObject, StaticStrings.coinsText + "\n" + coins);
                    SetLabel(gm.storeCoinsObject, StaticStrings.coinsText + " " + coins);
                }
                catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException)
                {
                    Engine.Log.Info("the coin labels could not be updated: " + ex.Message);
                }
                break;
            }
            case RewardUnlockLevel:
            {
                int max = prefs.MaxUnlockedLevel;
                int level = max < 2 ? 2 : max + 1;
                if (level > StaticStrings.LevelsCount) break;
                prefs.MaxUnlockedLevel = level;
                prefs.UnlockLevel(level);
                Engine.Scenes.Reload();
                prefs.UnlockLevelFlag = 1;
                break;
            }
        }
    }

    /// <summary>A label that is gone is a failure to report, not to skip: the coins are granted either way.</summary>
    private static void SetLabel(GameObject? o, string text)
    {
        if (o == null || o.IsDestroyed) throw new InvalidOperationException("a coin label no longer exists");
        LabelText.Set(o, text);
    }

    // ---- what the networks report ----

    public void OnInitializationComplete(IAdNetwork network)
    {
        if (network == Backup) Engine.Log.Info("Backup ads initialization complete.");
    }

    public void OnInitializationFailed(IAdNetwork network, string error, string message) =>
        Engine.Log.Info($"Backup ads initialization failed: {error} - {message}");

    public void OnAdLoaded(IAdNetwork network, AdKind kind, string unit)
    {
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
            if (kind == AdKind.Interstitial) Engine.Log.Error("interstitial ad failed to load an ad with error : " + error + " " + message);
            else if (kind == AdKind.Rewarded) Engine.Log.Error("Rewarded ad failed to load an ad with error : " + error + " " + message);
            else Engine.Log.Error("banner ad failed to load with error : " + error + " " + message);
            return;
        }
        Engine.Log.Info("Error loading Ad Unit: " + unit + " - " + error + " - " + message);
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
                interstitialAd = false;
                LoadPrimaryInterstitial();
            }
            else if (kind == AdKind.Rewarded)
            {
                rewardedAd = false;
                if (state == ShowCompletionState.Completed)
                {
                    Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", NetworkRewardType, 1));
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
