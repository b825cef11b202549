using System.Collections;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.GameTemplates.Matching;

/// <summary>
/// Two columns of picture boxes; the child draws a line from a box to its partner. A correct line stays and retires
/// both boxes, a wrong one shrinks back. The board is invisible until the loader has given every box its picture,
/// then fades in; when every pair is joined the mini-game (if there is one) ends a second later. When the pictures
/// cannot be had (too few candidates, a picture that does not load) the game says so in the log and ends without a
/// celebration, instead of leaving a blank board.
/// </summary>
public sealed class MatchingMiniGame : SingletonBehaviour<MatchingMiniGame>
{
    public Template? connectorPrefab;
    public AudioClip? correctPairMatchedClip, wrongPairMatchedClip, allPairsMatchedClip;
    /// <summary>Played when a line is started from a box.</summary>
    public AudioClip? lineStartClip;
    /// <summary>Raised when a line is started from a box.</summary>
    public readonly GameEvent lineStarted = new();
    public readonly GameEvent correctPairMatchedEvent = new(), wrongPairMatchedEvent = new(), allPairsMatchedEvent = new();
    public SceneObject[] leftColumnTransforms = [], rightColumnTransforms = [];

    public MatchingGameBox[] LeftColumnBoxes { get; private set; } = [];
    public MatchingGameBox[] RightColumnBoxes { get; private set; } = [];
    public string SelectedConnectorId { get; set; } = "";
    public MatchingGameBox? SelectedBox { get; set; }
    public int TotalNumberOfPairs { get; private set; }
    public bool AllDataLoaded { get; set; }
    /// <summary>True once the board has begun to fade in: lines are drawn only from boxes the child can see.</summary>
    public bool Revealed { get; private set; }
    /// <summary>True once loading has failed; the game then ends instead of showing its board.</summary>
    public bool LoadFailed { get; private set; }
    public int PairsMatched => _numberOfPairsMatched;

    /// <summary>Seconds from the game's start to the board fading in, and the fade.</summary>
    public const float RevealDelay = 1f, FadeDuration = 1f;
    /// <summary>Seconds from the last pair to the mini-game's end.</summary>
    public const float EndDelay = 1f;

    int _numberOfPairsMatched;
    SpriteRendererGroup[] _spriteRendererGroups = [];
    MatchingGameTypeLoader? _gameTypeLoader;
    MiniGame? _miniGame;
    bool _initialised, _allMatched;

    public Template? ConnectorPrefab => connectorPrefab;

    protected override void OnCreated()
    {
        base.OnCreated();
        correctPairMatchedEvent.AddListener(() => World.Log.Info("Pair matched"));
        allPairsMatchedEvent.AddListener(() => World.Log.Info("All pairs matched"));
        TotalNumberOfPairs = leftColumnTransforms.Length;
        _spriteRendererGroups = SceneObject.GetComponentsInChildren<SpriteRendererGroup>(true).ToArray();
        foreach (var g in _spriteRendererGroups) { g.PopulateSpriteRenderersWithChildren(); g.Alpha = 0; }
        _gameTypeLoader = GetComponent<MatchingGameTypeLoader>();
        _miniGame = GetComponent<MiniGame>();
        InitializeColumns();
        // Listening from creation on: a sequence may begin the game before its first frame.
        if (_miniGame == null) return;
        var game = _miniGame;
        game.onGameInit.AddListener(() =>
        {
            _initialised = true;
            if (LoadFailed) EndWithoutBoard();
            else this.WaitUntilAndInvoke(() => AllDataLoaded, OnGameInit);
        });
        allPairsMatchedEvent.AddListener(() => game.EndGame(EndDelay));
    }

    public void InitializeColumns()
    {
        LeftColumnBoxes = leftColumnTransforms.Select(o => o.GetComponent<MatchingGameBox>()!).ToArray();
        RightColumnBoxes = rightColumnTransforms.Select(o => o.GetComponent<MatchingGameBox>()!).ToArray();
    }

    protected override void OnStart() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        if (_gameTypeLoader != null) StartRoutine(_gameTypeLoader.InitializeColumnContents());
        else Fail($"Matching game \"{Name}\" has no picture loader");
        if (_miniGame != null) yield break;
        while (!AllDataLoaded) yield return null;
        OnGameInit();
    }

    public void OnGameInit() => Invoke(() =>
    {
        Revealed = true;
        foreach (var g in _spriteRendererGroups) g.FadeIn(FadeDuration);
    }, RevealDelay);

    /// <summary>The loader gives up: one error line, and the game ends rather than wait for pictures that never come.</summary>
    public void Fail(string error)
    {
        if (LoadFailed) return;
        LoadFailed = true;
        World.Log.Error(error);
        if (_initialised) EndWithoutBoard();
    }

    void EndWithoutBoard()
    {
        if (_miniGame == null || _miniGame.IsCompleted) return;
        _miniGame.playConfettiOnEnd = false;
        _miniGame.EndGame();
    }

    public void OnCorrectPairMatched()
    {
        if (_allMatched) return;
        _numberOfPairsMatched += 1;
        correctPairMatchedEvent.Invoke();
        if (_numberOfPairsMatched >= TotalNumberOfPairs)
        {
            _allMatched = true;
            allPairsMatchedEvent.Invoke();
            Shell.PlaySound(allPairsMatchedClip);
        }
        else Shell.PlaySound(correctPairMatchedClip);
    }

    public void OnLineStarted()
    {
        lineStarted.Invoke();
        Shell.PlaySound(lineStartClip);
    }

    public void OnWrongPairMatched()
    {
        wrongPairMatchedEvent.Invoke();
        Shell.PlaySound(wrongPairMatchedClip);
    }
}
