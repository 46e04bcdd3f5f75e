using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Services;

/// <summary>One house ad: what it advertises, in the game's own words and pictures.</summary>
public sealed record HouseAdCard(string Title, string Text, string Picture, string Banner)
{
    /// <summary>
    /// The card with each action's name in braces in its words ("{RunShoot}") replaced by the key bound to that
    /// action now, or by the gamepad's button while a gamepad is connected: a rebound key is named as it is.
    /// </summary>
    public HouseAdCard WithControls(InputBindings bindings, bool pad)
    {
        if (!Text.Contains('{') && !Banner.Contains('{')) return this;
        string Fill(string words)
        {
            for (var a = (InputAction)0; a < InputAction.Count; a++)
                words = words.Replace("{" + a + "}", pad ? InputBindings.PadName(bindings.PadFor(a)) : InputBindings.KeyName(bindings.KeyFor(a)));
            return words;
        }
        return this with { Text = Fill(Text), Banner = Fill(Banner) };
    }
}

/// <summary>The look of one network's house ads: colours of the card and the badge it wears.</summary>
public sealed record HouseAdStyle(string Badge, Engine.Graphics.Color Frame, Engine.Graphics.Color Card, Engine.Graphics.Color Accent, bool PictureLeft)
{
    public static readonly HouseAdStyle Primary = new("HOUSE AD", new(0.16f, 0.2f, 0.44f, 1f), new(1f, 0.95f, 0.8f, 1f), new(0.95f, 0.62f, 0.15f, 1f), PictureLeft: false);
    public static readonly HouseAdStyle Backup = new("PARTNER AD", new(0.1f, 0.36f, 0.3f, 1f), new(0.88f, 0.97f, 0.9f, 1f), new(0.85f, 0.25f, 0.45f, 1f), PictureLeft: true);
}

/// <summary>
/// An ad network that serves the game's own house ads, drawn in the game window: a banner strip at the
/// bottom, full-screen interstitial cards about the worlds, the store and play tips, and a rewarded card
/// with a countdown. Loads finish a moment later on the frame loop, as a real network's would; the
/// publisher's switches make every load or show fail so the fallbacks can be seen.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    /// <summary>Real seconds a load takes; a failed load answers later, so a reload loop stays slow.</summary>
    public const float LoadSeconds = 0.25f, FailedLoadSeconds = 3f;
    /// <summary>How long a rewarded card runs before it pays.</summary>
    public const float RewardedSeconds = 5f;

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every tenth level is a castle with a boss.</summary>
    private static int Castles => StaticStrings.LevelsCount / 10;

    public static readonly IReadOnlyList<HouseAdCard> Cards = new[]
    {
        // Said to every player, wherever they are: so only what holds for all of them, however far they have come.
        new HouseAdCard("NEW WORLDS", "Beat the boss at the end of a world and the next world opens.", "levelselect_world2", "Bosses open new worlds"),
        new HouseAdCard("SEVEN WORLDS", $"From grassland to volcano: {Num(StaticStrings.LevelsCount)} levels and {Num(Castles)} castle bosses to beat.",
            "levelselect_world5", $"{Num(StaticStrings.LevelsCount)} levels, {Num(Castles)} castle bosses"),
        new HouseAdCard("POWER", $"{{Store}} opens the store in a level: grow big for {Num(StaticStrings.StorePriceStrawberry)} coins and take one more hit.",
            "store_power", $"Grow big for {Num(StaticStrings.StorePriceStrawberry)} coins"),
        new HouseAdCard("BOMB", $"Big and shooting for {Num(StaticStrings.StorePriceLollipop)} coins: press {{RunShoot}} to throw.",
            "store_bomb", $"Big and shooting: {Num(StaticStrings.StorePriceLollipop)} coins"),
        new HouseAdCard("SHIELD", "Star protection from the store: run through enemies for a while.", "store_shield", "Run through enemies"),
        new HouseAdCard("TIP: PIPES", "Press {Squat} on a pipe with an arrow: it leads to a bonus room full of coins.", "level_button", "Pipes hide bonus rooms"),
        new HouseAdCard("TIP: RUN", "Hold {RunShoot} to run. A jump from a run clears the widest pits.", "button_next", "Hold {RunShoot} to run and leap"),
    };

    private readonly GameEngine engine;
    private readonly AdNetworkSettings switches;
    private readonly string?[] loaded = new string?[3];
    private readonly List<(AdKind Kind, string Unit, float Left, bool Fails)> pending = new();
    private IAdListener? listener;
    private GameObject? bannerView;
    private int nextCard;

    public HouseAdNetwork(GameEngine engine, string name, HouseAdStyle style, AdNetworkSettings switches)
    {
        this.engine = engine;
        Name = name;
        Style = style;
        this.switches = switches;
    }

    public string Name { get; }
    public HouseAdStyle Style { get; }
    public bool IsInitialized { get; private set; }
    public bool IsSupported => true;
    /// <summary>Personalised cards speak of the player's own progress; set from the consent choice.</summary>
    public bool Personalised { get; set; }
    /// <summary>The full-screen card on the screen now, if any.</summary>
    public HouseAdView? Showing { get; private set; }
    public bool BannerVisible => bannerView != null && !bannerView.IsDestroyed && bannerView.ActiveSelf;

    public void Initialize(string account, bool testMode, IAdListener listener)
    {
        this.listener = listener;
        IsInitialized = true;
        listener.OnInitializationComplete(this);
    }

    public void Load(AdKind kind, string unit)
    {
        pending.RemoveAll(p => p.Kind == kind);
        pending.Add((kind, unit, switches.FailLoads ? FailedLoadSeconds : LoadSeconds, switches.FailLoads));
    }

    public bool IsLoaded(AdKind kind) => loaded[(int)kind] != null;

    public void Update(float realSeconds)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            p.Left -= realSeconds;
            pending[i] = p;
            if (p.Left > 0) continue;
            pending.RemoveAt(i--);
            if (p.Fails) listener?.OnAdFailedToLoad(this, p.Kind, p.Unit, "NO_FILL", "every load fails (failLoads in the publisher settings)");
            else
            {
                loaded[(int)p.Kind] = p.Unit;
                listener?.OnAdLoaded(this, p.Kind, p.Unit);
            }
        }
    }

    public void Show(AdKind kind, string unit)
    {
        if (switches.FailShows)
        {
            listener?.OnAdShowFailed(this, kind, unit, "INTERNAL_ERROR", "every show fails (failShows in the publisher settings)");
            return;
        }
        if (loaded[(int)kind] == null)
        {
            listener?.OnAdShowFailed(this, kind, unit, "NOT_READY", "no ad is loaded for " + unit);
            return;
        }
        if (kind == AdKind.Banner)
        {
            if (bannerView == null || bannerView.IsDestroyed) bannerView = HouseAdView.CreateBanner(engine, this, PickCard());
            bannerView.SetActive(true);
            return;
        }
        if (FullScreenOnScreen(engine))
        {
            listener?.OnAdShowFailed(this, kind, unit, "ALREADY_SHOWING", "another full-screen ad is on the screen");
            return;
        }
        Showing = HouseAdView.CreateFullScreen(engine, this, kind, unit, PickCard());
        listener?.OnAdShowStarted(this, kind, unit);
    }

    /// <summary>Either network's full-screen card: two never stack, whichever network was asked.</summary>
    private static bool FullScreenOnScreen(GameEngine engine)
    {
        foreach (var root in engine.Scenes.Active.Roots)
            if (!root.IsDestroyed && root.GetComponent<HouseAdView>() is { IsFullScreen: true, IsDestroyed: false } view && !view.IsClosed)
                return true;
        return false;
    }

    public void Hide(AdKind kind)
    {
        if (kind == AdKind.Banner && bannerView != null && !bannerView.IsDestroyed) bannerView.SetActive(false);
    }

    public void Destroy(AdKind kind)
    {
        loaded[(int)kind] = null;
        pending.RemoveAll(p => p.Kind == kind);
        if (kind == AdKind.Banner && bannerView != null)
        {
            if (!bannerView.IsDestroyed) engine.Destroy(bannerView);
            bannerView = null;
        }
    }

    internal void OnClicked(AdKind kind, string unit) => listener?.OnAdShowClicked(this, kind, unit);

    /// <summary>The card closed: the ad is used up, and the listener learns whether it ran to its end.</summary>
    internal void OnClosed(HouseAdView view, AdKind kind, string unit, ShowCompletionState state)
    {
        if (Showing == view) Showing = null;
        loaded[(int)kind] = null;
        listener?.OnAdShowCompleted(this, kind, unit, state);
    }

    private HouseAdCard PickCard()
    {
        var prefs = new Prefs(engine.Prefs);
        if (Personalised && nextCard++ % 2 == 0 && NextCastleCard(prefs.MaxUnlockedLevel, prefs.GetPoints(StaticStrings.LevelsCount) > 0) is { } progress)
            return progress;
        return Cards[nextCard++ % Cards.Count].WithControls(engine.Input.Bindings, engine.Input.PadConnected);
    }

    /// <summary>The card about the next castle a player whose highest open level is <paramref name="maxUnlocked"/>
    /// has not beaten (castles stand on every tenth level; a world's second one opens the next world), or null when
    /// there is none left: the last level opens no further one, so its finish (<paramref name="lastBeaten"/>) says so.</summary>
    public static HouseAdCard? NextCastleCard(int maxUnlocked, bool lastBeaten = false)
    {
        int castle = (Math.Max(1, maxUnlocked) + 9) / 10 * 10;
        if (castle > StaticStrings.LevelsCount || (lastBeaten && castle == StaticStrings.LevelsCount)) return null;
        int world = castle / 20 + (castle % 20 == 0 ? 1 : 2);
        string banner = $"Beat the castle of level {Num(castle)}!";
        if (castle + 10 > StaticStrings.LevelsCount)
            return new HouseAdCard("THE LAST CASTLE", $"Beat the castle of level {Num(castle)} and the game is won.", $"levelselect_world{Num(Menus.StartGame.WorldCount)}", banner);
        string text = castle % 20 == 0
            ? $"Beat the castle of level {Num(castle)} and world {Num(world)} opens. Keep going!"
            : $"Beat the castles of levels {Num(castle)} and {Num(castle + 10)} and world {Num(world)} opens.";
        return new HouseAdCard($"WORLD {Num(world)} AWAITS", text, $"levelselect_world{Num(world)}", banner);
    }
}
