using Hopscape.Engine.Audio;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>
/// Turns a boss's arrival into a boss fight (the clock stops, the boss track plays) and its death into the
/// end of the level: after a pause the level finish runs, unlocking the next world or finishing the game.
/// </summary>
public class EnemyBossBase : Component
{
    public float dieAnimationSpeed = 0.15f;
    public float showFinishSceneWithDelay = 3f;
    public bool isFinalBoss;
    public EnemyControllerBase? baseScript;
    public bool started;
    public bool levelClearShowed;
    public bool TimerStop;
    public AudioSource? audioSource;

    public const int LevelsPerWorld = 20;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        audioSource = GetComponent<AudioSource>();
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null) return;
        var gm = GameManager.Instance;
        if (!started && baseScript.lifes <= 0)
        {
            audioSource?.Stop();
            started = true;
            // The first death frame already waits at the walking pace; the rest follow at the slower one.
            baseScript.animationSpeed = dieAnimationSpeed;
            gm.MusicManager?.MuteMusic(true);
            gm.MusicManager?.PlayLevelClearSound();
            Invoke(nameof(BossKilled), showFinishSceneWithDelay);
        }
        if (baseScript.Started() && !TimerStop)
        {
            audioSource?.Play();
            TimerStop = true;
            gm.playerController?.StopTimer();
            gm.MusicManager?.PlayBossMusic();
        }
    }

    public void BossKilled() => showLevelClear();

    public void showLevelClear()
    {
        if (levelClearShowed) return;
        var gm = GameManager.Instance;
        if (isFinalBoss)
        {
            Engine.Log.Info("Final boss killed");
            gm.gameMenusController?.HideMainGUI();
            gm.playerController?.LevelFinished(true);
        }
        else
        {
            if (gm.customLevelPath == null) new Prefs(Engine.Prefs).UnlockLevel(FirstLevelOfNextWorld(gm.CurrentLevel));
            gm.gameMenusController?.HideMainGUI();
            gm.playerController?.LevelFinished(false);
            Engine.Log.Info("Boss killed, show game finish");
        }
        levelClearShowed = true;
    }

    /// <summary>The first level of the block of twenty after the one <paramref name="level"/> belongs to.</summary>
    public static int FirstLevelOfNextWorld(int level) => (level - 1) / LevelsPerWorld * LevelsPerWorld + LevelsPerWorld + 1;
}
