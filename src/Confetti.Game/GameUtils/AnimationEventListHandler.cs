using Confetti.Platform.Core;
using Confetti.Platform.Events;

namespace Confetti.Game.GameUtils;

/// <summary>One named event an animation can raise.</summary>
public sealed class EventData
{
    public string eventName = "";
    public GameEvent callBackEvent = new();
}

/// <summary>Lets animation events of the same object raise content events by name.</summary>
public sealed class AnimationEventListHandler : Behaviour
{
    public List<EventData> mAnimationEventList = new();
    Dictionary<string, GameEvent>? _mAnimationEventDictionary;

    protected override void OnStart()
    {
        _mAnimationEventDictionary = new Dictionary<string, GameEvent>(StringComparer.Ordinal);
        foreach (var e in mAnimationEventList)
        {
            // Duplicate names are a content mistake: say so and keep the first.
            if (!_mAnimationEventDictionary.TryAdd(e.eventName, e.callBackEvent))
                World.Log.Warn($"Animation event \"{e.eventName}\" is listed twice on \"{Name}\"");
        }
    }

    public void CallAnimationEventByName(string eventName)
    {
        if (_mAnimationEventDictionary != null && _mAnimationEventDictionary.TryGetValue(eventName, out var e)) e?.Invoke();
    }

    public void RemoveAnimationEventByName(string eventName) => _mAnimationEventDictionary?.Remove(eventName);
}
