using System.Collections;
using System.Numerics;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Cake;

/// <summary>
/// The cake story's opening: a friend thinks about a cake. The giver and the friend who will see the cake are drawn
/// here and kept on the sequence for its last screen.
/// </summary>
public class CakeThinkingMiniGameHandler : Behaviour
{
    public const float CloudSeconds = 1f, HoldSeconds = 5f;
    public List<Template> CharacterList = new();
    public SceneObject? CharObject;
    public SceneObject? ThinkingCloudObj;
    public AudioClip? ThinkingAudioClip, LookingAheadAudioClip;

    public SceneObject? Thinker { get; private set; }

    protected override void OnCreated()
    {
        if (CharacterList.Count == 0) { World.Log.Error($"{Name}: no characters"); return; }
        var (g, r) = StoryPair.Draw(this, CharacterList.Count, CharacterList.Count);
        Thinker = World.Instantiate(CharacterList[g], CharObject ?? SceneObject);
        Thinker.Transform.LocalPosition = Vector3.Zero;
        StoryPair.Keep(this, g, r);
        if (ThinkingCloudObj != null) ThinkingCloudObj.Transform.LocalScale = Vector3.Zero;
    }

    public void OnGameInit()
    {
        StoryPair.AnimatorOf(Thinker)?.Play(CardLocationInCharacter.Thinking);
        if (ThinkingCloudObj != null)
            ThinkingCloudObj.Transform.DoScale(1f, CloudSeconds).SetEase(Ease.OutQuint).OnComplete(() => StartRoutine(EndLater()));
        else StartRoutine(EndLater());
    }

    IEnumerator EndLater()
    {
        yield return new WaitSeconds(HoldSeconds);
        GetComponentInParent<MiniGame>()?.EndGame();
    }
}

/// <summary>The giver and receiver of the cake and card stories: drawn once, kept in the sequence's holder.</summary>
public static class StoryPair
{
    /// <summary>
    /// A giver among <paramref name="givers"/> and a different receiver among <paramref name="receivers"/>, the
    /// receiver drawn once among the others (a list of one gives receiver 0 and a log line, never an endless redraw).
    /// </summary>
    public static (int Giver, int Receiver) Draw(Component c, int givers, int receivers)
    {
        int g = c.World.Random.Range(0, givers);
        int r = ShuffleHandler.DrawIndexOtherThan(receivers, g);
        if (r < 0) { c.World.Log.Warn($"{c.Name}: no friend other than the giver to choose from"); r = 0; }
        return (g, r);
    }

    public static CardCharacterSelectionHandler? Holder(Component c) => c.GetComponentInParent<CardCharacterSelectionHandler>(true);

    public static void Keep(Component c, int giver, int receiver)
    {
        var h = Holder(c);
        if (h == null) { c.World.Log.Warn($"{c.Name}: no holder to keep the pair in"); return; }
        h.GivingCharId = giver;
        h.ReciveingCharId = receiver;
    }

    /// <summary>A character of <paramref name="list"/> under <paramref name="at"/>; none (and a log line) for an index it lacks.</summary>
    public static SceneObject? Make(Component c, List<Template> list, int index, SceneObject? at)
    {
        if (index < 0 || index >= list.Count) { c.World.Log.Warn($"{c.Name}: no character {index} to show"); return null; }
        var o = c.World.Instantiate(list[index], at ?? c.SceneObject);
        o.Transform.LocalPosition = Vector3.Zero;
        return o;
    }

    public static Animator? AnimatorOf(SceneObject? character) =>
        character?.GetComponent<CardLocationInCharacter>()?.ObjectAnimator ?? character?.GetComponentInChildren<Animator>(true);
}
