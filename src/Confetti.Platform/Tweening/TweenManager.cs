using Confetti.Platform.Core;

namespace Confetti.Platform.Tweening;

/// <summary>
/// Advances every running tween of one world at the tween step of the frame. Tweens made earlier in the frame
/// advance in this step; tweens made while it runs (from callbacks) wait for the next frame. Callbacks may create
/// and kill tweens freely. A frame where only running tweens advance allocates nothing.
/// </summary>
public sealed class TweenManager
{
    readonly World _world;
    readonly List<Tween> _tweens = new();
    int _forgotten;

    internal TweenManager(World world) => _world = world;

    /// <summary>Tweens the manager runs (playing, paused or in their delay); nested tweens count with their sequence.</summary>
    public int ActiveCount => _tweens.Count - _forgotten;

    internal void Add(Tween tween)
    {
        tween.InManager = true;
        _tweens.Add(tween);
    }

    /// <summary>Called when a tween leaves (killed, or adopted by a sequence); the list is compacted after the step.</summary>
    internal void Forget() => _forgotten++;

    internal void Advance(float dt, float unscaledDt)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.InManager) continue;
            try { t.Advance(t.Unscaled ? unscaledDt : dt); }
            catch (Exception e)
            {
                _world.Log.Error($"Tween on {t.Target?.ToString() ?? "no target"} failed and was stopped: {e}");
                t.KillCore(false);
            }
        }
        Compact();
    }

    void Compact()
    {
        if (_forgotten == 0) return;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.InManager) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _forgotten = 0;
    }

    /// <summary>Kills every tween animating <paramref name="target"/> (also inside sequences); returns how many.
    /// With <paramref name="complete"/> the top-level ones jump to their end first and fire OnComplete.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.InManager) continue;
            if (ReferenceEquals(t.Target, target)) { t.Kill(complete); killed++; }
            else if (t is Sequence s) killed += s.KillNested(target);
        }
        return killed;
    }

    /// <summary>Kills the started stand-alone tweens (not <paramref name="by"/>, not sequences or their parts) that animate
    /// one of the same properties of the same target. One still in its delay is spared: it has written nothing yet.</summary>
    internal void Overwrite(Tween by)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.InManager || !t.IsStarted || ReferenceEquals(t, by) || t is Sequence) continue;
            if (ReferenceEquals(t.Target, by.Target) && (t.Properties & by.Properties) != 0) t.Kill();
        }
    }

    /// <summary>Kills every tween of the world; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.InManager) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while some tween (nested ones included) animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.InManager || t.IsComplete) continue;
            if (ReferenceEquals(t.Target, target) || (t is Sequence s && s.HasNested(target))) return true;
        }
        return false;
    }
}
