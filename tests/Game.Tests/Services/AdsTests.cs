/*
 * Tests advertising from the first consent question to the paid reward, stepping a GameHarness
 * frame by frame and reading the result from AdsManager, the two networks, the stored preferences
 * and the log. Boot stores a consent answer, starts the start scene and configures the networks
 * before the first step; BootToMenu goes on until the menu is active and ads can be asked for. A
 * shown ad occupies its network until it is closed, and a replacement needs LoadSeconds to arrive,
 * so tests that show several ads close one and wait before asking again.
 */
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Services;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Services;

/// <summary>The start scene, consent, the two house-ad networks behind the advertising service, and the rewards.</summary>
public class AdsTests
{
    /// <summary>Frames of 1/60 s in this many seconds.</summary>
    private static int Seconds(float s) => (int)MathF.Ceiling(s * 60) + 1;

    /// <summary>
    /// PRIMARY and BACKUP are markers that Boot replaces, so the text is valid JSON only
    /// afterwards. A replacement brings its own leading comma, and an empty one adds nothing.
    /// Replace is case-sensitive, which leaves the lower-case keys "primary" and "backup" alone.
    /// </summary>
    private const string Shipped = """
        { "storePageUrl": "https://hopscape.games/play/", "updateNoticeUrl": "",
          "primary": { "publisherPrefix": "aG9wLWhvdXNlLXB1Yi0=", "bannerID": "1/1", "interstitialID": "1/2", "rewardID": "1/3" PRIMARY },
          "backup": { "gameID": "7", "bannerPlacementId": "B", "interstitialPlacementId": "I", "rewardPlacementId": "R" BACKUP } }
        """;

    /// <summary>Loads the start scene with the given publisher switches and, unless asked not to, a stored consent answer.</summary>
    private static AdsManager Boot(GameHarness game, string primary = "", string backup = "", string? consent = ConsentInfo.NonPersonalised, bool childDirected = false)
    {
        // The answer has to be stored before the scene starts, since the consent step reads it;
        // with null nothing is written and the player counts as not yet asked.
        if (consent != null) game.Engine.Prefs.SetString(ConsentInfo.Key, consent);
        game.Engine.Start(StartScene.Name);
        var ads = AdsManager.Instance!;
        var settings = PublisherSettings.Parse(Shipped.Replace("PRIMARY", primary).Replace("BACKUP", backup));
        settings.ChildDirectedApp = childDirected;
        // Configured before the caller's first Step, so the consent step and the first loads
        // already work with these settings.
        ads.Configure(settings);
        return ads;
    }

    private static HouseAdNetwork Net(IAdNetwork? n) => (HouseAdNetwork)n!;

    private static List<string> ReportedScreens(GameHarness game)
    {
        // The report is disposed on return, so ToList copies the names out while the document can
        // still be read.
        using var report = game.Report();
        return report.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    /// <summary>Boots, answers consent if stored, and runs until the menu is up and every first load has finished.</summary>
    private static AdsManager BootToMenu(GameHarness game, string primary = "", string backup = "")
    {
        var ads = Boot(game, primary, backup);
        // Seconds adds one frame to the rounded-up count, so Seconds(2) is 121; the two extra
        // frames here leave room for the scene change after the delay.
        game.Step(Seconds(AdsManager.MenuDelay) + 2);
        Assert.Equal(MenuScene.Name, game.Engine.Scenes.Active.Name);
        return ads;
    }

    [Fact]
    public void The_start_scene_asks_consent_once_then_initialises_and_moves_to_the_menu_two_seconds_later()
    {
        using var game = new GameHarness();
        var ads = Boot(game, consent: null);
        game.Step();
        var form = ads.Consent!.Form!;
        Assert.NotNull(form);
        // The flag is nullable and stays null until consent is settled, so null here means that
        // initialisation has not been tried.
        Assert.Null(AdsManager.isInitialized);
        // Five seconds without an answer must not lead to the menu: the delay starts with the
        // answer, not with the scene.
        game.Step(Seconds(5));
        Assert.Equal(StartScene.Name, game.Engine.Scenes.Active.Name);

        Assert.Contains(ConsentForm.ScreenName, ReportedScreens(game));

        // The click takes effect at once: the answer is stored and the networks are initialised
        // before another frame runs.
        form.personalisedButton!.GetComponent<Button>()!.Click();
        Assert.Equal(ConsentInfo.Personalised, game.Engine.Prefs.GetString(ConsentInfo.Key));
        Assert.True(AdsManager.isInitialized);
        Assert.True(Net(ads.Primary).Personalised);
        // For a delay of N frames this is N + 1 - 3, two frames short, so the start scene must
        // still be active. The four steps further down end two frames past the delay, which pins
        // the change to a narrow window.
        game.Step(Seconds(AdsManager.MenuDelay) - 3);
        Assert.Equal(StartScene.Name, game.Engine.Scenes.Active.Name);
        Assert.DoesNotContain(ConsentForm.ScreenName, ReportedScreens(game));
        game.Step(4);
        Assert.Equal(MenuScene.Name, game.Engine.Scenes.Active.Name);

        // Both services came along; the menu asked for the banner, which the primary network shows.
        Assert.Same(ads, AdsManager.Instance);
        Assert.NotNull(game.Engine.Find(AdsManager.ObjectName));
        Assert.NotNull(game.Engine.Find(AppManager.ObjectName));
        Assert.True(Net(ads.Primary).BannerVisible);

        // A second start scene's copies give way to the first ones.
        game.Engine.Scenes.Load(StartScene.Name);
        // Loading the start scene again brings another AdsManager object; after two frames the old
        // instance must still be the one in use and the only object of that name.
        game.Step(2);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Single(game.Named(AdsManager.ObjectName));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Neither case waits for a click. An unknown stored answer logs an error and goes on without
    /// personalisation; a child-directed game with no stored answer skips the form without an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("garbled", false, true)]        // the consent information's error path
    [InlineData(null, true, false)]             // child-directed: no form, never personalised
    public void Consent_errors_and_child_directed_games_still_initialise_and_reach_the_menu(string? stored, bool childDirected, bool errorLogged)
    {
        using var game = new GameHarness();
        var ads = Boot(game, consent: stored, childDirected: childDirected);
        game.Step();
        Assert.Null(ads.Consent!.Form);
        Assert.True(AdsManager.isInitialized);
        Assert.False(Net(ads.Primary).Personalised);
        Assert.Equal(errorLogged, game.Errors.Any(e => e.Contains("consent information could not be updated", StringComparison.Ordinal)));
        game.Step(Seconds(AdsManager.MenuDelay));
        Assert.Equal(MenuScene.Name, game.Engine.Scenes.Active.Name);
    }

    [Theory]
    [InlineData("not json", "damaged")]
    [InlineData("[1, 2]", "damaged")]
    [InlineData("""{ "primary": { "publisherPrefix": "%%%" }, "backup": {} }""", "not base64")]
    [InlineData("""{ "primary": { "bannerID": 5 }, "backup": {} }""", "must be text")]
    [InlineData(null, "could not be read")]
    public void A_damaged_or_missing_publisher_file_is_reported_and_the_game_reaches_the_menu_with_ads_off(string? file, string message)
    {
        // A fresh name for each case keeps runs from sharing a directory. Both engines are
        // declared inside the try, so they are disposed before the finally block deletes it.
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-publisher-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // With a null file the directory exists but stays empty, which gives the "could not be
            // read" case.
            if (file != null) File.WriteAllText(Path.Combine(dir, PublisherSettings.FileName), file);
            using var probe = new Hopscape.Engine.GameEngine(new Hopscape.Engine.Headless.HeadlessBackend(), new Hopscape.Engine.EngineOptions { ContentRoot = dir });
            var errors = new List<string>();
            // Subscribed before Load, because the error line is written during that call and would
            // otherwise be missed.
            probe.Log.LineWritten += (line, isError) => { if (isError) errors.Add(line); };
            var settings = PublisherSettings.Load(probe);
            Assert.False(settings.AdsEnabled);
            // One and the same line has to name the cause and say that ads are off.
            Assert.Contains(errors, e => e.Contains(message, StringComparison.Ordinal) && e.Contains("ads are off", StringComparison.Ordinal));

            using var game = new GameHarness();
            game.Engine.Start(StartScene.Name);
            var ads = AdsManager.Instance!;
            // The settings go to a second game with an error list of its own, so the later check
            // for no errors covers only running with ads off. No consent is stored here either,
            // yet the menu must come.
            ads.Configure(settings);
            game.Step(Seconds(AdsManager.MenuDelay) + 1);
            Assert.Equal(MenuScene.Name, game.Engine.Scenes.Active.Name);
            // Every call is a quiet no-op: the unlock button, the store's video, the banner.
            ads.ShowRewardedAd(AdsManager.RewardUnlockLevel);
            ads.ShowInterstitial();
            ads.ShowBanner();
            Assert.Empty(game.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(ConsentInfo.NonPersonalised)]
    public void A_run_started_in_a_level_asks_for_ads_only_when_consent_was_given_before(string? consent)
    {
        using var game = new GameHarness();
        if (consent != null) game.Engine.Prefs.SetString(ConsentInfo.Key, consent);
        // Starts directly in level 1, without the start scene and its form, so only an answer
        // stored earlier can allow ads.
        GameBoot.Start(game.Engine, new GameBootOptions { Level = 1 });
        game.Step(Seconds(HouseAdNetwork.LoadSeconds) + 2);
        var ads = AdsManager.Instance!;
        // Comparing with true turns the nullable flag's null into false, so a game that never
        // initialised counts as not initialised.
        Assert.Equal(consent != null, AdsManager.isInitialized == true);

        // Restart after a death and the next level after a finish both leave an ended level.
        var menus = game.Game.gameMenusController!;
        menus.isEndGame = true;
        menus.RestartLevel();
        game.Step(2);
        // The ad shown by the restart has to be closed and its replacement loaded before the next
        // one can appear. Without consent nothing is showing and the call is skipped.
        Net(ads.Primary).Showing?.CloseNow();
        game.Step(Seconds(HouseAdNetwork.LoadSeconds));
        // Every second call of this counter shows nothing, so without the reset the next level's
        // interstitial would be the silent one.
        AdsManager.mAdCount = 0;
        // Fetched again because the restart has run since the first controller was read.
        menus = game.Game.gameMenusController!;
        menus.isEndGame = true;
        menus.LoadNextLevel();
        game.Step(2);

        Assert.Empty(game.Errors);
        int shown = game.Log.Count(l => l == "Showing interstitial ad.");
        // With consent, one ad comes from the restart and one from the next level.
        Assert.Equal(consent != null ? 2 : 0, shown);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Showing Ad: ", StringComparison.Ordinal));
        // The second interstitial was never closed, so with consent it is still on screen. That is
        // also why the rewarded check below runs only without consent.
        Assert.Equal(consent != null, Net(ads.Primary).Showing != null);
        // Nor is a rewarded video shown that no network loaded.
        if (consent != null) return;
        ads.ShowRewardedAd(AdsManager.RewardAddCoin);
        Assert.DoesNotContain(game.Components<HouseAdView>(), v => v.IsFullScreen);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Each_interstitial_counter_shows_on_the_first_call_and_every_second_one_after()
    {
        using var game = new GameHarness();
        var ads = BootToMenu(game);
        var shown = new List<string>();
        // The three calls count separately, so each begins anew: call 1 shows, call 2 does not,
        // call 3 shows again. With a shared counter "home" would start on call 4 and show nothing.
        foreach (var (call, ask) in new (string, Action)[] { ("end", ads.ShowInterstitial), ("home", ads.ShowInterstitialHome), ("pause", ads.ShowInterstitialPause) })
            for (int i = 1; i <= 3; i++)
            {
                ask();
                var card = Net(ads.Primary).Showing ?? Net(ads.Backup).Showing;
                if (card != null)
                {
                    // The pause interstitial comes straight from the backup network.
                    shown.Add($"{call}{i}:{(Net(ads.Primary).Showing != null ? "primary" : "backup")}");
                    // Left open, this card would be found again after the next call and recorded
                    // as shown twice. Closing it and waiting for the load makes each entry the
                    // result of its own call.
                    card.CloseNow();
                    game.Step(Seconds(HouseAdNetwork.LoadSeconds));
                }
            }
        Assert.Equal(new[] { "end1:primary", "end3:primary", "home1:primary", "home3:primary", "pause1:backup", "pause3:backup" }, shown);
    }

    [Fact]
    public void Rewarded_ads_alternate_starting_with_the_primary_network_and_pay_only_when_watched_to_the_end()
    {
        using var game = new GameHarness();
        var ads = BootToMenu(game);
        var prefs = game.Prefs;

        ads.ShowRewardedAd(AdsManager.RewardAddCoin);
        var first = Net(ads.Primary).Showing!;
        Assert.Null(Net(ads.Backup).Showing);
        // Stops one second short of the full length, so closing now counts as skipping and must
        // pay nothing.
        game.Step(Seconds(HouseAdNetwork.RewardedSeconds - 1));
        first.CloseNow();                                  // closed early: skipped
        Assert.Equal(0, game.Game.coins);

        game.Step(Seconds(HouseAdNetwork.LoadSeconds));
        // The skipped video still counted as a turn: this request goes to the backup network
        // although the first one paid nothing.
        ads.ShowRewardedAd(AdsManager.RewardAddCoin);
        var second = Net(ads.Backup).Showing!;
        Assert.Null(Net(ads.Primary).Showing);
        game.Step(Seconds(HouseAdNetwork.RewardedSeconds));
        Assert.True(second.completed);
        second.CloseNow();
        // Paid outside the game scene: the coins are counted and stored, and the missing labels only logged.
        Assert.Equal(StaticStrings.StorePriceCoinsRewardForWatchVideo, game.Game.coins);
        // The player started with no coins, so the running count and the stored count both equal
        // exactly one reward.
        Assert.Equal(StaticStrings.StorePriceCoinsRewardForWatchVideo, prefs.Coins);
        Assert.Contains(game.Log, l => l.Contains("the coin labels could not be updated", StringComparison.Ordinal));
        Assert.Contains(game.Log, l => l.Contains("Backup rewarded ad completed", StringComparison.Ordinal));

        // The skipped primary ad was replaced: the third video is the primary's again.
        game.Step(Seconds(HouseAdNetwork.LoadSeconds));
        ads.ShowRewardedAd(AdsManager.RewardAddCoin);
        Assert.NotNull(Net(ads.Primary).Showing);
    }

    /// <summary>
    /// Max 0 is treated like 1, since level 1 is open anyway, and both lead to 2. Level 20 leads to
    /// 21, and 130 is the last level, so nothing changes there.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(20, 21)]
    [InlineData(130, 130)]
    public void The_unlock_reward_opens_the_next_level_and_reloads_the_menu_on_the_level_select(int max, int after)
    {
        using var game = new GameHarness();
        var ads = BootToMenu(game);
        game.Prefs.MaxUnlockedLevel = max;
        // Sets the reward and reports it as earned directly, so the case depends on no video or
        // network.
        ads.RewardType = AdsManager.RewardUnlockLevel;
        ads.DoneRewardAds();
        game.Step(2);
        Assert.Equal(after, game.Prefs.MaxUnlockedLevel);
        // For 130 both sides are false without asking IsLevelUnlocked. In the other cases the
        // newly opened level itself has to be reported as unlocked.
        Assert.Equal(after != max, after != max && game.Prefs.IsLevelUnlocked(after));
        if (after != max)
        {
            var menu = game.Engine.FindComponent<StartGame>()!;
            Assert.True(menu.LevelSelectGUI!.ActiveSelf);
            // The flag that asks the menu for the level select must be back at 0 once it has
            // opened, or a later menu would open there again.
            Assert.Equal(0, game.Prefs.UnlockLevelFlag);
        }
    }

    /// <summary>
    /// Each row makes one network fail, either on loading or on showing, and names the network that
    /// must step in and the log text that proves the failure took place.
    /// </summary>
    [Theory]
    [InlineData("failLoads", "", AdKind.Interstitial, "backup", "interstitial ad failed to load")]
    [InlineData("failShows", "", AdKind.Interstitial, "backup", "Interstitial ad failed to open full screen content")]
    [InlineData("failLoads", "", AdKind.Rewarded, "backup", "Rewarded ad failed to load")]
    [InlineData("failShows", "", AdKind.Rewarded, "backup", "Rewarded ad failed to open full screen content")]
    [InlineData("", "failShows", AdKind.Rewarded, "primary", "Error showing Ad Unit R")]
    public void A_network_that_fails_hands_the_ad_to_the_other(string primarySwitch, string backupSwitch, AdKind kind, string shownBy, string logged)
    {
        using var game = new GameHarness();
        // Turns failLoads into the text , "failLoads": true to be appended after the last entry of
        // a network's object; an empty name adds nothing.
        static string Switch(string s) => s.Length == 0 ? "" : $", \"{s}\": true";
        var ads = BootToMenu(game, Switch(primarySwitch), Switch(backupSwitch));
        // A failing load takes its own time to report, so the test waits for that before asking
        // for the ad.
        game.Step(Seconds(HouseAdNetwork.FailedLoadSeconds));
        if (kind == AdKind.Interstitial) ads.ShowInterstitial();
        else
        {
            // The second rewarded video goes to the backup network first.
            if (shownBy == "primary") AdsManager.typeRwd = 1;
            ads.ShowRewardedAd(AdsManager.RewardAddCoin);
        }
        var card = shownBy == "primary" ? Net(ads.Primary).Showing : Net(ads.Backup).Showing;
        Assert.NotNull(card);
        Assert.Equal(kind, card!.kind);
        Assert.Contains(game.Log, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_screen_ad_freezes_the_game_and_takes_the_keys_until_escape_closes_it()
    {
        using var game = new GameHarness();
        var ads = BootToMenu(game);
        ads.ShowInterstitial();
        var card = Net(ads.Primary).Showing!;
        // The scene under it may set its own time scale: the ad's hold wins.
        game.Engine.Time.TimeScale = 1;
        Assert.Equal(0, game.Engine.Time.TimeScale);
        double before = game.Engine.Time.GameTime;
        // Thirty frames pass, yet game time must stand still: the ad freezes the game's clock, not
        // the stepping of the engine.
        game.Step(30);
        Assert.Equal(before, game.Engine.Time.GameTime);
        game.Press(Key.Escape);
        game.Step();
        Assert.True(card.IsDestroyed || card.GameObject.IsDestroyed);
        // The press that closed the ad never reached the menu, where Escape closes the cookies notice.
        var cookies = game.Engine.FindComponent<StartGame>()!.CookiesGUI!;
        Assert.True(cookies.ActiveSelf);
        // Escape is still held down; after the ad has gone, the held key must not reach the menu
        // as a new press.
        game.Step();
        Assert.True(cookies.ActiveSelf);
        game.Release(Key.Escape);
        game.Step();
        // The scale of 1 set while the ad was up takes effect only now that the ad's hold has
        // ended.
        Assert.Equal(1, game.Engine.Time.TimeScale);
        Assert.True(game.Engine.Time.GameTime > before);
        // A fresh press does close the notice, which shows that the earlier one was kept from the
        // menu and not just ignored by it.
        game.Press(Key.Escape);
        game.Step();
        Assert.False(cookies.ActiveSelf);
    }

    [Fact]
    public void A_second_full_screen_ad_never_stacks_on_the_first()
    {
        using var game = new GameHarness();
        var ads = BootToMenu(game);
        ads.ShowRewardedAd(AdsManager.RewardAddCoin);
        // The primary network refuses, and its fallback to the backup network refuses too.
        ads.ShowInterstitial();
        game.Step();
        // The rewarded video is the only full-screen view left, and the backup network shows
        // nothing, so neither attempt at the interstitial got through.
        Assert.Single(game.Components<HouseAdView>(), v => v.IsFullScreen);
        Assert.Null(Net(ads.Backup).Showing);
    }

    [Fact]
    public void Escape_on_a_rewarded_ad_skips_it()
    {
        using var game = new GameHarness();
        var ads = BootToMenu(game);
        game.Prefs.MaxUnlockedLevel = 5;
        // Goes through the menu's own unlock action, so a video wrongly counted as watched would
        // raise the level from 5 to 6.
        game.Engine.FindComponent<StartGame>()!.UnlockNextLevel();
        Assert.NotNull(Net(ads.Primary).Showing);
        game.Step(Seconds(2));
        game.Press(Key.Escape);
        game.Step(Seconds(1));
        Assert.Null(Net(ads.Primary).Showing);
        Assert.Equal(5, game.Prefs.MaxUnlockedLevel);
    }

    /// <summary>
    /// Castles stand on every tenth level and a world spans twenty. At 45 the next castle is 50,
    /// and world 4 opens after 60, so both are named. At 10 that castle is open but not beaten; 11
    /// shows that it has been, which leaves only 20. From 121 on no new world follows, only the
    /// last castle.
    /// </summary>
    [Theory]
    [InlineData(1, "WORLD 2 AWAITS", "Beat the castles of levels 10 and 20 and world 2 opens.", "Beat the castle of level 10!")]
    [InlineData(10, "WORLD 2 AWAITS", "Beat the castles of levels 10 and 20 and world 2 opens.", "Beat the castle of level 10!")]
    [InlineData(11, "WORLD 2 AWAITS", "Beat the castle of level 20 and world 2 opens. Keep going!", "Beat the castle of level 20!")]
    [InlineData(45, "WORLD 4 AWAITS", "Beat the castles of levels 50 and 60 and world 4 opens.", "Beat the castle of level 50!")]
    [InlineData(120, "WORLD 7 AWAITS", "Beat the castle of level 120 and world 7 opens. Keep going!", "Beat the castle of level 120!")]
    [InlineData(121, "THE LAST CASTLE", "Beat the castle of level 130 and the game is won.", "Beat the castle of level 130!")]
    public void A_personalised_card_names_the_next_castle_the_player_has_not_beaten(int maxUnlocked, string title, string text, string banner)
    {
        var card = HouseAdNetwork.NextCastleCard(maxUnlocked)!;
        Assert.Equal((title, text, banner), (card.Title, card.Text, card.Banner));
    }

    [Fact]
    public void No_castle_card_is_left_once_the_last_castle_is_beaten()
    {
        // Beating the last level unlocks no further one, so the highest unlocked level cannot tell
        // whether it was beaten; lastBeaten has to say so.
        Assert.NotNull(HouseAdNetwork.NextCastleCard(StaticStrings.LevelsCount));
        Assert.Null(HouseAdNetwork.NextCastleCard(StaticStrings.LevelsCount, lastBeaten: true));
    }

    /// <summary>The cards every player sees count what the game has (a boss in each of its 13 castles) and name the
    /// keys the player has now, or the pad's buttons with a pad connected.</summary>
    [Theory]
    [InlineData(false, "Hold K to run and leap", "Tab opens the store in a level")]
    [InlineData(true, "Hold X to run and leap", "Y opens the store in a level")]
    public void The_cards_for_every_player_count_right_and_name_the_controls_bound_now(bool pad, string runBanner, string storeText)
    {
        var bindings = new InputBindings();
        // Rebinding the key shows that the text follows the current bindings; with a pad the same
        // action is named X instead of K.
        bindings.BindKey(InputAction.RunShoot, Key.K);
        var cards = HouseAdNetwork.Cards.Select(c => c.WithControls(bindings, pad)).ToList();
        Assert.Contains(cards, c => c.Banner == "130 levels, 13 castle bosses" && c.Text.Contains("130 levels and 13 castle bosses"));
        Assert.Contains(cards, c => c.Banner == runBanner);
        Assert.Contains(cards, c => c.Text.StartsWith(storeText, StringComparison.Ordinal));
        // A brace left in any text would mean that a control's name was not filled in.
        Assert.DoesNotContain(cards, c => (c.Title + c.Text + c.Banner).Contains('{'));
    }

    [Theory]
    [InlineData(ConsentInfo.Personalised, "Beat the castle of level 50!")]
    [InlineData(ConsentInfo.NonPersonalised, "Bosses open new worlds")]
    public void The_menu_banner_speaks_of_the_players_progress_only_when_personalised(string consent, string line)
    {
        using var game = new GameHarness();
        // Set before the banner is built. Level 45 makes the next castle 50, which only the
        // personalised banner may mention.
        game.Prefs.MaxUnlockedLevel = 45;
        Boot(game, consent: consent);
        game.Step(Seconds(AdsManager.MenuDelay) + 2);
        var banner = Assert.Single(game.Components<HouseAdView>(), v => !v.IsFullScreen);
        Assert.Equal(line, LabelText.Of(banner.GameObject.SelfAndDescendants().First(o => o.Name == "Line"))!.Text);
    }
}
