using System.Globalization;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;
using Hopscape.Game.Services;

namespace Hopscape.Game.Interface;

/// <summary>
/// The in-game store: trades the coins collected in play for power-ups that act on the player at once,
/// and asks the advertising service for a rewarded video that pays free coins.
/// </summary>
public sealed class StoreGUIController : Component
{
    public GameObject? background;
    public Template? toastPrefab;
    public GameObject? Coins;
    public GameObject? WatchVideoCoins;
    public GameObject? Strawberry;
    public GameObject? Lollipop;
    public GameObject? ShowHiddenBlocks;

    /// <summary>The item buttons' look when the coins owned do not reach the price; the button still answers, with the refusal toast.</summary>
    public Sprite? buttonSprite;
    public Sprite? buttonDisabledSprite;

    /// <summary>The shield item has no field of its own in the scene; it is found by this name under the panel.</summary>
    public const string ShieldItemName = "Shield";
    public const string RewardAddCoin = "AddCoin";
    /// <summary>The world's picture behind the panel, darkened so the panel stands out from it.</summary>
    private static readonly Color BackgroundTint = new(0.6f, 0.6f, 0.6f, 1f);
    /// <summary>Why an item is greyed out: buying it now would take the coins and change nothing.</summary>
    public const string AlreadyBigText = "Big now";
    public const string AlreadyHaveText = "Owned";
    /// <summary>The same for the shield (a second one would end with the first) and the reveal (every hidden block
    /// is already shown), said in the note under the button.</summary>
    public const string ShieldActiveText = "Active";
    public const string NothingHiddenText = "None left";
    /// <summary>The label under an item's button that carries its note.</summary>
    public const string NoteName = "Note";

    private Image? strawberryButton, lollipopButton, shieldButton, hiddenButton;
    private Button? videoButton;
    private int shownCoins = int.MinValue;
    private bool labelled;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void OnStart()
    {
        var gm = GameManager.Instance;
        gm.storeCoinsObject = Coins;
        var img = background?.GetComponent<Image>();
        if (img != null && gm.menusBackSprite != null)
        {
            img.Sprite = gm.menusBackSprite;
            img.Color = BackgroundTint;
        }

        LabelText.Set(WatchVideoCoins?.FindChild("Title"),
            "Free " + Num(StaticStrings.StorePriceCoinsRewardForWatchVideo) + " " + StaticStrings.StoreCoinsText);
        LabelText.Set(WatchVideoCoins?.FindChild("Price"), StaticStrings.StorePriceWatchVideo);
        Label(Strawberry, StaticStrings.StorePriceStrawberryText, StaticStrings.StorePriceStrawberry);
        Label(Lollipop, StaticStrings.StorePriceLollipopText, StaticStrings.StorePriceLollipop);
        Label(ShowHiddenBlocks, StaticStrings.StorePriceShowHiddenText, StaticStrings.StorePriceShowHidden);

        strawberryButton = ButtonImage(Strawberry);
        lollipopButton = ButtonImage(Lollipop);
        shieldButton = ButtonImage(GameObject.FindDescendant(ShieldItemName));
        hiddenButton = ButtonImage(ShowHiddenBlocks);
        videoButton = WatchVideoCoins?.FindChild("Button")?.GetComponent<Button>();
        labelled = true;
        Refresh();
    }

    public override void OnEnable()
    {
        if (!labelled) return;
        shownCoins = int.MinValue;
        Refresh();
    }

    /// <summary>A rewarded video pays its coins from outside the panel, so the panel follows the total while it is up.</summary>
    public override void OnUpdate()
    {
        if (labelled && GameManager.Instance.coins != shownCoins) Refresh();
    }

    private void Refresh()
    {
        int coins = GameManager.Instance.coins;
        shownCoins = coins;
        LabelText.Set(Coins, StaticStrings.coinsText + " " + Num(coins));
        Offer(Strawberry, strawberryButton, StaticStrings.StorePriceStrawberryText, WhyNot(Item.Power), coins >= StaticStrings.StorePriceStrawberry);
        Offer(Lollipop, lollipopButton, StaticStrings.StorePriceLollipopText, WhyNot(Item.Bomb), coins >= StaticStrings.StorePriceLollipop);
        var shield = GameObject.FindDescendant(ShieldItemName);
        Lock(shieldButton, WhyNot(Item.Shield), coins >= StaticStrings.StorePriceShield);
        Note(shield, WhyNot(Item.Shield));
        Lock(hiddenButton, WhyNot(Item.Reveal), coins >= StaticStrings.StorePriceShowHidden);
        Note(ShowHiddenBlocks, WhyNot(Item.Reveal));
        // Without an advertising service there is nothing to watch.
        // With the ads off (no readable publisher settings, or no consent in this run) the service is there but has nothing to show either.
        if (videoButton != null) videoButton.Interactable = AdvertisingService() != null && Services.AdsManager.Instance is not { AdsOn: false };
    }

    private enum Item { Power, Bomb, Shield, Reveal }

    /// <summary>
    /// Why buying <paramref name="item"/> now would take the coins and change nothing, or null when it would act.
    /// Power makes a small player big (on a shooting one it would even take the shot away); Bomb makes any player big
    /// and shooting; a second shield ends when the first does; a reveal with every hidden block shown shows nothing.
    /// </summary>
    private string? WhyNot(Item item)
    {
        var player = LivePlayer();
        return item switch
        {
            Item.Power => player is { lifes: >= 2 } ? AlreadyBigText : null,
            Item.Bomb => player is { lifes: >= 3, canShot: true } ? AlreadyHaveText : null,
            Item.Shield => player is { isProtectedByStar: true } ? ShieldActiveText : null,
            _ => AnyHiddenBlockUnseen() ? null : NothingHiddenText,
        };
    }

    /// <summary>An item that would change nothing is greyed out, refuses presses and says why under its title.</summary>
    private void Offer(GameObject? item, Image? button, string title, string? uselessBecause, bool affordable)
    {
        LabelText.Set(item?.FindChild("Title"), uselessBecause == null ? title : title + "\n" + uselessBecause);
        Lock(button, uselessBecause, affordable);
    }

    private void Lock(Image? button, string? uselessBecause, bool affordable)
    {
        var press = button?.GetComponent<Button>();
        if (press != null) press.Interactable = uselessBecause == null;
        Afford(button, affordable && uselessBecause == null);
    }

    private static void Note(GameObject? item, string? note) => LabelText.Set(item?.FindChild(NoteName), note ?? "");

    private bool AnyHiddenBlockUnseen()
    {
        foreach (var block in Engine.FindAllWithTag(Tags.Bonus_Block_Hidden))
            if (HiddenPicture(block) is { Enabled: false }) return true;
        return false;
    }

    private static SpriteRenderer? HiddenPicture(GameObject block) =>
        block.FindChild(BlockTemplates.HiddenPictureName)?.GetComponent<SpriteRenderer>();

    private static PlayerController? LivePlayer()
    {
        var p = GameManager.Instance.playerController;
        return p != null && !p.IsDestroyed ? p : null;
    }

    private void Afford(Image? button, bool affordable)
    {
        if (button == null) return;
        var look = affordable ? buttonSprite : buttonDisabledSprite;
        if (look != null) button.Sprite = look;
    }

    private static void Label(GameObject? item, string title, int price)
    {
        LabelText.Set(item?.FindChild("Title"), title);
        LabelText.Set(item?.FindChild("Button")?.FindChild("Price"), Num(price));
    }

    private static Image? ButtonImage(GameObject? item) => item?.FindChild("Button")?.GetComponent<Image>();

    public void BuyStrawberry()
    {
        if (!Pay(Item.Power, StaticStrings.StorePriceStrawberry, out var player)) return;
        if (player != null)
        {
            player.lifes = 2;
            player.StartRoutine(player.GrowAnimation(true, false));
        }
        Complete(StaticStrings.StorePriceStrawberry);
    }

    public void BuyLollipop()
    {
        if (!Pay(Item.Bomb, StaticStrings.StorePriceLollipop, out var player)) return;
        if (player != null)
        {
            player.lifes = 3;
            player.canShot = true;
            player.StartRoutine(player.GrowAnimation(true, true));
        }
        Complete(StaticStrings.StorePriceLollipop);
    }

    public void BuyShield()
    {
        if (!Pay(Item.Shield, StaticStrings.StorePriceShield, out var player)) return;
        player?.StartProtectedByStar(0);
        Complete(StaticStrings.StorePriceShield);
    }

    public void BuyHiddenBlocks()
    {
        if (!Pay(Item.Reveal, StaticStrings.StorePriceShowHidden, out _)) return;
        foreach (var block in Engine.FindAllWithTag(Tags.Bonus_Block_Hidden))
        {
            block.FindChild("Edges")?.SetActive(true);
            block.FindChild("NearDetectors")?.SetActive(true);
            if (HiddenPicture(block) is { } picture) picture.Enabled = true;
        }
        Complete(StaticStrings.StorePriceShowHidden);
    }

    public void ShowVideoAd()
    {
        var ads = AdvertisingService();
        if (ads != null) Engine.SendMessage(ads, nameof(AdsManager.ShowRewardedAd), RewardAddCoin);
    }

    private GameObject? AdvertisingService() => Engine.Find(GameMenusController.AdvertisingServiceObject);

    /// <summary>Refuses with a toast when the coins fall short; exactly the price is enough. An item that would
    /// change nothing is not sold at all (its button is locked; this stops a press that gets past it).</summary>
    private bool Pay(Item item, int price, out PlayerController? player)
    {
        player = LivePlayer();
        if (WhyNot(item) is { } reason)
        {
            Engine.Log.Info($"StoreGUIController: {item} not sold ({reason}); no coins taken");
            return false;
        }
        if (GameManager.Instance.coins >= price) return true;
        Toast(StaticStrings.purchaseFailedText);
        return false;
    }

    private void Complete(int price)
    {
        Toast(StaticStrings.purchaseCompleteText);
        var gm = GameManager.Instance;
        gm.coins -= price;
        new Prefs(Engine.Prefs).Coins = gm.coins;
        if (gm.gameCoinsObject == null || gm.storeCoinsObject == null)
            Engine.Log.Info("StoreGUIController: a coin label is missing; the coins (" + Num(gm.coins) + ") are stored");
        LabelText.Set(gm.gameCoinsObject, StaticStrings.coinsText + "\n" + Num(gm.coins));
        LabelText.Set(gm.storeCoinsObject, StaticStrings.coinsText + " " + Num(gm.coins));
        Refresh();
    }

    /// <summary>Toasts go on the canvas above the panel, so one still fades out after the panel closes.</summary>
    private void Toast(string text)
    {
        var template = toastPrefab ?? GameManager.Instance.gameMenusController?.ToastGUI;
        if (template == null) return;
        var toast = Instantiate(template, System.Numerics.Vector3.Zero, GameObject.Parent ?? GameObject);
        toast.GetComponent<ToastController>()?.SetText(text);
    }
}
