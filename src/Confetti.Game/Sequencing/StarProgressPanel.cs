using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.Sequencing;

/// <summary>
/// A mini-game's progress as a row of stars that fill one by one. Every increase that lands on the last star raises
/// <see cref="onTargetReached"/> again (content binds it to <see cref="MiniGame.EndGame()"/>, which completes once).
/// The row under <see cref="starsParent"/> alternates empty and filled copies, "Star 1", "Star 1", "Star 2", ...
/// </summary>
public sealed class StarProgressPanel : Behaviour
{
    public int targetStars = 3;
    public GameEvent onTargetReached = new();
    public Template? initialStarPrefab;
    public Template? completedStarPrefab;
    public Transform? starsParent;
    /// <summary>Heard with the star just filled (content plays its sound and its pop on it).</summary>
    public GameEvent<SceneObject> onStarFilled = new();
    SceneObject?[]? _initialStars;
    SceneObject?[]? _completedStars;
    int _currentProgress;

    /// <summary>Stars filled; setting it does not redraw (call <see cref="UpdateView"/>).</summary>
    public int CurrentProgress { get => _currentProgress; set => _currentProgress = value; }

    protected override void OnCreated() => ResetProgress();

    public void ResetProgress()
    {
        RebuildStars();
        _currentProgress = 0;
        UpdateView();
    }

    void RebuildStars()
    {
        int n = Math.Max(0, targetStars);
        _initialStars = new SceneObject?[n];
        _completedStars = new SceneObject?[n];
        if (starsParent == null) return;
        var parent = starsParent.SceneObject;
        for (int i = parent.Children.Count - 1; i >= 0; i--) World.DestroyImmediate(parent.Children[i]);
        for (int i = 0; i < n; i++)
        {
            string name = $"Star {i + 1}";
            _initialStars[i] = Make(initialStarPrefab, parent, name, active: true);
            _completedStars[i] = Make(completedStarPrefab, parent, name, active: false);
        }
    }

    SceneObject? Make(Template? template, SceneObject parent, string name, bool active)
    {
        if (template == null) return null;
        var o = World.Instantiate(template, parent);
        o.Name = name;
        o.SetActive(active);
        return o;
    }

    public void UpdateView()
    {
        if (_initialStars == null || _completedStars == null || _initialStars.Length != targetStars || _completedStars.Length != targetStars)
            RebuildStars();
        for (int i = 0; i < _initialStars!.Length; i++)
        {
            _initialStars[i]?.SetActive(i >= _currentProgress);
            _completedStars![i]?.SetActive(i < _currentProgress);
        }
    }

    public void IncreaseProgress()
    {
        int before = _currentProgress;
        _currentProgress = Math.Clamp(_currentProgress + 1, 0, Math.Max(0, targetStars));
        UpdateView();
        if (_currentProgress > before && _completedStars?[_currentProgress - 1] is { } star) onStarFilled.Invoke(star);
        if (_currentProgress == targetStars) onTargetReached.Invoke();
    }

    public void DecreaseProgress()
    {
        _currentProgress = Math.Clamp(_currentProgress - 1, 0, Math.Max(0, targetStars));
        UpdateView();
    }
}
