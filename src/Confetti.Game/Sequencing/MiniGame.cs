using System.Collections;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Routines;

namespace Confetti.Game.Sequencing;

/// <summary>Which way the loading transition goes: In closes it over the screen, Out opens it.</summary>
public enum TransitionType
{
    In = 0,
    Out = 1,
}

/// <summary>
/// The contract between a sequence and one mini-game. The sequence calls <see cref="InitGame"/> once the transition
/// has opened; content calls <see cref="EndGame()"/> when the child is done; the sequence raises
/// <see cref="onGameUnload"/> just before destroying it. A mini-game completes once: later EndGame calls are ignored,
/// so a stray second call cannot skip the next mini-game.
/// </summary>
public class MiniGame : Behaviour
{
    public GameSequenceHandler? gameSequenceHandler;
    public LoadingTransitionType nextGameTransitionType = LoadingTransitionType.DefaultTransition;
    public bool playConfettiOnEnd = true;
    public GameEvent onGameComplete = new();
    public GameEvent onGameInit = new();
    public GameEvent onGameUnload = new();
    public float miniGameStartTime;
    public bool showBannerAd = true;
    bool _completed;

    /// <summary>True once <see cref="EndGame()"/> has run.</summary>
    public bool IsCompleted => _completed;

    protected override void OnCreated()
    {
        gameSequenceHandler = GetComponentInParent<GameSequenceHandler>();
        miniGameStartTime = (float)World.Clock.Time;
        Shell.ShowBannerAd(showBannerAd);
    }

    public virtual void InitGame() => onGameInit.Invoke();

    public void EndGame()
    {
        if (_completed)
        {
            World.Log.Warn($"Game already ended: {Name}");
            return;
        }
        _completed = true;
        World.Log.Info("Game Ended: " + Name);
        onGameComplete.Invoke();
        AnalyticsHandler.LogEvent("mini_game_completed",
            ("time_taken", TimeGroup((float)World.Clock.Time - miniGameStartTime)),
            ("game_name", AnalyticsHandler.RemovePrefabAndCloneText(Name)));
    }

    /// <summary>Ends the game after a delay; destroying or deactivating the mini-game first cancels it.</summary>
    public void EndGame(float delay)
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(EndLater(delay));
    }

    IEnumerator EndLater(float delay)
    {
        yield return new WaitSeconds(delay);
        EndGame();
    }

    public void PlaySound(AudioClip? audioClip) => Shell.PlaySound(audioClip);
    public void PlayBgSound(AudioClip? audioClip) => Shell.ChangeBgSound(audioClip);
    public void ShowLoadingTransition(int transitionType) => Shell.StartLoading((LoadingTransitionType)transitionType);
    public void StopLoadingTransition() => Shell.StopLoading(null);

    /// <summary>The analytics bucket of a mini-game's play time.</summary>
    public static string TimeGroup(float seconds) => TimeGroups.MiniGame(seconds);
}

/// <summary>Sound calls for mini-game content; every call does nothing without the hub.</summary>
public class MiniGameAudioHandler : Behaviour
{
    public bool CanPlaySound = true;

    public void PlaySound(AudioClip? audioClip)
    {
        if (CanPlaySound) Shell.PlaySound(audioClip);
    }

    public void PlaySoundWithVariation(AudioClip? audioClip) => Shell.PlaySoundWithVariation(audioClip);
    public void PlayBgSound(AudioClip? audioClip) => Shell.ChangeBgSound(audioClip);
    public void StopSound() => Shell.StopSound();
}

/// <summary>A looping sound of one object (a motor, a bubbling pot) that fades in and out.</summary>
public class LoopingAudio : Behaviour
{
    public const float AudioVariationMultiplier = 0.35f;
    public AudioSource? audioSource;
    public AudioClip? audioClip;
    Routine? _fade;

    AudioSource Source
    {
        get
        {
            if (audioSource == null || !Alive(audioSource))
                audioSource = SceneObject.AddComponent<AudioSource>(s => { s.Loop = true; s.PlayOnStart = false; s.Clip = audioClip; });
            return audioSource;
        }
    }

    public void PlaySound()
    {
        StopFade();
        if (!Shell.SoundsOn) return;
        var s = Source;
        s.Volume = 0;
        s.Pitch = 1;
        s.Play();
        _fade = StartFade(s, 0.8f, 0.5f, stopAtEnd: false);
    }

    public void PlaySoundWithVariation()
    {
        StopFade();
        if (!Shell.SoundsOn) return;
        var s = Source;
        var r = World.Random;
        s.Volume = r.Range(1 - AudioVariationMultiplier, 1f);
        s.Pitch = r.Range(1 - AudioVariationMultiplier, 1 + AudioVariationMultiplier);
        s.Play();
    }

    public void StopSound()
    {
        StopFade();
        _fade = StartFade(Source, 0, 0.5f, stopAtEnd: true);
    }

    public void ChangeClip(AudioClip? clip)
    {
        audioClip = clip;
        Source.Clip = clip;
    }

    void StopFade()
    {
        StopRoutine(_fade);
        _fade = null;
    }

    Routine? StartFade(AudioSource s, float to, float duration, bool stopAtEnd)
    {
        if (!IsActiveAndEnabled) { s.Volume = to; if (stopAtEnd) s.Stop(); return null; }
        return StartRoutine(Fade(s, to, duration, stopAtEnd));
    }

    static IEnumerator Fade(AudioSource s, float to, float duration, bool stopAtEnd)
    {
        float from = s.Volume, t = 0;
        var clock = s.World.Clock;
        while (t < duration)
        {
            yield return null;
            t += clock.DeltaTime;
            if (!Alive(s)) yield break;
            s.Volume = from + (to - from) * Math.Clamp(t / duration, 0, 1);
        }
        if (stopAtEnd) s.Stop();
    }
}
