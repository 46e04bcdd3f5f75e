using System.Globalization;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Interface;

/// <summary>
/// The get-ready screen. Shortly after the level appears it freezes play and starts its animation
/// (two curtains close over the view with the level number between them and open again, on real
/// time); the animation's last event calls <see cref="hide"/>, which releases play, the controls,
/// the clock and the music.
/// </summary>
public sealed class AnimateStartGame : Component
{
    public GameObject? top;
    public GameObject? bottom;
    public GameObject? loadingCanvas;
    public GameObject? GUI;
    public GameObject? text;

    /// <summary>How far a curtain stands out beyond its edge when open: half the interface canvas's height.</summary>
    public const float CurtainTravel = Hopscape.Engine.UI.UiSystem.ReferenceHeight / 2;

    /// <summary>The animation's switch: it leaves its idle state once this parameter is true.</summary>
    public const string StartParameter = "start";

    public override void OnStart()
    {
        var gm = GameManager.Instance;
        LabelText.Set(text, StaticStrings.getReadyText + " " + (gm.customLevelPath != null
            ? Path.GetFileNameWithoutExtension(gm.customLevelPath)
            : gm.CurrentLevel.ToString(CultureInfo.InvariantCulture)));
        Invoke(nameof(Begin), 0.4f);
    }

    public void Begin()
    {
        Time.TimeScale = 0;
        loadingCanvas?.SetActive(false);
        var animator = GetComponent<SpriteAnimator>();
        if (animator != null) animator.SetBool(StartParameter, true);
        // Without its animation the screen would hold the game frozen for good.
        else hide();
    }

    /// <summary>End of the animation: play begins.</summary>
    public void hide()
    {
        var gm = GameManager.Instance;
        var menus = gm.gameMenusController;
        GameObject.SetActive(false);
        gm.gameStarted = true;
        // A screen opened meanwhile keeps the game frozen; closing it is what lets play go on.
        bool frozenByScreen = menus != null && menus.GUIActive;
        if (!frozenByScreen)
        {
            Time.TimeScale = 1;
            menus?.ShowControlsGUI();
        }
        var player = gm.playerController;
        if (player != null && !player.IsDestroyed) player.startTimer();
        var music = gm.MusicManager;
        if (music != null)
        {
            if (gm.checkpointReached) music.PlayAudioClip(gm.audioClipCheckpoint);
            else if (gm.CurrentLevel % 10 != 0) music.PlayMainMusic();
            else music.PlayCastleMusic();
        }
        if (!frozenByScreen && menus != null && menus.pauseWhenStarted) menus.PauseGame();
    }

    /// <summary>
    /// The animation the scene gives the screen: idle until started, then the curtains (children
    /// "Top" and "Bottom", each as tall as its half of the canvas) slide in from beyond their edges in
    /// 0.35 s with the text fading in, stay 1.3 s, slide out again, and the last event calls
    /// <see cref="hide"/>. It runs on real time, because the game is frozen while it plays.
    /// </summary>
    public static void AddAnimation(GameObject screen)
    {
        const float close = 0.35f, hold = 1.3f, open = 0.35f;
        var idle = new AnimationClip("Idle", loop: true);
        var run = new AnimationClip("Start", loop: false) { RealTime = true };
        float t1 = close, t2 = close + hold, t3 = close + hold + open;
        // Moved rather than scaled, so each curtain stays a solid picture at its own art pixels all the way.
        foreach (var (band, away) in new[] { ("Top", CurtainTravel), ("Bottom", -CurtainTravel) })
        {
            var outside = new System.Numerics.Vector3(0, away, 0);
            run.AddPositionKey(0, outside, band);
            run.AddPositionKey(t1, System.Numerics.Vector3.Zero, band);
            run.AddPositionKey(t2, System.Numerics.Vector3.Zero, band);
            run.AddPositionKey(t3, outside, band);
        }
        run.AddOpacityKey(0, 0, "Text");
        run.AddOpacityKey(t1, 1, "Text");
        run.AddOpacityKey(t2, 1, "Text");
        run.AddOpacityKey(t3, 0, "Text");
        run.AddEvent(t3, nameof(hide));
        var animator = screen.AddComponent<SpriteAnimator>();
        animator.AddState("Idle", idle);
        animator.AddState("Start", run);
        animator.DefaultState = "Idle";
        animator.AddTransition("Idle", "Start", false, (StartParameter, true));
    }
}
