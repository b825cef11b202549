/*
 * Plays background music and short effects through two audio sources on the handler's own object.
 * LoadCommonSounds fills commonSounds from disk, and until that list is filled the named Play
 * methods find no clip; they look it up with GetCommonAudioClip and go through ChangeBgMusic or
 * PlaySound, which check the stored switches. Resolve finds the sources and is repeated at the
 * start of the playback calls. A running fade is held in _fade so that a later stop, or
 * destruction, can end it.
 */
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Modules;

/// <summary>The app's shared sounds; their clips are content/Audios/&lt;name&gt;.ogg or .wav.</summary>
public enum CommonSound
{
    MainAppBgMusic = 0, PlayButtonClick = 1, ButtonClick = 2, RightFeedback = 3,
    WrongFeedback = 4, ItemPick = 5, InGameBGMusic = 6, Error = 7,
}

/// <summary>
/// One music channel (the first audio source on the object) and one effect channel (the second). Playback follows the
/// stored music and sound switches at the moment of each call.
/// </summary>
public sealed class AudioHandler : SingletonBehaviour<AudioHandler>
{
    public record struct AudioPairs(CommonSound name, AudioClip? audioClip);

    public const float AUDIO_VARIATION_MULTIPLIER = 0.35f;
    public const float MusicVolume = 0.85f;

    AudioSource? _bgAudioSource;
    AudioSource? _soundsAudioSource;
    Tween? _fade;
    public List<AudioPairs> commonSounds = new();

    public AudioSource? MusicChannel => _bgAudioSource;
    public AudioSource? EffectChannel => _soundsAudioSource;

    protected override void OnCreated()
    {
        base.OnCreated();
        Resolve();
    }

    protected override void OnStart()
    {
        Resolve();
        if (_bgAudioSource != null) _bgAudioSource.Volume = MusicVolume;
    }

    void Resolve()
    {
        // Once a music source is found the search is not repeated, so both sources must be on the
        // object by then; a second one added later is not picked up. With none found, each call
        // looks again.
        if (_bgAudioSource != null) return;
        var sources = SceneObject.GetComponents<AudioSource>();
        _bgAudioSource = sources.Count > 0 ? sources[0] : null;
        _soundsAudioSource = sources.Count > 1 ? sources[1] : null;
        if (_bgAudioSource != null) _bgAudioSource.Loop = true;
    }

    /// <summary>Loads every shared sound found under content/Audios; a missing one simply stays silent.</summary>
    public void LoadCommonSounds()
    {
        commonSounds.Clear();
        foreach (var s in Enum.GetValues<CommonSound>())
        {
            AudioClip? clip = null;
            foreach (var ext in new[] { ".ogg", ".wav" })
            {
                // The enum member's name is the file name, so renaming a member means renaming its
                // file. ButtonClick is looked for as ButtonClick.ogg, then as ButtonClick.wav if
                // the first is absent or gives no clip.
                var path = Path.Combine(World.ContentRoot, "Audios", s + ext);
                if (!File.Exists(path)) continue;
                clip = World.Audio.Load(path, World.Log);
                if (clip != null) break;
            }
            if (clip != null) commonSounds.Add(new AudioPairs(s, clip));
        }
    }

    static bool MusicOn => PrefsHandler.GetStatus(PrefsAttribute.MusicStatus);
    static bool SoundsOn => PrefsHandler.GetStatus(PrefsAttribute.SoundsStatus);

    /// <summary>Resumes or starts the music, whatever the switch says (used when it is turned on).</summary>
    public void PlayBgMusic()
    {
        Resolve();
        if (_bgAudioSource == null) return;
        if (_bgAudioSource.IsPaused) _bgAudioSource.UnPause();
        else if (!_bgAudioSource.IsPlaying) _bgAudioSource.Play();
    }

    public void ChangeBgMusic(AudioClip? bgAudioClip)
    {
        Resolve();
        if (_bgAudioSource == null) return;
        _bgAudioSource.Pause();
        _bgAudioSource.Stop();
        // The clip is swapped even with music switched off, so a later PlayBgMusic has the new
        // track to work on. A null clip still ends the current track.
        _bgAudioSource.Clip = bgAudioClip;
        if (MusicOn) _bgAudioSource.Play();
    }

    public void PauseBgMusic() { Resolve(); _bgAudioSource?.Pause(); }

    public void PlaySound(AudioClip? soundAudioClip)
    {
        Resolve();
        if (_soundsAudioSource == null || !SoundsOn) return;
        // PlaySoundWithVariation leaves its random volume and pitch on this shared channel, so a
        // plain sound sets both back first.
        _soundsAudioSource.Volume = 1f;
        _soundsAudioSource.Pitch = 1f;
        _soundsAudioSource.PlayOneShot(soundAudioClip);
    }

    public void PlaySoundWithVariation(AudioClip? soundAudioClip)
    {
        Resolve();
        if (_soundsAudioSource == null || !SoundsOn) return;
        var r = World.Random;
        // With the multiplier at 0.35, volume falls between 0.65 and 1 and pitch between 0.65 and
        // 1.35.
        _soundsAudioSource.Volume = r.Range(1f - AUDIO_VARIATION_MULTIPLIER, 1f);
        _soundsAudioSource.Pitch = r.Range(1f - AUDIO_VARIATION_MULTIPLIER, 1f + AUDIO_VARIATION_MULTIPLIER);
        _soundsAudioSource.PlayOneShot(soundAudioClip);
    }

    public void StopSound()
    {
        _fade?.Kill();
        _soundsAudioSource?.Stop();
    }

    /// <summary>Fades the effect channel out, stops it and puts its volume back to 1.</summary>
    public void StopSound(float fadeDuration)
    {
        var ch = _soundsAudioSource;
        if (ch == null) return;
        // An earlier fade is killed so that two tweens do not drive the same volume. On completion
        // the volume returns to 1 only after Stop, or the rest of the sound would jump back to
        // full level.
        _fade?.Kill();
        _fade = ch.DoFade(0f, fadeDuration).SetEase(Ease.Linear).OnComplete(() =>
        {
            ch.Stop();
            ch.Volume = 1f;
        });
    }

    protected override void OnDestroyed()
    {
        _fade?.Kill();
        base.OnDestroyed();
    }

    public AudioClip? GetCommonAudioClip(CommonSound soundName)
    {
        // The result is null for a sound without a loadable file, since LoadCommonSounds adds only
        // clips that loaded.
        foreach (var p in commonSounds) if (p.name == soundName) return p.audioClip;
        return null;
    }

    public void PlayDefaultBgMusic() => ChangeBgMusic(GetCommonAudioClip(CommonSound.MainAppBgMusic));
    public void PlayInGameBgMusic() => ChangeBgMusic(GetCommonAudioClip(CommonSound.InGameBGMusic));
    public void PlayWrongSound() => PlaySound(GetCommonAudioClip(CommonSound.WrongFeedback));
    public void PlayRightSound() => PlaySound(GetCommonAudioClip(CommonSound.RightFeedback));
    public void PlayButtonClickSound() => PlaySound(GetCommonAudioClip(CommonSound.PlayButtonClick));
    public void ButtonClickSound() => PlaySound(GetCommonAudioClip(CommonSound.ButtonClick));
    public void PlayItemTapSound() => PlaySound(GetCommonAudioClip(CommonSound.ItemPick));
}
