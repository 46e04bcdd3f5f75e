using System.Globalization;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Services;

// What the game asks of the service: paced interstitials, rewarded ads and the rewards they grant.
public sealed partial class AdsManager
{
    public void ShowInterstitial()
    {
        if (!AdsOn || !Paced(ref mAdCount)) return;
        ShowPrimaryInterstitial();
    }

    public void ShowInterstitialHome()
    {
        if (!AdsOn || !Paced(ref adCountHome)) return;
        ShowPrimaryInterstitial();
    }

    public void ShowInterstitialPause()
    {
        if (!AdsOn || !Paced(ref adCountPause)) return;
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
        if (!AdsOn) return;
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
}
