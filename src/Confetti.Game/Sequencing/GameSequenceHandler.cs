using System.Collections;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Animation;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;

namespace Confetti.Game.Sequencing;

/// <summary>The alternative addresses of one random step.</summary>
public sealed class MiniGameGroupAddress
{
    public string[] miniGamesGroup = [];
}

/// <summary>
/// Plays one sequence of mini-games: waits for the asset loader, makes each step from its address behind the loading
/// transition, reveals it and calls InitGame; on completion celebrates (5 s), closes the transition, asks for an
/// interstitial 0.5 s later, unloads the finished game and makes the next. After the last step it reports the
/// sequence as completed and asks for the rating prompt 0.5 s later. A step that cannot be played (no steps, an
/// empty or unknown address, a template that is no mini-game) takes the child back to the menus with the
/// internal-error pop-up instead of leaving them behind the closed transition.
/// </summary>
public class GameSequenceHandler : SingletonBehaviour<GameSequenceHandler>
{
    public AudioClip? bgMusic;
    public bool haveRandomGame;
    public string VictoryPrefabName = "Confetti_1";
    public Animator? victoryAnimator;
    public AudioClip? victorySoundClip;
    public GameEvent onSequenceComplete = new();
    public string[] miniGamePrefabAddresses = [];
    public MiniGameGroupAddress[] _miniGameGroupPrefabAddresses = [];
    public float sequenceStartTime;
    public GameObjectPool? gameObjectPool;
    MiniGame? _currentGame;
    bool _toShowConfetti;
    int _currentPrefabIndex;
    readonly WaitSeconds _halfSecond = new(0.5f);
    readonly WaitSeconds _twoSeconds = new(2f);
    Routine? _betweenGames;
    SceneObject? _victoryObject;
    bool _leaving;

    public const string VictoryTrigger = "victory";

    /// <summary>The live mini-game, or null before the first one exists.</summary>
    public MiniGame? CurrentGame => _currentGame;
    /// <summary>How many steps have been made so far.</summary>
    public int CurrentPrefabIndex => _currentPrefabIndex;
    /// <summary>The celebration object once it has loaded.</summary>
    public SceneObject? VictoryObject => _victoryObject;

    public int StepCount => haveRandomGame ? _miniGameGroupPrefabAddresses?.Length ?? 0 : miniGamePrefabAddresses?.Length ?? 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (bgMusic != null) Shell.ChangeBgMusic(bgMusic);
        Transform.Position = Vector3.Zero;
        _currentPrefabIndex = 0;
        var poolObject = World.CreateObject("Game Object Pool", SceneObject);
        gameObjectPool = poolObject.AddComponent<GameObjectPool>();
        sequenceStartTime = (float)World.Clock.Time;
    }

    protected override void OnStart() => StartRoutine(StartSequence());

    IEnumerator StartSequence()
    {
        yield return new WaitUntil(() => Shell.AssetsReady);
        Shell.LoadTemplate(VictoryPrefabName, OnVictoryLoaded);
        if (StepCount == 0)
        {
            // Nothing to play: leave rather than keep the child behind a closed transition.
            World.Log.Error($"Sequence \"{Name}\" has no steps");
            FailToMenu();
            yield break;
        }
        _LoadNextMiniGame();
    }

    void OnVictoryLoaded(Template? template)
    {
        if (IsDestroyed) return;
        if (template == null) { World.Log.Warn($"Celebration \"{VictoryPrefabName}\" gave no template"); return; }
        var camera = Camera.Main;
        _victoryObject = World.Instantiate(template, camera?.SceneObject);
        _victoryObject.SetParent(camera?.SceneObject, worldPositionStays: true);
        victoryAnimator = VictoryCelebration.FindAnimator(_victoryObject);
    }

    public void _LoadNextMiniGame()
    {
        if (_currentPrefabIndex == 0) { LoadStep(); return; }
        // Only the live game's first completion advances: a stray call while moving on is ignored.
        if (_betweenGames is { IsDone: false }) return;
        _betweenGames = StartRoutine(BetweenGames());
    }

    string? NextAddress()
    {
        if (!haveRandomGame) return miniGamePrefabAddresses[_currentPrefabIndex];
        var group = _miniGameGroupPrefabAddresses[_currentPrefabIndex]?.miniGamesGroup;
        if (group == null || group.Length == 0) return null;
        return group[World.Random.Range(0, group.Length)];
    }

    void LoadStep()
    {
        if (_currentPrefabIndex >= StepCount) return;
        var address = NextAddress();
        if (string.IsNullOrWhiteSpace(address))
        {
            World.Log.Error($"Sequence \"{Name}\" has an empty step {_currentPrefabIndex}");
            FailToMenu();
            return;
        }
        if (!Shell.LoadTemplate(address, t => OnStepLoaded(address, t)))
        {
            World.Log.Error($"Mini-game \"{address}\" cannot be loaded");
            FailToMenu();
        }
    }

    void OnStepLoaded(string address, Template? template)
    {
        if (IsDestroyed) return;
        if (template == null)
        {
            World.Log.Error($"Mini-game \"{address}\" gave no template");
            FailToMenu();
            return;
        }
        var o = World.Instantiate(template, SceneObject);
        _currentGame = o.GetComponent<MiniGame>();
        if (_currentGame == null)
        {
            World.Log.Error($"\"{address}\" is not a mini-game");
            World.Destroy(o);
            FailToMenu();
            return;
        }
        o.Transform.Position = Vector3.Zero;
        o.Transform.LocalScale = Vector3.One;
        o.Transform.Rotation = 0;
        _toShowConfetti = _currentGame.playConfettiOnEnd;
        _currentGame.onGameComplete.AddListener(_LoadNextMiniGame);
        // Counted before the reveal so a game that ends inside InitGame already advances past itself.
        _currentPrefabIndex += 1;
        var game = _currentGame;
        Shell.StopLoading(() => { if (Alive(game)) game.InitGame(); });
    }

    IEnumerator BetweenGames()
    {
        var finished = _currentGame;
        if (_toShowConfetti)
        {
            VictoryCelebration.Fire(victoryAnimator, VictoryTrigger);
            Shell.PlaySound(victorySoundClip);
            yield return _twoSeconds;
            yield return _twoSeconds;
            yield return _halfSecond;
            yield return _halfSecond;
        }
        if (_currentPrefabIndex >= StepCount)
        {
            SequenceOver();
            yield break;
        }
        Shell.StartLoading(finished?.nextGameTransitionType ?? LoadingTransitionType.DefaultTransition);
        yield return _halfSecond;
        Shell.ShowInterstitialAd();
        if (finished != null && Alive(finished))
        {
            finished.onGameUnload.Invoke();
            World.Destroy(finished.SceneObject);
        }
        foreach (var audio in World.FindAll<MiniGameAudioHandler>())
            if (audio.IsActiveAndEnabled) audio.StopSound();
        LoadStep();
    }

    void SequenceOver()
    {
        onSequenceComplete.Invoke();
        World.Log.Info("Sequence Over");
        AnalyticsHandler.LogEvent("game_sequence_completed",
            ("time_taken", TimeGroup((float)World.Clock.Time - sequenceStartTime)),
            ("sequence_name", AnalyticsHandler.RemovePrefabAndCloneText(Name)));
        StartRoutine(RateLater());
    }

    IEnumerator RateLater()
    {
        yield return _halfSecond;
        Shell.ShowRateUsDialog();
    }

    void FailToMenu()
    {
        GoBack();
        Shell.ShowInternalIssuePopUp();
    }

    /// <summary>Leaves the game scene, once: a second request while leaving would start a second scene change.</summary>
    public void GoBack()
    {
        if (_leaving) return;
        _leaving = true;
        Shell.LeaveGameScene();
        var game = _currentGame != null && Alive(_currentGame) ? AnalyticsHandler.RemovePrefabAndCloneText(_currentGame.Name) : "none";
        AnalyticsHandler.LogEvent("back_button", ("from_screen", "game_screen"), ("game_name", AnalyticsHandler.RemovePrefabAndCloneText(Name) + "_" + game));
    }

    public void LoadNextSequence(string sequenceName) => Shell.ReloadGameScene(sequenceName);

    /// <summary>The analytics bucket of a whole sequence's play time.</summary>
    public static string TimeGroup(float seconds) => TimeGroups.Sequence(seconds);
}

/// <summary>
/// Lets one activity hand a finished creation to a later one of the same sequence. Parked objects are inactive
/// children of the pool and die with it unless taken out.
/// </summary>
public class GameObjectPool : SingletonBehaviour<GameObjectPool>
{
    readonly Dictionary<string, SceneObject> _pool = new(StringComparer.Ordinal);

    public bool PutObject(string objectName, SceneObject? obj)
    {
        if (obj == null || _pool.ContainsKey(objectName)) return false;
        _pool[objectName] = obj;
        obj.SetParent(SceneObject, worldPositionStays: true);
        obj.SetActive(false);
        return true;
    }

    /// <summary>Takes a parked object out to the scene root; it stays inactive until the caller activates it.</summary>
    public SceneObject? GetObject(string gameObjectName)
    {
        if (!_pool.Remove(gameObjectName, out var obj) || obj.IsDestroyed) return null;
        obj.SetParent(null, worldPositionStays: true);
        return obj;
    }
}
