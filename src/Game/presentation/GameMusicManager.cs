using Hopscape.Engine.Audio;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Presentation;

/// <summary>
/// The game scene's music and every sound effect. One track plays at a time on the manager's own
/// source; effects each get a temporary source of their own, so they overlap freely and muting the
/// music never cuts them.
/// </summary>
public sealed class GameMusicManager : Component
{
    public AudioClip? MainMusic;
    public AudioClip? CloudsMusic;
    public AudioClip? UndergroundMusic;
    public AudioClip? WaterMusic;
    public AudioClip? CastleMusic;
    public AudioClip? BossMusic;
    /// <summary>Played once; its length is the length of the star protection.</summary>
    public AudioClip? StarMusic;

    public AudioClip? coinClip;
    public AudioClip? enemyStompClip;
    public AudioClip? jumpNormalClip;
    public AudioClip? jumpWaterClip;
    public AudioClip? hitBlockClip;
    public AudioClip? destroyBlockClip;
    public AudioClip? mushroomAppearClip;
    public AudioClip? playerGrowupClip;
    public AudioClip? shotClip;
    public AudioClip? enemyDeadClip;
    public AudioClip? playerDecreaseLifeClip;
    public AudioClip? enterPipeClip;
    public AudioClip? iceBlockClip;
    public AudioClip? runningTimeClip;
    public AudioClip? trampoline1Clip;
    public AudioClip? trampoline2Clip;
    public AudioClip? slidingEnemyBounceClip;
    public AudioClip? baloonClip;
    public AudioClip? enemyStoneClip;
    public AudioClip? explosionClip;
    public AudioClip? fallingBlockClip;
    public AudioClip? flyingFishClip;
    public AudioClip? gameOverClip;
    public AudioClip? flagDownClip;
    public AudioClip? levelClearClip;
    public AudioClip? highscoreClip;

    public AudioSource? audioSource;
    /// <summary>The track that should play once star power ends; also what a checkpoint saves.</summary>
    public AudioClip? savedClip;
    public float savedVolume;
    /// <summary>The level's own track: the castle track on castle levels.</summary>
    public AudioClip? mainClip;

    public override void OnStart()
    {
        audioSource ??= GetComponent<AudioSource>();
        GameManager.Instance.MusicManager = this;
        savedVolume = audioSource?.Volume ?? 1f;
        mainClip = GameManager.Instance.CurrentLevel % 10 == 0 ? CastleMusic : MainMusic;
        // The level's track and the star track are made first; a room's track is made when the room is entered.
        Engine.Audio.Prefetch(mainClip);
        Engine.Audio.Prefetch(StarMusic);
    }

    public void PlayMainMusic() => SwitchTo(MainMusic);
    public void PlayCastleMusic() => SwitchTo(CastleMusic);
    public void PlayUndergroundMusic() => SwitchTo(UndergroundMusic);
    public void PlayWaterMusic() => SwitchTo(WaterMusic);
    public void PlayCloudsMusic() => SwitchTo(CloudsMusic);
    public void PlayMainClip() => SwitchTo(mainClip);

    /// <summary>The boss track cuts in at once, star power or not.</summary>
    public void PlayBossMusic()
    {
        savedClip = BossMusic;
        PlayNow(BossMusic);
    }

    public void PlayStarMusic()
    {
        PlayNow(StarMusic);
        float length = StarMusic?.Length ?? 0f;
        Invoke(nameof(PlaySavedClip), length);
        Invoke(nameof(DisablePlayerProtected), length);
    }

    public void PlaySavedClip()
    {
        var player = GameManager.Instance.playerController;
        if (player != null && !player.IsDestroyed && (player.isDead || player.levelFinished)) return;
        PlayNow(savedClip);
    }

    public void DisablePlayerProtected()
    {
        var player = GameManager.Instance.playerController;
        if (player != null && !player.IsDestroyed) player.DisableProtectedByStar();
    }

    public void PlayAudioClip(AudioClip? clip)
    {
        savedClip = clip;
        PlayNow(clip);
    }

    public AudioClip? GetAudioClip() => savedClip;

    /// <summary>Muting keeps the track running silently; a second mute keeps the volume of the first.</summary>
    public void MuteMusic(bool mute)
    {
        if (audioSource == null) return;
        if (mute)
        {
            if (audioSource.Volume > 0) savedVolume = audioSource.Volume;
            audioSource.Volume = 0;
        }
        else
        {
            audioSource.Volume = savedVolume;
        }
    }

    /// <summary>
    /// Switches the level's track. While the star track plays only the choice is remembered; the star's
    /// end then starts it.
    /// </summary>
    private void SwitchTo(AudioClip? track)
    {
        savedClip = track;
        if (audioSource == null) return;
        if (StarMusic != null && ReferenceEquals(audioSource.Clip, StarMusic)) return;
        PlayNow(track);
    }

    private void PlayNow(AudioClip? track)
    {
        if (audioSource == null || track == null) return;
        audioSource.Clip = track;
        audioSource.Play();
    }

    /// <summary>Plays any clip as an effect on a temporary 2D source that removes itself when the clip ends.</summary>
    public void PlayClip(AudioClip? clip)
    {
        if (clip == null) return;
        var holder = Engine.CreateObject("OneShot " + clip.Name);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 0;
        source.Play();
        Destroy(holder, clip.Length);
    }

    public void PlayCoinSound() => PlayClip(coinClip);
    public void PlayEnemyStompSound() => PlayClip(enemyStompClip);
    public void PlayJumpNormalSound() => PlayClip(jumpNormalClip);
    public void PlayJumpWaterSound() => PlayClip(jumpWaterClip);
    public void PlayHitBlockSound() => PlayClip(hitBlockClip);
    public void PlayBlockDestroySound() => PlayClip(destroyBlockClip);
    public void PlayMushroomAppearSound() => PlayClip(mushroomAppearClip);
    public void PlayPlayerGrowupSound() => PlayClip(playerGrowupClip);
    public void PlayShotSound() => PlayClip(shotClip);
    public void PlayEnemyDeadSound() => PlayClip(enemyDeadClip);
    public void PlayPlayerDecreaseSound() => PlayClip(playerDecreaseLifeClip);
    public void PlayEnterPipeSound() => PlayClip(enterPipeClip);
    public void PlayIceBlockSound() => PlayClip(iceBlockClip);
    public void PlayRunningTimeSound() => PlayClip(runningTimeClip);
    public void PlayTrampoline1Sound() => PlayClip(trampoline1Clip);
    public void PlayTrampoline2Sound() => PlayClip(trampoline2Clip);
    public void PlaySlidingEnemyBounceSound() => PlayClip(slidingEnemyBounceClip);
    public void PlayBaloonSound() => PlayClip(baloonClip);
    public void PlayEnemyStoneSound() => PlayClip(enemyStoneClip);
    public void PlayExplosionSound() => PlayClip(explosionClip);
    public void PlayFallingBlockSound() => PlayClip(fallingBlockClip);
    public void PlayFlyingFishSound() => PlayClip(flyingFishClip);
    public void PlayGameOverSound() => PlayClip(gameOverClip);
    public void PlayLevelClearSound() => PlayClip(levelClearClip);
    public void PlayHighscoreSound() => PlayClip(highscoreClip);

    public void PlayFlagDownSound()
    {
        PlayClip(flagDownClip);
        Invoke(nameof(PlayLevelClearSound), flagDownClip?.Length ?? 0f);
    }

    /// <summary>Fills every clip field from the sound library, where each clip carries its field's name.</summary>
    public void LoadClips(SoundLibrary library)
    {
        foreach (var f in typeof(GameMusicManager).GetFields())
            if (f.FieldType == typeof(AudioClip) && f.Name != nameof(savedClip) && f.Name != nameof(mainClip))
                f.SetValue(this, library.Get(f.Name));
    }
}
