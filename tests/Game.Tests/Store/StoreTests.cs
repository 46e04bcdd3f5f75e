/*
 * Checks the in-game store: what the panel shows, what a purchase takes and gives, and when an
 * item is refused. Open sets the coins, shows the store and returns its controller; the tests then
 * buy through Click, or call the controller's method directly to get past a locked button, and
 * read coins, player state and toasts. The store holds play at time scale 0, so a test calls
 * ResumeGame before play has to move on or the panel has to be opened again. RewardingAds plays
 * the advertising service in the last test.
 */
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Objects;

namespace Hopscape.Game.Tests.Store;

/// <summary>Stands in for the advertising service: remembers the reward asked for and pays as the real one does.</summary>
public sealed class RewardingAds : Component
{
    public readonly List<string> asked = new();

    /// <summary>
    /// Reached from the store's button through the object that carries this component, so the name
    /// and the string parameter have to stay. The coins are paid at once, within the call.
    /// </summary>
    public void ShowRewardedAd(string reward)
    {
        asked.Add(reward);
        var gm = GameManager.Instance;
        gm.coins += StaticStrings.StorePriceCoinsRewardForWatchVideo;
    }
}

public class StoreTests
{
    /// <summary>
    /// Coins are set before the store is shown, because the panel counts them as it opens. Later
    /// openings show the same panel, so a controller kept from the first one stays usable.
    /// </summary>
    private static StoreGUIController Open(GameHarness game, int coins)
    {
        game.Game.coins = coins;
        var menus = game.Game.gameMenusController!;
        menus.ShowStoreGUI();
        game.Step();
        return menus.StoreGUI!.GetComponent<StoreGUIController>()!;
    }

    /// <summary>
    /// Paid items keep their price under this child, while the video item has its Price directly on
    /// the item.
    /// </summary>
    private static GameObject ItemButton(GameObject? item) => item!.FindChild("Button")!;

    private static void Click(GameObject? item) => ItemButton(item).GetComponent<Button>()!.Click();

    private static string Text(GameObject? o) => LabelText.Of(o)!.Text;

    /// <summary>
    /// Reads the toasts alive at this moment, so a test that has waited long enough gets an empty
    /// list.
    /// </summary>
    private static List<string> Toasts(GameHarness game) =>
        game.Components<ToastController>().Select(t => Text(t.text)).ToList();

    [Fact]
    public void Opening_shows_titles_prices_and_the_coins_owned()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var store = Open(game, 120);
        Assert.Same(store.Coins, game.Game.storeCoinsObject);
        Assert.Equal("Coins: 120", Text(store.Coins));
        Assert.Equal("Free 50 Coins", Text(store.WatchVideoCoins!.FindChild("Title")));
        Assert.Equal("Watch Video", Text(store.WatchVideoCoins.FindChild("Price")));
        Assert.Equal("Power", Text(store.Strawberry!.FindChild("Title")));
        Assert.Equal("100", Text(ItemButton(store.Strawberry).FindChild("Price")));
        Assert.Equal("Bomb", Text(store.Lollipop!.FindChild("Title")));
        Assert.Equal("200", Text(ItemButton(store.Lollipop).FindChild("Price")));
        Assert.Equal("Show hidden blocks", Text(store.ShowHiddenBlocks!.FindChild("Title")));
        Assert.Equal("200", Text(ItemButton(store.ShowHiddenBlocks).FindChild("Price")));

        // What the coins reach looks buyable; the rest looks greyed but still answers with the refusal.
        Assert.Equal("button_small", ItemButton(store.Strawberry).GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("button_small_disabled", ItemButton(store.Lollipop).GetComponent<Image>()!.Sprite!.Name);

        // Shown again later, the panel counts the coins of that moment.
        game.Game.gameMenusController!.ResumeGame();
        game.Step();
        Open(game, 7);
        Assert.Equal("Coins: 7", Text(store.Coins));
    }

    /// <summary>
    /// Tests both sides of the price of 100: with 100 the coins go to 0 and lifes rises from 1 to
    /// 2, with 99 neither changes. The stored coins and the captions are checked after a purchase
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void The_power_item_costs_exactly_its_price(int coins, bool bought)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var store = Open(game, coins);
        Click(store.Strawberry);
        Assert.Equal(bought ? 2 : 1, game.Player().lifes);
        Assert.Equal(bought ? 0 : 99, game.Game.coins);
        Assert.Equal(new[] { bought ? "Purchase complete!" : "Not enought coins!" }, Toasts(game));
        if (!bought) return;
        Assert.Equal(0, game.Prefs.Coins);
        Assert.Equal("Coins:\n0", Text(game.Game.gameCoinsObject));
        Assert.Equal("Coins: 0", Text(store.Coins));
        Assert.Equal("button_small_disabled", ItemButton(store.Strawberry).GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void The_bomb_gives_the_shot_and_power_is_then_refused_rather_than_taking_it_away()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var store = Open(game, 300);
        // 300 less the bomb's 200 leaves 100, exactly the price of power, so the second click is
        // turned down for the player's state and not for lack of coins. It adds no toast.
        Click(store.Lollipop);
        Assert.Equal(3, game.Player().lifes);
        Assert.True(game.Player().canShot);
        Click(store.Strawberry);
        Assert.Equal(3, game.Player().lifes);
        Assert.True(game.Player().canShot);
        Assert.Equal(100, game.Game.coins);
        Assert.Equal(new[] { "Purchase complete!" }, Toasts(game));

        // Toasts run on real time, so they leave while the store still holds the game frozen.
        game.Step(300);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Empty(Toasts(game));
    }

    [Fact]
    public void The_shield_gives_star_protection_and_is_not_sold_again_while_it_lasts()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var store = Open(game, 500);
        var shield = store.GameObject.FindDescendant(StoreGUIController.ShieldItemName);
        Assert.Equal("", Text(shield!.FindChild(StoreGUIController.NoteName)));
        Click(shield);
        Assert.True(game.Player().isProtectedByStar);
        Assert.Equal(250, game.Game.coins);
        // A second shield would end with the first: the note says it is on and the item is locked, also against
        // a call that gets past the button.
        Assert.Equal(StoreGUIController.ShieldActiveText, Text(shield.FindChild(StoreGUIController.NoteName)));
        Assert.False(ItemButton(shield).GetComponent<Button>()!.Interactable);
        Assert.Equal("button_small_disabled", ItemButton(shield).GetComponent<Image>()!.Sprite!.Name);
        // 500 less 250 left enough for one more shield, so the unchanged 250 shows that the active
        // shield blocks the sale, not the price.
        store.BuyShield();
        Assert.Equal(250, game.Game.coins);
        Assert.Equal(250, game.Prefs.Coins);
        Assert.Equal(new[] { "Purchase complete!" }, Toasts(game));

        // Once the star time is over the shield is for sale again.
        game.Game.gameMenusController!.ResumeGame();
        // 1800 steps are thirty seconds of play, longer than the star lasts.
        game.Step(60 * 30);
        Assert.False(game.Player().isProtectedByStar);
        Open(game, 250);
        Assert.True(ItemButton(shield).GetComponent<Button>()!.Interactable);
        Assert.Equal("", Text(shield.FindChild(StoreGUIController.NoteName)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reveal_makes_every_hidden_block_visible_and_solid_and_is_not_sold_with_none_left(bool withBlocks)
    {
        var map = PlayerWorld.Flat();
        if (withBlocks)
            map.Objects("hidden_blocks", o => o.At(10, 4).Prop("1", "coin"), o => o.At(14, 4).Prop("1", "star"));
        using var game = PlayerWorld.Play(map);
        var store = Open(game, 400);
        // A local function, so the note is read anew at each check.
        string Note() => Text(store.ShowHiddenBlocks!.FindChild(StoreGUIController.NoteName));
        Assert.Equal(withBlocks ? "" : StoreGUIController.NothingHiddenText, Note());
        Assert.Equal(withBlocks, ItemButton(store.ShowHiddenBlocks).GetComponent<Button>()!.Interactable);
        // Without blocks the button is locked and the click does nothing. With them it pays once,
        // and the note then changes to the same text as on a map that has none.
        Click(store.ShowHiddenBlocks);
        Assert.Equal(StoreGUIController.NothingHiddenText, Note());
        Assert.False(ItemButton(store.ShowHiddenBlocks).GetComponent<Button>()!.Interactable);
        // A second purchase past the button: 400 less 200 stays at 200, where a further payment
        // would leave 0.
        store.BuyHiddenBlocks();
        var blocks = game.Components<Block_Bonus_Hidden>();
        Assert.Equal(withBlocks ? 2 : 0, blocks.Count);
        foreach (var b in blocks)
        {
            Assert.True(b.edges!.ActiveSelf);
            Assert.True(b.nearDetectors!.ActiveSelf);
            Assert.True(b.child!.GetComponent<SpriteRenderer>()!.Enabled);
        }
        // Paid once, for the blocks it showed; with nothing to show nothing is taken and no success is claimed.
        Assert.Equal(withBlocks ? 200 : 400, game.Game.coins);
        Assert.Equal(withBlocks ? new[] { "Purchase complete!" } : Array.Empty<string>(), Toasts(game));
    }

    [Fact]
    public void Free_coins_need_the_advertising_service()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var store = Open(game, 10);
        var video = ItemButton(store.WatchVideoCoins).GetComponent<Button>()!;
        Assert.False(video.Interactable);
        // Called past the locked button: without the service no coins are paid.
        store.ShowVideoAd();
        Assert.Equal(10, game.Game.coins);

        // The service is added after the panel was opened, so the store is closed and opened again
        // for the button to unlock.
        var ads = game.Engine.CreateObject(GameMenusController.AdvertisingServiceObject).AddComponent<RewardingAds>();
        game.Game.gameMenusController!.ResumeGame();
        game.Step();
        Open(game, 10);
        Assert.True(video.Interactable);
        video.Click();
        Assert.Equal(new[] { "AddCoin" }, ads.asked);
        // The open panel shows the payment after a step: 10 owned and 50 paid give 60.
        game.Step();
        Assert.Equal("Coins: 60", Text(store.Coins));
    }
}
