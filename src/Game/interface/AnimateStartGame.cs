using System.Globalization;
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The get-ready screen. Shortly after the level appears it freezes play, closes two bands over the
/// view with the level number between them, opens them again on real time and then releases play,
/// the controls, the clock and the music.
/// </summary>
public sealed class AnimateStartGame : Component
{
    public GameObject? top;
    public GameObject? bottom;
    public GameObject? loadingCanvas;
    public GameObject? GUI;
    public GameObject? text;

    /// <summary>Seconds of real time for the bands to close, to hold, and to open.</summary>
    public float closeSeconds = 0.35f, holdSeconds = 1.3f, openSeconds = 0.35f;

    /// <summary>Set once the animation has been asked to start (the scene's "start" switch).</summary>
    public bool start;

    public override void OnStart()
    {
        LabelText.Set(text, StaticStrings.getReadyText + " " + GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture));
        Invoke("Begin", 0.4f);
    }

    public void Begin()
    {
        Time.TimeScale = 0;
        loadingCanvas?.SetActive(false);
        start = true;
        StartRoutine(Animate());
    }

    private IEnumerator<Wait> Animate()
    {
        var t = top?.GetComponent<UiElement>();
        var b = bottom?.GetComponent<UiElement>();
        var label = LabelText.Of(text);
        float tOpen = t?.AnchoredPosition.Y ?? 0, bOpen = b?.AnchoredPosition.Y ?? 0;
        // The bands start off screen (their scene positions) and meet at the centre line.
        float tShut = (t?.RectSize.Y ?? 0) * 0.5f, bShut = -(b?.RectSize.Y ?? 0) * 0.5f;
        if (label != null) label.Color = label.Color.WithAlpha(0);

        for (float s = 0; s < closeSeconds; s += Time.UnscaledDeltaTime)
        {
            float k = Smooth(s / closeSeconds);
            SetY(t, tOpen + (tShut - tOpen) * k);
            SetY(b, bOpen + (bShut - bOpen) * k);
            if (label != null) label.Color = label.Color.WithAlpha(k);
            yield return Wait.Frame;
        }
        SetY(t, tShut); SetY(b, bShut);
        if (label != null) label.Color = label.Color.WithAlpha(1);
        yield return Wait.ForRealSeconds(holdSeconds);
        for (float s = 0; s < openSeconds; s += Time.UnscaledDeltaTime)
        {
            float k = Smooth(s / openSeconds);
            SetY(t, tShut + (tOpen - tShut) * k);
            SetY(b, bShut + (bOpen - bShut) * k);
            if (label != null) label.Color = label.Color.WithAlpha(1 - k);
            yield return Wait.Frame;
        }
        SetY(t, tOpen); SetY(b, bOpen);
        hide();
    }

    private static float Smooth(float k) => k <= 0 ? 0 : k >= 1 ? 1 : k * k * (3 - 2 * k);

    private static void SetY(UiElement? e, float y)
    {
        if (e != null) e.AnchoredPosition = new Vector2(e.AnchoredPosition.X, y);
    }

    /// <summary>End of the animation: play begins.</summary>
    public void hide()
    {
        var gm = GameManager.Instance;
        GameObject.SetActive(false);
        Time.TimeScale = 1;
        gm.gameMenusController?.ShowControlsGUI();
        gm.gameStarted = true;
        var player = gm.playerController;
        if (player != null && !player.IsDestroyed) player.startTimer();
        var music = gm.MusicManager;
        if (music == null) return;
        if (gm.checkpointReached) music.PlayAudioClip(gm.audioClipCheckpoint);
        else if (gm.CurrentLevel % 10 != 0) music.PlayMainMusic();
        else music.PlayCastleMusic();
    }
}
