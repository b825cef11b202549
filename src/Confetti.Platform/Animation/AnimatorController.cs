namespace Confetti.Platform.Animation;

/// <summary>A named state: a clip played at a speed, optionally followed by another state when it ends.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f, string? next = null)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Next = next;
    }

    public string Name { get; }
    public AnimationClip Clip { get; set; }
    public float Speed { get; set; }
    /// <summary>State entered when a non-looping clip reaches its end; null holds the last pose.</summary>
    public string? Next { get; set; }
    public override string ToString() => Name;
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on an animator parameter (bools read as 1 and 0).</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0)
{
    internal bool Holds(float value) => Mode switch
    {
        ConditionMode.If => value != 0,
        ConditionMode.IfNot => value == 0,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}

/// <summary>
/// A move between states, taken when its trigger is set (the trigger is used up) and all its conditions hold.
/// <see cref="From"/> null means from any state. A transition with neither trigger nor condition is never taken.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, string? trigger = null, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Trigger = trigger;
        Conditions = conditions;
    }

    public string? From { get; }
    public string To { get; }
    public string? Trigger { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
}

/// <summary>States and transitions that several animators can share; each animator keeps its own time and parameters.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Any-state transitions first (in the order added), then the ones from each state.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, string? next = null)
    {
        if (GetState(name) != null) throw new ArgumentException($"state \"{name}\" already exists", nameof(name));
        var s = new AnimatorState(name, clip, speed, next);
        _states.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorController State(string name, AnimationClip clip, float speed = 1f, string? next = null)
    {
        AddState(name, clip, speed, next);
        return this;
    }

    public AnimatorState? GetState(string? name)
    {
        if (name == null) return null;
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }

    public AnimatorController AddTransition(string from, string trigger, string to) => AddTransition(new AnimatorTransition(from, to, trigger));

    public AnimatorController AddAnyStateTransition(string trigger, string to) => AddTransition(new AnimatorTransition(null, to, trigger));

    public AnimatorController AddTransition(AnimatorTransition t)
    {
        if (t.From == null)
        {
            int at = 0;
            while (at < _transitions.Count && _transitions[at].From == null) at++;
            _transitions.Insert(at, t);
        }
        else _transitions.Add(t);
        return this;
    }
}
