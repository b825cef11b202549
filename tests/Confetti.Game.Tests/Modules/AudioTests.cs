/*
 * Checks the effect and music channels of AudioHandler together with the player's sound and music
 * settings. Each test builds a new Shell, which has to come first because AudioHandler.Instance is
 * read right after it. The host's Played list shows what really started, while the channels show
 * clip, volume and pitch.
 */
using Confetti.Game.Modules;

namespace Confetti.Game.Tests.Modules;

public class AudioTests
{
    [Fact]
    public void With_sounds_off_nothing_plays_and_the_channel_keeps_its_volume_and_pitch()
    {
        var s = new Shell();
        var audio = AudioHandler.Instance!;
        // Played while sounds are on, so the channel holds a varied volume and pitch that a later
        // call could be seen to change.
        audio.PlaySoundWithVariation(audio.GetCommonAudioClip(CommonSound.ItemPick));
        var (vol, pitch) = (audio.EffectChannel!.Volume, audio.EffectChannel.Pitch);
        Assert.InRange(vol, 0.65f, 1f);
        Assert.InRange(pitch, 0.65f, 1.35f);
        int played = s.Host.Audio.Played.Count;

        PrefsHandler.SetPrefValue(PrefsAttribute.SoundsStatus, false);
        s.Hub.PlaySound(CommonSound.ButtonClick);
        audio.PlaySoundWithVariation(audio.GetCommonAudioClip(CommonSound.ItemPick));
        Assert.Equal(played, s.Host.Audio.Played.Count);
        Assert.Equal((vol, pitch), (audio.EffectChannel.Volume, audio.EffectChannel.Pitch));
    }

    [Fact]
    public void With_music_off_a_new_clip_waits_and_plays_when_asked()
    {
        var s = new Shell();
        var audio = AudioHandler.Instance!;
        // MusicStatus stays off for the whole test. Setting the default music only puts the clip
        // on the channel, while PlayBgSound starts it regardless of the setting.
        PrefsHandler.SetPrefValue(PrefsAttribute.MusicStatus, false);
        s.Hub.PlayDefaultBgMusic();
        Assert.Same(audio.GetCommonAudioClip(CommonSound.MainAppBgMusic), audio.MusicChannel!.Clip);
        Assert.False(audio.MusicChannel.IsPlaying);

        s.Hub.PlayBgSound();
        Assert.True(audio.MusicChannel.IsPlaying);
        Assert.Equal("MainAppBgMusic", s.Host.Audio.Played[^1].Clip);
        Assert.Equal(AudioHandler.MusicVolume, audio.MusicChannel.Volume);
    }

    [Fact]
    public void Fading_out_stops_the_effects_and_leaves_the_volume_at_one()
    {
        var s = new Shell();
        var audio = AudioHandler.Instance!;
        s.Hub.PlaySound(CommonSound.RightFeedback);
        s.Hub.PlaySound(CommonSound.RightFeedback);
        Assert.Equal(2, s.Host.Audio.Played.Count(p => p.Clip == "RightFeedback"));
        s.Hub.StopSound(0.5f);
        // Halfway through a fade of 0.5 s the volume should be near 0.5, and the range leaves room
        // for frame steps.
        s.Seconds(0.25f);
        Assert.InRange(audio.EffectChannel!.Volume, 0.3f, 0.7f);
        // Now 0.55 s have passed, so the fade is over. The volume must be back at one, or the next
        // effect would be silent.
        s.Seconds(0.3f);
        Assert.False(audio.EffectChannel.IsPlaying);
        Assert.Equal(1f, audio.EffectChannel.Volume);
    }

    [Fact]
    public void Every_shared_sound_file_in_content_is_loaded()
    {
        var s = new Shell();
        // Going through the enum means that a new CommonSound without a loadable clip fails here.
        foreach (var sound in Enum.GetValues<CommonSound>())
            Assert.NotNull(AudioHandler.Instance!.GetCommonAudioClip(sound));
        _ = s;
    }
}
