using System.Globalization;
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using static Hopscape.Game.Interface.UiKit;

namespace Hopscape.Game.Services;

/// <summary>
/// A house ad on the screen. Full-screen, it freezes the game (the clock is held, the music ducked) and
/// takes the keyboard and gamepad until it closes; Escape closes an interstitial and skips a rewarded
/// card, which pays only when its countdown has run out. It survives scene loads, so an interstitial
/// asked for while a level is left stays up over the next scene. Everything runs on real time.
/// </summary>
public sealed class HouseAdView : Component
{
    /// <summary>The music plays at this share of its volume under a full-screen ad.</summary>
    public const float MusicDuck = 0.25f;
    public const int FullScreenOrder = 1000, BannerOrder = 900;

    public AdKind kind;
    public string unit = "";
    /// <summary>Seconds left on a rewarded card's countdown.</summary>
    public float countdown;
    public bool completed;
    public Label? countdownLabel;
    public GameObject? progressBar;
    public GameObject? picture;
    private Image? bobbing;
    private Vector2 bobFrom;
    public GameObject? closeButton;
    private GameObject? shade;

    private HouseAdNetwork? network;
    private bool fullScreen, closed;
    private float shownFor;
    private float duckedFrom = -1;
    private readonly bool[] keysBefore = new bool[(int)Key.Count];
    private readonly bool[] padBefore = new bool[(int)PadButton.Count];

    public bool IsFullScreen => fullScreen;
    public bool IsClosed => closed;

    public static GameObject CreateBanner(GameEngine engine, HouseAdNetwork network, HouseAdCard card)
    {
        var root = Root(engine, network.Name + " banner", BannerOrder);
        var strip = root.CreateChild("Banner");
        var img = strip.AddComponent<Image>();
        img.Color = network.Style.Frame;
        // Low and thin, so it stays clear of the menu's own buttons and titles.
        Place(img, new Vector2(0.5f, 0), new Vector2(0, 19), new Vector2(560, 34));
        var view = root.AddComponent<HouseAdView>();
        view.network = network;
        view.kind = AdKind.Banner;
        var press = strip.AddComponent<Button>();
        press.OnClick = () => network.OnClicked(AdKind.Banner, "");
        Badge(strip, network.Style, new Vector2(-218, 0));
        view.picture = Picture(engine, strip, card.Picture, new Vector2(-128, 0), new Vector2(34, 28));
        var line = Text(strip, "Line", card.Banner, 20, Centre, new Vector2(68, 0), new Vector2(340, 20), network.Style.Accent);
        line.GetComponent<Label>()!.Wrap = false;
        // Laid over the strip, beside it rather than in it, so a press on it reaches no button.
        var shade = root.CreateChild(ShadeName).AddComponent<Image>();
        shade.Color = Dim;
        Place(shade, new Vector2(0.5f, 0), new Vector2(0, 19), new Vector2(560, 34));
        view.shade = shade.GameObject;
        view.shade.SetActive(false);
        return root;
    }

    public static HouseAdView CreateFullScreen(GameEngine engine, HouseAdNetwork network, AdKind kind, string unit, HouseAdCard card)
    {
        var style = network.Style;
        var root = Root(engine, network.Name + " " + kind.ToString().ToLowerInvariant(), FullScreenOrder);
        var backdrop = root.CreateChild("Backdrop").AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Color = new Color(0.02f, 0.02f, 0.06f, 0.88f);
        // Catches every press that misses the card's buttons, so nothing reaches the scene below.
        backdrop.RaycastTarget = true;
        var view = root.AddComponent<HouseAdView>();
        view.network = network;
        view.kind = kind;
        view.unit = unit;
        view.fullScreen = true;

        var frame = root.CreateChild("Frame");
        var frameImg = frame.AddComponent<Image>();
        frameImg.Color = style.Frame;
        Place(frameImg, Centre, new Vector2(0, 6), new Vector2(620, 380));
        var cardObj = frame.CreateChild("Card");
        var cardImg = cardObj.AddComponent<Image>();
        cardImg.Color = style.Card;
        cardImg.RaycastTarget = false;
        // The band left under the card holds the closing hint.
        Place(cardImg, Centre, new Vector2(0, -8), new Vector2(596, 300));
        Badge(frame, style, new Vector2(-220, 170));
        var logo = Picture(engine, frame, "logo_small", new Vector2(150, 164), new Vector2(214, 44));
        logo.Name = "Logo";

        // The two styles lay the same card out differently: picture above the words, or beside them.
        Vector2 picAt = style.PictureLeft ? new Vector2(-170, -10) : new Vector2(0, 70);
        Vector2 titleAt = style.PictureLeft ? new Vector2(110, 50) : new Vector2(0, -20);
        Vector2 textAt = style.PictureLeft ? new Vector2(110, -14) : new Vector2(0, -68);
        float textWidth = style.PictureLeft ? 340 : 540;
        view.picture = Picture(engine, cardObj, card.Picture, picAt, style.PictureLeft ? new Vector2(200, 154) : new Vector2(170, 110));
        view.picture.Name = "Picture";
        Text(cardObj, "Title", card.Title, 40, Centre, titleAt, new Vector2(textWidth, 44), style.Frame);
        Text(cardObj, "Text", card.Text, 20, Centre, textAt, new Vector2(textWidth, 64), Ink);
        var body = cardObj.AddComponent<Button>();
        body.OnClick = () => network.OnClicked(kind, unit);

        view.closeButton = CloseButton(engine, frame, view);
        if (kind == AdKind.Rewarded)
        {
            view.countdown = HouseAdNetwork.RewardedSeconds;
            var track = cardObj.CreateChild("Track");
            var trackImg = track.AddComponent<Image>();
            trackImg.Color = new Color(0, 0, 0, 0.25f);
            trackImg.RaycastTarget = false;
            Place(trackImg, Centre, new Vector2(0, -136), new Vector2(520, 14));
            view.progressBar = track.CreateChild("Progress");
            var bar = view.progressBar.AddComponent<Image>();
            bar.Color = style.Accent;
            bar.RaycastTarget = false;
            bar.AnchorMin = new Vector2(0, 0);
            bar.AnchorMax = new Vector2(0, 1);
            bar.Pivot = new Vector2(0, 0.5f);
            bar.SizeDelta = new Vector2(520, 0);
            view.progressBar.LocalScale = new Vector3(0, 1, 1);
            view.countdownLabel = Text(cardObj, "Countdown", "", 20, Centre, new Vector2(0, -112), new Vector2(560, 22), style.Frame).GetComponent<Label>();
        }
        else Text(frame, "Hint", "Escape, B or X closes", 20, Centre, new Vector2(0, -174), new Vector2(400, 20));
        view.Begin();
        return view;
    }

    private static GameObject Root(GameEngine engine, string name, int order)
    {
        var root = engine.CreateObject(name);
        root.SurvivesSceneLoads = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.Stretch();
        canvas.SortingOrder = order;
        return root;
    }

    private static void Badge(GameObject parent, HouseAdStyle style, Vector2 at)
    {
        var badge = parent.CreateChild("Badge");
        var img = badge.AddComponent<Image>();
        img.Color = style.Accent;
        img.RaycastTarget = false;
        Place(img, Centre, at, new Vector2(style.Badge.Length * 12 + 12, 24));
        var label = Text(badge, "Text", style.Badge, 20, Centre, Vector2.Zero, new Vector2(style.Badge.Length * 12 + 8, 20));
        label.GetComponent<Label>()!.Wrap = false;
    }

    private static GameObject Picture(GameEngine engine, GameObject parent, string art, Vector2 at, Vector2 size)
    {
        var o = parent.CreateChild("Picture");
        var img = o.AddComponent<Image>();
        // A picture too large for the card has smaller versions of its own; the largest that fits is shown.
        img.Sprite = Art(engine, art);
        foreach (var smaller in new[] { art + "_card", art + "_card_small", art + "_thumb" })
            if (img.Sprite != null && !Fits(engine, img.Sprite, size) && Art(engine, smaller) is { } s) img.Sprite = s;
        img.Color = img.Sprite != null ? Color.White : Gold;
        img.RaycastTarget = false;
        Place(img, Centre, at, size);
        FitWhole(engine, img, size);
        return o;
    }

    private static GameObject CloseButton(GameEngine engine, GameObject frame, HouseAdView view)
    {
        var o = frame.CreateChild("CloseButton");
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "button_close_small");
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(48, 48));
        o.AddComponent<Button>().OnClick = view.CloseNow;
        return o;
    }

    /// <summary>Freezes the game under the card and takes the keys; the keys held right now do not count as presses.</summary>
    private void Begin()
    {
        Engine.Time.Hold(this);
        Engine.Input.Capture(this);
        Array.Copy(Engine.Input.Raw.KeysDown, keysBefore, keysBefore.Length);
        Array.Copy(Engine.Input.Raw.PadButtonsDown, padBefore, padBefore.Length);
        duckedFrom = Engine.Audio.GetBusVolume(AudioBus.Music);
        Engine.Audio.SetBusVolume(AudioBus.Music, duckedFrom * MusicDuck);
        UpdateCountdown();
    }

    /// <summary>The banner's cover while a dialog dims the screen.</summary>
    public const string ShadeName = "Shade";

    public override void OnUpdate()
    {
        if (kind == AdKind.Banner) UpdateShade();
        if (!fullScreen || closed) return;
        float dt = Time.UnscaledDeltaTime;
        shownFor += dt;
        // The picture bobs gently, so the card reads as a moving ad rather than a dialog.
        // It moves by whole art pixels, as a stretch would break them.
        if (bobbing == null && picture?.GetComponent<Image>() is { } img)
        {
            bobbing = img;
            bobFrom = img.AnchoredPosition;
        }
        if (bobbing != null)
            bobbing.AnchoredPosition = bobFrom + new Vector2(0, MathF.Round(1.5f * MathF.Sin(shownFor * 4f)) * Engine.UI.TexelSize);
        if (kind == AdKind.Rewarded && !completed)
        {
            countdown = MathF.Max(0, countdown - dt);
            if (countdown <= 0) completed = true;
            UpdateCountdown();
        }
        var raw = Engine.Input.Raw.KeysDown;
        var pad = Engine.Input.Raw.PadButtonsDown;
        bool Pressed(Key k) => raw[(int)k] && !keysBefore[(int)k];
        bool PadPressed(PadButton b) => pad[(int)b] && !padBefore[(int)b];
        // A gamepad alone closes it too: B as Escape, A as Enter.
        bool close = Pressed(Key.Escape) || PadPressed(PadButton.B)
            || (completed && (Pressed(Key.Enter) || Pressed(Key.Space) || PadPressed(PadButton.A)));
        Array.Copy(raw, keysBefore, keysBefore.Length);
        Array.Copy(pad, padBefore, padBefore.Length);
        if (close) CloseNow();
    }

    /// <summary>The banner lies above every screen: while the screen that has the keys dims what is under it (a dialog's
    /// see-through backdrop), the banner dims too and takes no presses, as the rest of what is under the dialog.</summary>
    private void UpdateShade()
    {
        if (shade == null) return;
        bool covered = Engine.UI.ActiveFocusScope?.GetComponent<Image>() is { } back && back.Color.A > 0 && back.Color.A < 1;
        if (shade.ActiveSelf != covered) shade.SetActive(covered);
    }

    private void UpdateCountdown()
    {
        if (kind != AdKind.Rewarded) return;
        if (progressBar != null) progressBar.LocalScale = new Vector3(1 - countdown / HouseAdNetwork.RewardedSeconds, 1, 1);
        if (countdownLabel != null)
            countdownLabel.Text = completed
                ? "Reward earned! Close to collect it."
                : "Reward in " + ((int)MathF.Ceiling(countdown)).ToString(CultureInfo.InvariantCulture) + " ... closing now skips it";
    }

    /// <summary>Closes the card: the close button, Escape, or Enter once a rewarded card has paid.</summary>
    public void CloseNow()
    {
        if (closed) return;
        closed = true;
        Unfreeze();
        Destroy(GameObject);
        var state = kind == AdKind.Rewarded ? (completed ? ShowCompletionState.Completed : ShowCompletionState.Skipped) : ShowCompletionState.Completed;
        network?.OnClosed(this, kind, unit, state);
    }

    private void Unfreeze()
    {
        if (!fullScreen) return;
        Engine.Time.Unhold(this);
        Engine.Input.Release(this);
        if (duckedFrom >= 0) Engine.Audio.SetBusVolume(AudioBus.Music, duckedFrom);
        duckedFrom = -1;
    }

    public override void OnDestroyed() => Unfreeze();
}
