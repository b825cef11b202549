using System.Collections;
using System.Numerics;
using Confetti.Game.Activities.Cake;
using Confetti.Game.Activities.Gift;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Card;

/// <summary>
/// The card story's opening: a friend thinks of another friend, who shows in the thought bubble. The pair is kept on
/// the sequence; the friend in the bubble is the one who receives the card at the end.
/// </summary>
public class CardThinkingMiniGameHandler : Behaviour
{
    public const float BubbleSeconds = 1.5f, HoldSeconds = 5f;
    public List<Template> CharacterList = new();
    public List<Sprite?> ThoughtBubbleCharList = new();
    public SceneObject? CharObject;
    public SpriteRenderer? ThinkingCloudChar;
    public AudioClip? ThinkingAudioClip, LookingAheadAudioClip;

    public SceneObject? Thinker { get; private set; }

    protected override void OnCreated()
    {
        if (CharacterList.Count == 0) { World.Log.Error($"{Name}: no characters"); return; }
        var (g, r) = StoryPair.Draw(this, CharacterList.Count, ThoughtBubbleCharList.Count);
        Thinker = World.Instantiate(CharacterList[g], CharObject ?? SceneObject);
        Thinker.Transform.LocalPosition = Vector3.Zero;
        if (ThinkingCloudChar != null)
        {
            if (r < ThoughtBubbleCharList.Count) ThinkingCloudChar.Sprite = ThoughtBubbleCharList[r];
            ThinkingCloudChar.Transform.LocalScale = Vector3.Zero;
        }
        StoryPair.Keep(this, g, r);
    }

    public void GameInit()
    {
        StoryPair.AnimatorOf(Thinker)?.Play(CardLocationInCharacter.Thinking);
        if (ThinkingCloudChar != null)
            ThinkingCloudChar.Transform.DoScale(1f, BubbleSeconds).SetEase(Ease.OutQuint).OnComplete(() => StartRoutine(EndLater()));
        else StartRoutine(EndLater());
    }

    IEnumerator EndLater()
    {
        yield return new WaitSeconds(HoldSeconds);
        GetComponentInParent<MiniGame>()?.EndGame();
    }
}
