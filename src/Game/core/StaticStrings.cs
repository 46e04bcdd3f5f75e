namespace Hopscape.Game.Core;

/// <summary>
/// Tuning numbers, texts shown to the player and the names of the stored keys that more than one
/// piece of the game needs. Read-only fields rather than consts, so a switch such as
/// <see cref="UnlockAllLevels"/> can be tested without dead-code warnings at the call sites.
/// </summary>
public static class StaticStrings
{
    public static readonly float UI_Alpha = 0.5f;
    public static readonly int ProtectLoops = 16;
    public static readonly bool EnableOnScreenControls = true;
    public static readonly int TargetFrameRate = 60;
    /// <summary>Time units for one level; one unit passes every half second.</summary>
    public static readonly int TimeForLevel = 400;
    public static readonly int PlayHurryUpSoundWhenTime = 50;
    public static readonly bool EnableRateDialog = true;
    public static readonly int ShowRateDialogEvery = 5;
    public static readonly int LevelsCount = 130;
    public static readonly bool UnlockAllLevels = false;
    public static readonly int StorePriceCoinsRewardForWatchVideo = 50;
    public static readonly int StorePriceStrawberry = 100;
    public static readonly int StorePriceLollipop = 200;
    public static readonly int StorePriceShowHidden = 200;
    public static readonly int StorePriceShield = 250;

    public static readonly string getReadyText = "Get Ready!\nLevel";
    public static readonly string loadingText = "Loading...";
    public static readonly string pauseText = "PAUSED";
    public static readonly string timeoutText = "TIMEOUT";
    public static readonly string gameOverText = "YOU DIED!";
    public static readonly string levelCompleteText = "LEVEL COMPLETE";
    public static readonly string gameFinishedText = "GAME FINISHED";
    public static readonly string scoreLevelCompleteText = "Score:";
    public static readonly string highscoreText = "HIGHSCORE:";
    public static readonly string newHighscoreText = "NEW HIGHSCORE!";
    public static readonly string scoreText = "Score:";
    public static readonly string timeText = "Time:";
    public static readonly string coinsText = "Coins:";
    public static readonly string hurryUpText = "Hurry Up!";
    public static readonly string StoreCoinsText = "Coins";
    public static readonly string StorePriceWatchVideo = "Watch Video";
    public static readonly string StorePriceStrawberryText = "Power";
    public static readonly string StorePriceLollipopText = "Bomb";
    public static readonly string StorePriceShowHiddenText = "Show hidden blocks";
    public static readonly string purchaseCompleteText = "Purchase complete!";
    // The misspelling is the text players have always seen; keep it.
    public static readonly string purchaseFailedText = "Not enought coins!";
    public static readonly string RateDialogText = "Do you like this game?\nPlease rate it 5 stars :-)";
    public static readonly string RateDialogOkText = "OK";
    public static readonly string RateDialogLaterText = "Later";
    public static readonly string RateDialogNeverText = "Never";
    public static readonly string cookiesDialogTitle = "Cookies";
    public static readonly string cookiesDialogMessage = "We use device IDs to personalize content and ads to offer functionality and analyze social media movement. Such identifiers and other information from your device we provide to social, advertising and analytical partners.";
    public static readonly string cookiesReadMoreButton = "Read more";
    public static readonly string cookiesOkButton = "OK";
    public static readonly string cookiesPolicyUrl = "https://hopscape.games/intl/pl/policies/privacy/partners/";
    public static readonly bool showCookiesDialog = true;

    public static readonly string PrefsCoins = "COINS";
    /// <summary>Joined with a level number: "POINTS7".</summary>
    public static readonly string PrefsPoints = "POINTS";
    /// <summary>Joined with a level number: "STARS7".</summary>
    public static readonly string PrefsStars = "STARS";
    /// <summary>Joined with a level number: "UNLOCKED_LEVELS7".</summary>
    public static readonly string PrefsUnlockedLevels = "UNLOCKED_LEVELS";
    public static readonly string PrefsPlayerState = "PLAYER_STATE";
    public static readonly string PrefsMaxUnlockedLvl = "MAX_UNLOCKED_LVL";
    public static readonly string PrefsPlayerSoundEnabled = "SOUND_ENABLED";
    public static readonly string PrefsRateDialog = "RATE_DIALOG_SHOW_COUNT";
    public static readonly string PrefsRateWasDone = "RATE_WAS_DONE";
    public static readonly string PrefsCookiesDialogDisplayed = "COOKIES_DISPLAYED";
}
