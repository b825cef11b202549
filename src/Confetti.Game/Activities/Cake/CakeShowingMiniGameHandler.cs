/*
 * Stages the end of the cake story in two phases. OnStart puts the cake on its spot and makes the
 * two friends from the ids kept on the sequence's holder. OnGameInit then plays their Happy state
 * and starts Cheer, which times the sounds and ends the mini game. Missing friends or animators
 * are skipped, so the screen still runs to its end without them.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;

namespace Confetti.Game.Activities.Cake;

/// <summary>
/// The cake story's end: the decorated cake is shown to two friends, who cheer. Without a decorated cake (its screen
/// was skipped) a plain cake is shown instead of an empty table.
/// </summary>
public class CakeShowingMiniGameHandler : Behaviour
{
    public const string Happy = "Happy";
    /// <summary>
    /// Each delay counts from the end of the one before: the wow sounds at 0.2 s, the clapping at
    /// 2.2 s and the game ends at 5 s.
    /// </summary>
    public const float WowDelay = 0.2f, ClapDelay = 2f, EndDelay = 2.8f;
    /// <summary>
    /// Both lists are indexed by the ids drawn on the thinking screen, so their order has to match
    /// the character list there.
    /// </summary>
    public List<Template> cakeShowingPrefabsList = new();
    public List<Template> cakeSeeingPrefabsList = new();
    public SceneObject? cakeShowingLocation, cakeSeeingLocation;
    public Transform? CakeLocation;
    public SceneObject? CakeShowingObject, CakeSeeingObject;
    public AudioClip? ClappingAudioClip, WowAudioClip;
    public Template? plainCakePrefab;
    public float cakeScale = 1f;

    public SceneObject? Cake { get; private set; }

    protected override void OnStart()
    {
        Cake = HandOver.Take(this, PoolKeys.DecorationCompleted);
        if (Cake == null && plainCakePrefab != null) Cake = World.Instantiate(plainCakePrefab);
        if (Cake != null && CakeLocation != null)
        {
            HandOver.Place(Cake, CakeLocation, Vector3.Zero, cakeScale);
            // The cake is only looked at here, so its colliders are switched off and its parts no
            // longer take touches.
            foreach (var c in Cake.GetComponentsInChildren<Collider2D>(true)) c.Enabled = false;
        }
        var holder = StoryPair.Holder(this);
        // Without a holder there are no ids to choose friends by; the cake is already placed by
        // then and stays.
        if (holder == null) { World.Log.Error("Selection Handler not found"); return; }
        CakeShowingObject = StoryPair.Make(this, cakeShowingPrefabsList, holder.GivingCharId, cakeShowingLocation);
        CakeSeeingObject = StoryPair.Make(this, cakeSeeingPrefabsList, holder.ReciveingCharId, cakeSeeingLocation);
    }

    public void OnGameInit()
    {
        StoryPair.AnimatorOf(CakeShowingObject)?.Play(Happy);
        StoryPair.AnimatorOf(CakeSeeingObject)?.Play(Happy);
        StartRoutine(Cheer());
    }

    IEnumerator Cheer()
    {
        yield return new WaitSeconds(WowDelay);
        Shell.PlaySound(WowAudioClip);
        yield return new WaitSeconds(ClapDelay);
        Shell.PlaySound(ClappingAudioClip);
        yield return new WaitSeconds(EndDelay);
        GetComponentInParent<MiniGame>()?.EndGame();
    }
}
