using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Game.Core;

namespace Hopscape.Game.Autoplay;

/// <summary>
/// Presses the keys a player would through a whole level run: Right held through the get-ready screen, the
/// <see cref="Autoplayer"/>'s keys in play, Enter on the end screen's restart button after a short look at it,
/// and Escape on an advertisement. It fills a held-key array once a frame from what the screen shows; whoever
/// owns the input hook ORs that into the frame's raw input (and may record it).
/// </summary>
public sealed class AutoplayDriver
{
    /// <summary>The keys the driver ever presses.</summary>
    public static readonly Key[] Played = { Key.Left, Key.Right, Key.Space, Key.Enter, Key.Escape };
    /// <summary>Frames the end screen is looked at before its button is pressed.</summary>
    private const int EndScreenLook = 30;

    public readonly Autoplayer Bot = new();
    public readonly View View = new();
    public readonly bool[] Held = new bool[(int)Key.Count];
    private int endScreenFrames;

    /// <summary>Frames the end screen has been up (0 while it is not).</summary>
    public int EndScreenFrames => endScreenFrames;
    /// <summary>The bot decided this frame (the player was in play).</summary>
    public bool Playing { get; private set; }

    public void Decide(GameEngine engine, long frame)
    {
        Array.Clear(Held);
        Playing = false;
        var gm = GameManager.Instance;
        var player = gm.playerController;
        var menus = gm.gameMenusController;
        bool live = player != null && !player.IsDestroyed;
        if (engine.Input.IsCaptured)
        {
            // A full-screen advertisement after leaving an ended level: a player closes it.
            Held[(int)Key.Escape] = (frame & 1) == 0;
        }
        else if (menus != null && menus.TimeoutGUI is { } timeout && !timeout.IsDestroyed && timeout.ActiveInHierarchy)
        {
            // The restart button holds the end screen's focus.
            endScreenFrames++;
            Held[(int)Key.Enter] = endScreenFrames > EndScreenLook && (endScreenFrames & 1) == 0;
        }
        else if (live && !player!.isDead && !player.levelFinished && gm.gameStarted && engine.Time.TimeScale > 0)
        {
            endScreenFrames = 0;
            if (!View.Read(engine, player)) return;
            var keys = Bot.Decide(View, engine.Time.StepFraction * engine.Time.FixedDeltaTime);
            Held[(int)Key.Right] = keys.Dir > 0;
            Held[(int)Key.Left] = keys.Dir < 0;
            Held[(int)Key.Space] = keys.Jump;
            Playing = true;
        }
        else if (live && !gm.gameStarted)
        {
            endScreenFrames = 0;
            // Held through the get-ready screen, the walk starts the moment play does.
            Held[(int)Key.Right] = true;
        }
    }
}
