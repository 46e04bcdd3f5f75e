using System.Text;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Services;

/// <summary>
/// The advertising service for the whole process: asks for consent, initialises the primary and backup
/// networks, keeps one banner, interstitial and rewarded ad loaded on each, shows them on request (paced
/// interstitials, rewarded ads alternating between the networks, each falling back to the other) and grants
/// the reward of a rewarded ad that ran to its end. Its initialisation moves the start scene on to the menu.
/// </summary>
public sealed partial class AdsManager : Component, IAdListener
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
    /// <summary>
    /// Ads are shown only once the networks were initialised: a run whose consent was never given, or was
    /// refused, keeps the networks silent rather than asking them for ads they never loaded.
    /// </summary>
    public bool AdsOn => AdsEnabled && isInitialized == true;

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
}
