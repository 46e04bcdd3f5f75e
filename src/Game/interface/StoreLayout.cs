using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using static Hopscape.Game.Interface.UiKit;
using Hopscape.Game.Core;

namespace Hopscape.Game.Interface;

/// <summary>
/// The store panel's contents: the coins owned under the title and a row of five items, each a picture,
/// a title, a price button and a note under it. The item objects carry the names the store controller looks for.
/// </summary>
public static class StoreLayout
{
    private const float ColumnStep = 118f;
    /// <summary>Tall enough for "Watch Video" on two lines of whole-pixel text between the button's lit top row and
    /// its shaded bottom rows (26 art pixels).</summary>
    private static readonly Vector2 ButtonSize = new(112, 52);
    private static readonly Vector2 ButtonAt = new(0, -74);

    /// <summary>Fills <paramref name="box"/> (the panel under the title) and puts the controller on <paramref name="screen"/>, whose backdrop becomes the world's picture.</summary>
    public static StoreGUIController Fill(GameEngine engine, GameObject screen, GameObject box)
    {
        var store = screen.AddComponent<StoreGUIController>();
        store.background = screen;
        store.buttonSprite = Art(engine, "button_small");
        store.buttonDisabledSprite = Art(engine, "button_small_disabled");

        var items = box.CreateChild("Items");
        items.AddComponent<UiElement>().Stretch();

        store.Coins = Text(items, "Coins", StaticStrings.coinsText + " 0", 20, new Vector2(10, 118), new Vector2(220, 30), Ink);
        Icon(engine, items, "icon_coin", "CoinIcon", new Vector2(-92, 118), new Vector2(24, 24));

        store.Strawberry = Item(engine, items, "Strawberry", "store_power", 0, screen, nameof(StoreGUIController.BuyStrawberry));
        store.Lollipop = Item(engine, items, "Lollipop", "store_bomb", 1, screen, nameof(StoreGUIController.BuyLollipop));
        var shield = Item(engine, items, StoreGUIController.ShieldItemName, "store_shield", 2, screen, nameof(StoreGUIController.BuyShield));
        LabelText.Set(shield.FindChild("Title"), "Shield");
        LabelText.Set(shield.FindChild("Button")?.FindChild("Price"), StaticStrings.StorePriceShield.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.ShowHiddenBlocks = Item(engine, items, "ShowHiddenBlocks", "store_reveal", 3, screen, nameof(StoreGUIController.BuyHiddenBlocks));

        // The free-coins item has its price label beside the button rather than on it, and no coin mark.
        var video = Item(engine, items, "WatchVideoCoins", "store_video", 4, screen, nameof(StoreGUIController.ShowVideoAd), coinMark: false);
        var button = video.FindChild("Button")!;
        var caption = button.FindChild("Price")!;
        caption.SetParent(video);
        var label = caption.GetComponent<Label>()!;
        // An art pixel low: centred, the first line's outline would sit on the lit top row.
        label.AnchoredPosition = ButtonAt - new Vector2(0, 2);
        label.SizeDelta = ButtonSize;
        store.WatchVideoCoins = video;
        return store;
    }

    private static GameObject Item(GameEngine engine, GameObject parent, string name, string art, int column, GameObject target, string operation, bool coinMark = true)
    {
        var item = parent.CreateChild(name);
        var e = item.AddComponent<UiElement>();
        Place(e, new Vector2((column - 2) * ColumnStep, 0), new Vector2(112, 240));
        Icon(engine, item, art, "Picture", new Vector2(0, 60), new Vector2(64, 64));
        Text(item, "Title", "", 20, new Vector2(0, -4), new Vector2(112, 40), Ink);

        var button = item.CreateChild("Button");
        var img = button.AddComponent<Image>();
        img.Sprite = Art(engine, "button_small");
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, ButtonAt, ButtonSize);
        button.AddComponent<Button>().Bind(target, operation);
        if (coinMark)
        {
            Icon(engine, button, "icon_coin", "CoinMark", new Vector2(-32, 0), new Vector2(24, 24));
            Text(button, "Price", "", 20, new Vector2(12, 0), new Vector2(70, 36), null);
        }
        else Text(button, "Price", "", 20, Vector2.Zero, ButtonSize, null);
        // Below the reach of the button's focus frame and above where the toasts show.
        Text(item, StoreGUIController.NoteName, "", 20, ButtonAt - new Vector2(0, ButtonSize.Y / 2 + 30), new Vector2(112, 22), Ink);
        return item;
    }

    private static void Place(UiElement e, Vector2 position, Vector2 size) => UiKit.Place(e, Centre, position, size);

    private static GameObject Text(GameObject parent, string name, string text, float size, Vector2 position, Vector2 rect, Color? color) =>
        UiKit.Text(parent, name, text, size, Centre, position, rect, color);

    private static void Icon(GameEngine engine, GameObject parent, string art, string name, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, art);
        img.Color = img.Sprite != null ? Color.White : Gold;
        img.RaycastTarget = false;
        Place(img, position, size);
    }
}
