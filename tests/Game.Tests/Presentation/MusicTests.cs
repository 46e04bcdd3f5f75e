/*
 * Checks how GameMusicManager switches tracks around star power, mutes the music and plays
 * overlapping effects, using the play counts and voices of the headless audio. During star power a
 * newly chosen track waits in savedClip until the star clip ends, except for the boss track, which
 * takes over at once. Manager builds the component with made-up clips and steps once so it is
 * ready for use.
 */
using Hopscape.Engine.Audio;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Tests.Presentation;

public class MusicTests
{
    /// <summary>
    /// The samples are all zero; only the array's length matters, as it sets how long the clip
    /// lasts.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.SampleRate)]);

    private static GameMusicManager Manager(GameHarness game)
    {
        var go = game.Engine.CreateObject("Music");
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = 0.6f;
        var m = go.AddComponent<GameMusicManager>();
        m.MainMusic = Clip("MainMusic", 4);
        m.UndergroundMusic = Clip("UndergroundMusic", 4);
        m.BossMusic = Clip("BossMusic", 4);
        m.StarMusic = Clip("StarMusic", 1);
        m.coinClip = Clip("coinClip", 0.2f);
        game.Step();
        return m;
    }

    [Fact]
    public void A_track_chosen_during_star_power_starts_when_the_star_ends()
    {
        using var game = new GameHarness();
        var m = Manager(game);
        m.PlayMainMusic();
        m.PlayStarMusic();
        m.PlayUndergroundMusic();
        Assert.Same(m.StarMusic, m.audioSource!.Clip);
        Assert.Same(m.UndergroundMusic, m.savedClip);

        // The star clip lasts 1 s, so 62 frames at about 60 a second run just past its end.
        game.Step(62);
        Assert.Same(m.UndergroundMusic, m.audioSource.Clip);
        Assert.True(game.Backend.HeadlessAudio.IsPlaying("UndergroundMusic"));
    }

    [Fact]
    public void The_boss_track_cuts_through_star_power_and_restarts_when_it_ends()
    {
        using var game = new GameHarness();
        var m = Manager(game);
        m.PlayStarMusic();
        m.PlayBossMusic();
        Assert.Same(m.BossMusic, m.audioSource!.Clip);
        // Counted after the boss track has begun, so one more play means it was started afresh and
        // did not merely carry on.
        int before = game.Backend.HeadlessAudio.PlayCount("BossMusic");
        game.Step(62);
        Assert.Equal(before + 1, game.Backend.HeadlessAudio.PlayCount("BossMusic"));
    }

    [Fact]
    public void A_second_mute_keeps_the_volume_of_the_first()
    {
        using var game = new GameHarness();
        var m = Manager(game);
        m.PlayMainMusic();
        m.MuteMusic(true);
        // If this call saved the current volume again it would store 0, and unmuting would leave
        // the music silent instead of at 0.6.
        m.MuteMusic(true);
        Assert.Equal(0f, m.audioSource!.Volume);
        m.MuteMusic(false);
        Assert.Equal(0.6f, m.audioSource.Volume, 3);
    }

    [Fact]
    public void Effects_overlap_and_clean_up_after_themselves()
    {
        using var game = new GameHarness();
        var m = Manager(game);
        // With the music muted first, the ten voices also show that the mute leaves effects
        // playing.
        m.MuteMusic(true);
        for (int i = 0; i < 10; i++) m.PlayCoinSound();
        game.Step();
        Assert.Equal(10, game.Backend.HeadlessAudio.Playing.Count(v => v.Clip == "coinClip"));
        Assert.Equal(10, game.Named("OneShot coinClip").Count);
        // Twenty frames are about 0.33 s, longer than the 0.2 s clip, so each effect's object must
        // have removed itself by then.
        game.Step(20);
        Assert.Empty(game.Named("OneShot coinClip"));
    }
}
