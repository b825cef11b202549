/*
 * Runs the party room story: an opening screen, a balloon pump, two outline puzzles and a closing
 * screen, all working from one PartyDecorationValuesHandler found among their parents.
 * StartSceneHandler has to be created first, because it shuffles the shared lists in place and
 * draws the cake and guests that the other screens read by index. PartyRoomHandler shows that
 * state for the first and last screen. BalloonDecorationHandler loops from InitBalloon through
 * pump taps and Risen to Placed, which brings the next balloon. OutlinePuzzleHandler pairs pieces
 * with outlines and calls AllPlaced when the last one is in, and its subclasses decide how to
 * finish.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Layout;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Party;

/// <summary>The two guests of the party room, shared by its first and last screen.</summary>
public abstract class PartyRoomHandler : Behaviour
{
    public const string Thinking = "Thinking", Happy = "Happy";

    /// <summary>
    /// Renderer i shows entry i of the shared balloon list, and the flags work the same way, so a
    /// list order that stays unchanged keeps each picture in its place.
    /// </summary>
    public List<SpriteRenderer> BalloonRenderers = new();
    public List<SpriteRenderer> FlagRenderers = new();
    public SpriteRenderer? CakeRenderer;
    public List<Template> CharObjectsList = new();
    public Transform? Char1Spot, Char2Spot;
    public PartyDecorationValuesHandler? valuesHandler;

    /// <summary>
    /// Filled by Show; a guest stays null when its id is negative or beyond CharObjectsList.
    /// </summary>
    public SceneObject? Char1, Char2;

    protected abstract string GuestState { get; }

    /// <summary>
    /// Fills the room from the shared values, so the ids must be drawn and the lists shuffled
    /// before it is called. A slot beyond the end of its list has its sprite cleared: with six
    /// renderers and four balloons, the last two show nothing.
    /// </summary>
    protected void Show()
    {
        var v = valuesHandler;
        if (v == null) { World.Log.Warn($"{Name}: no party values to show"); return; }
        if (v.Char1Id >= 0 && v.Char1Id < CharObjectsList.Count) Char1 = Guest(CharObjectsList[v.Char1Id], Char1Spot);
        if (v.Char2Id >= 0 && v.Char2Id < CharObjectsList.Count) Char2 = Guest(CharObjectsList[v.Char2Id], Char2Spot);
        for (int i = 0; i < BalloonRenderers.Count; i++)
            BalloonRenderers[i].Sprite = i < v.BalloonSpritesList.Count ? v.BalloonSpritesList[i].BalloonAddressableSprite : null;
        for (int i = 0; i < FlagRenderers.Count; i++)
            FlagRenderers[i].Sprite = i < v.WallDecorationSpritesAddressableList.Count ? v.WallDecorationSpritesAddressableList[i] : null;
        if (CakeRenderer != null)
            CakeRenderer.Sprite = v.CakeId >= 0 && v.CakeId < v.CakesSpritesList.Count ? v.CakesSpritesList[v.CakeId].CompletedCakeAddressableSprite : null;
    }

    SceneObject Guest(Template t, Transform? spot)
    {
        var o = World.Instantiate(t, spot?.SceneObject ?? SceneObject);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = Vector3.One;
        return o;
    }

    /// <summary>The guests start their pose one after the other.</summary>
    public void miniGameStart()
    {
        // Both animators are stopped first, so each guest stands still until Pose turns it on. A
        // missing guest or animator is just passed over.
        var a = Char1?.GetComponentInChildren<Animator>(true);
        var b = Char2?.GetComponentInChildren<Animator>(true);
        if (a != null) a.Enabled = false;
        if (b != null) b.Enabled = false;
        StartRoutine(Pose(a, b));
    }

    IEnumerator Pose(Animator? a, Animator? b)
    {
        if (a != null) { a.Enabled = true; a.Play(GuestState); }
        // The random gap of 0.2 to 1 second keeps the two guests from moving in step.
        yield return new WaitSeconds(World.Random.Range(0.2f, 1f));
        if (b != null) { b.Enabled = true; b.Play(GuestState); }
        yield return AfterSecondGuest();
    }

    /// <summary>
    /// Hook that runs once the second guest has been started; the opening screen uses it for a
    /// delayed sound.
    /// </summary>
    protected virtual IEnumerator AfterSecondGuest() { yield break; }
}

/// <summary>The empty room: the draws of the whole story are made here, and its outlines show what is to come.</summary>
public class StartSceneHandler : PartyRoomHandler
{
    public AudioClip? SecondCharThinkingAudioClip;

    protected override string GuestState => Thinking;

    protected override void OnCreated()
    {
        valuesHandler ??= GetComponentInParent<PartyDecorationValuesHandler>(true);
        var v = valuesHandler;
        if (v == null) { World.Log.Warn($"{Name}: no party values to draw into"); return; }
        var random = World.Random;
        // Shuffling changes the shared lists themselves, not a private copy. This happens once for
        // the story and before Show; another shuffle later would move pictures away from the
        // outlines the child has already seen.
        random.Shuffle(v.BalloonSpritesList);
        random.Shuffle(v.WallDecorationSpritesAddressableList);
        // An empty list gives -1, which Show and the cake puzzle both treat as no cake.
        v.CakeId = v.CakesSpritesList.Count > 0 ? random.Range(0, v.CakesSpritesList.Count) : -1;
        v.Char1Id = CharObjectsList.Count > 0 ? random.Range(0, CharObjectsList.Count) : -1;
        // Drawn once among the others, so a single guest cannot make the draw spin for ever.
        v.Char2Id = ShuffleHandler.DrawIndexOtherThan(CharObjectsList.Count, v.Char1Id);
        // With a single template the second id stays negative, so Show creates only the first
        // guest and the story goes on.
        if (v.Char2Id < 0 && CharObjectsList.Count > 0) World.Log.Warn($"{Name}: only one guest to choose from");
        Show();
        // The second guest's own audio handler is muted here, since AfterSecondGuest plays that
        // guest's clip at its own time.
        var quiet = Char2?.GetComponentInChildren<MiniGameAudioHandler>(true);
        if (quiet != null) quiet.CanPlaySound = false;
    }

    protected override IEnumerator AfterSecondGuest()
    {
        yield return new WaitSeconds(1.5f);
        Shell.PlaySound(SecondCharThinkingAudioClip);
    }
}

/// <summary>The decorated room: the start's draws read back, so everything stands where its outline stood.</summary>
public class FinalSceneHandler : PartyRoomHandler
{
    protected override string GuestState => Happy;

    protected override void OnCreated()
    {
        // Only reads the values: a draw here would show other guests or another cake than the
        // opening did.
        valuesHandler ??= GetComponentInParent<PartyDecorationValuesHandler>(true);
        Show();
    }
}

/// <summary>
/// Balloons come out of a pump one at a time, in a shuffled order: a few taps blow one up, it rises and floats, and
/// the child drags it onto the outline that shares its tag. The activity ends after the last balloon is placed.
/// </summary>
public class BalloonDecorationHandler : Behaviour
{
    /// <summary>
    /// Scales of the nozzle, not of the balloon itself: a balloon starts at 0.1 and is full at 0.5
    /// * 1.25 = 0.625.
    /// </summary>
    public const float StartScale = 0.1f, FullScale = 0.5f * 1.25f;

    public List<Container> BalloonShadows = new();
    public List<Draggable> BalloonDraggable = new();
    public PartyDecorationValuesHandler? valuesHandler;
    public Transform? BalloonStartTransform;
    public int MaxNumberOfPumpTaps = 2;
    /// <summary>
    /// Position in the shuffled BalloonDraggable list; -1 before the first balloon, and raised by
    /// InitBalloon at its start.
    /// </summary>
    public int balloonIndex = -1;
    public int CurrentBalloonTap;
    public Tappable? pumpTappable;
    public Transform? pumpHandle;
    public BirthdayHandTutorial? TutorialHandler;
    public ParticleEmitter? poofEffect;
    public AudioClip? BalloonDoneAudioClip, PumpAudioClip;
    public float endDelay = 2f;

    /// <summary>
    /// Balloons already placed. Being a set, it ignores a repeated event for the same balloon, so
    /// the count can't run ahead.
    /// </summary>
    readonly HashSet<Draggable> _placed = new();
    /// <summary>
    /// True from an accepted tap until the pump is ready again; after the last tap for a balloon it
    /// stays true until InitBalloon clears it.
    /// </summary>
    bool _pumping;

    public int PlacedCount => _placed.Count;

    protected override void OnCreated()
    {
        valuesHandler ??= GetComponentInParent<PartyDecorationValuesHandler>(true);
        var list = valuesHandler?.BalloonSpritesList ?? new();
        for (int i = 0; i < BalloonShadows.Count; i++)
        {
            // Outline i and balloon i receive the same entry, and so the same picture and tag. The
            // tag is what ties them together afterwards, which is why the balloons can be
            // reordered below.
            var entry = i < list.Count ? list[i] : null;
            var outline = BalloonShadows[i];
            var r = outline.GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = entry?.BalloonAddressableSprite;
            outline.tagToCompare = entry?.Tag ?? "";
            if (i >= BalloonDraggable.Count) continue;
            var b = BalloonDraggable[i];
            var br = b.GetComponent<SpriteRenderer>();
            if (br != null) br.Sprite = entry?.BalloonAddressableSprite;
            b.tagToCompare = entry?.Tag ?? "";
        }
        // More balloons than outlines (or the reverse) would strand the child: only pairs play.
        if (BalloonDraggable.Count > BalloonShadows.Count)
        {
            // With five balloons and three outlines, the last two balloons are hidden and removed.
            // This must come before the shuffle, while index i still pairs a balloon with its
            // outline.
            foreach (var extra in BalloonDraggable.Skip(BalloonShadows.Count)) extra.SceneObject.SetActive(false);
            BalloonDraggable.RemoveRange(BalloonShadows.Count, BalloonDraggable.Count - BalloonShadows.Count);
        }
        foreach (var b in BalloonDraggable)
        {
            b.isDraggable = false;
            var balloon = b;
            b.onCorrectHandledEvent.AddListener(() => Placed(balloon));
            var floating = b.GetComponent<BalloonEffect>();
            if (floating != null)
            {
                // Floating would work against the finger, so it stops when the balloon is grabbed
                // and resumes after a wrong drop. After a correct drop Placed turns it off for
                // good.
                b.onPointerDownEvent.AddListener(() => floating.Enabled = false);
                b.onIncorrectHandledEvent.AddListener(() => floating.Enabled = true);
            }
        }
        // Only the order of appearance changes. The listeners above hold the balloon itself and
        // not its index, so they stay right after the shuffle.
        World.Random.Shuffle(BalloonDraggable);
    }

    /// <summary>
    /// The number of balloons that can be finished, used both as the limit for balloonIndex and as
    /// the goal for _placed.
    /// </summary>
    public int BalloonCount => Math.Min(BalloonShadows.Count, BalloonDraggable.Count);

    public void InitGame()
    {
        InitBalloon();
        TutorialHandler?.PlayNextTutorial();
    }

    void Placed(Draggable balloon)
    {
        // A placed balloon stays placed: it is neither dragged again nor counted again.
        if (!_placed.Add(balloon)) return;
        balloon.isDraggable = false;
        balloon.SetColliderActive(false);
        var floating = balloon.GetComponent<BalloonEffect>();
        if (floating != null) floating.Enabled = false;
        // The last balloon hides the hint and the pump and ends the mini-game after endDelay. Any
        // earlier one calls InitBalloon, so a new balloon comes only once the current one is
        // placed.
        if (_placed.Count >= BalloonCount)
        {
            TutorialHandler?.HideTutorial();
            pumpTappable?.SceneObject.SetActive(false);
            GetComponent<MiniGame>()?.EndGame(endDelay);
            return;
        }
        InitBalloon();
    }

    /// <summary>Brings the next balloon to the pump's nozzle, tiny.</summary>
    public void InitBalloon()
    {
        balloonIndex++;
        if (poofEffect != null) poofEffect.Burst(poofEffect.BurstCount);
        // Index 1 is the second balloon: by then the child has gone through pumping and dragging
        // once, and the tutorial moves on.
        if (balloonIndex == 1) TutorialHandler?.PlayNextTutorial();
        CurrentBalloonTap = 0;
        _pumping = false;
        if (pumpTappable != null) pumpTappable.isTappable = true;
        if (balloonIndex >= BalloonCount)
        {
            pumpTappable?.SceneObject.SetActive(false);
            return;
        }
        var b = BalloonDraggable[balloonIndex];
        if (BalloonStartTransform != null)
        {
            // The nozzle carries the inflation scale while the balloon keeps scale 1 below it. It
            // has to be reset for each balloon, because the previous one left it at 0.625.
            BalloonStartTransform.LocalScale = new Vector3(StartScale, StartScale, 1);
            b.Transform.SetParent(BalloonStartTransform, worldPositionStays: false);
        }
        b.Transform.LocalScale = Vector3.One;
        b.Transform.LocalPosition = Vector3.Zero;
        b.SceneObject.SetActive(true);
    }

    public void OnPumpTap()
    {
        // No taps while the pump moves.
        if (_pumping || balloonIndex < 0 || balloonIndex >= BalloonCount) return;
        _pumping = true;
        CurrentBalloonTap++;
        if (pumpTappable != null) pumpTappable.isTappable = false;
        Shell.PlaySound(PumpAudioClip);
        if (pumpHandle == null) { OnPumpAnimEnd(); return; }
        // The rest position is read at each tap, which works because _pumping refuses taps while
        // the handle is away from it. Down and back take 0.18 + 0.22 = 0.4 seconds before
        // OnPumpAnimEnd runs.
        var rest = pumpHandle.LocalPosition;
        var s = Sequence.Create(World);
        s.Append(pumpHandle.DoLocalMoveY(rest.Y - 0.45f, 0.18f).SetEase(Ease.InQuad));
        s.Append(pumpHandle.DoLocalMoveY(rest.Y, 0.22f).SetEase(Ease.OutBack));
        s.AppendCallback(OnPumpAnimEnd);
    }

    /// <summary>
    /// Nozzle scale after a tap. With two taps, the first gives 1 * 0.625 / 2 + 0.1 = 0.4125 and
    /// the second gives FullScale; without that case the last tap would overshoot to 0.725.
    /// </summary>
    public static float ScaleAfter(int tap, int maxTaps) =>
        tap >= maxTaps ? FullScale : tap * 0.5f * 1.25f / maxTaps + StartScale;

    public void OnPumpAnimEnd()
    {
        if (BalloonStartTransform == null || balloonIndex < 0 || balloonIndex >= BalloonCount) return;
        // The tap limit is raised to at least 1, so a setting of zero can't put a zero divisor
        // into ScaleAfter.
        float s = ScaleAfter(CurrentBalloonTap, Math.Max(1, MaxNumberOfPumpTaps));
        BalloonStartTransform.DoScale(new Vector3(s, s, 1), 0.1f);
        // More taps are needed, so the pump opens again. On the last tap this branch is skipped
        // and the pump stays shut while the balloon rises and is dragged.
        if (CurrentBalloonTap < MaxNumberOfPumpTaps)
        {
            _pumping = false;
            if (pumpTappable != null) pumpTappable.isTappable = true;
            return;
        }
        var b = BalloonDraggable[balloonIndex];
        var knot = b.GetComponent<BalloonParts>()?.String;
        knot?.SetActive(true);
        Shell.PlaySound(BalloonDoneAudioClip);
        int index = balloonIndex;
        // The rise is half a unit in the nozzle's own space, so at full scale it is about 0.5 *
        // 0.625 = 0.31 units outside it. Dragging is allowed only when it completes.
        b.Transform.DoLocalMoveY(b.Transform.LocalPosition.Y + 0.5f, 0.5f).OnComplete(() => Risen(b, index));
    }

    void Risen(Draggable b, int index)
    {
        if (b.IsDestroyed) return;
        // Off the nozzle, so the next balloon's scale is its own.
        b.Transform.SetParent(Transform, worldPositionStays: true);
        // Floating and dragging start only after the change of parent, so both act on the balloon
        // where it now hangs. OnCreated had switched dragging off for each balloon.
        var floating = b.GetComponent<BalloonEffect>();
        if (floating != null) floating.Enabled = true;
        b.isDraggable = true;
        // Only the first balloon gets a drag hint.
        if (index != 0 || TutorialHandler == null) return;
        var target = BalloonShadows.FirstOrDefault(c => c.tagToCompare == b.tagToCompare);
        // A hint with nowhere to point at would drag the hand on the spot: skip it.
        if (target == null) return;
        // The hint is built at run time because the shuffle decides which balloon comes first and
        // which outline shares its tag. It is added before the tutorial is told to advance.
        TutorialHandler.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = b.Transform, toPositionTransform = target.Transform });
        TutorialHandler.PlayNextTutorial();
    }
}

/// <summary>What a balloon template shows once blown up (its string).</summary>
public sealed class BalloonParts : Behaviour
{
    public SceneObject? String;
}

/// <summary>Pieces dragged onto outlines, shared by the flags and the cake puzzle.</summary>
public abstract class OutlinePuzzleHandler : Behaviour
{
    /// <summary>
    /// Outline i belongs to the piece at PositionShuffler.transforms[i]; that index also selects
    /// the picture and forms the tag.
    /// </summary>
    public List<SpriteRenderer> ShadowSprites = new();
    public PositionShuffler? PositionShuffler;
    public ParticleEmitter? StarEffect;
    public AudioClip? victorySoundClip;
    public PartyDecorationValuesHandler? valuesHandler;
    public float endDelay = 5f;

    /// <summary>
    /// Indices of the pieces in place, so a repeated drop event for one piece counts once.
    /// </summary>
    protected readonly HashSet<int> _placed = new();
    public int PlacedCount => _placed.Count;

    /// <summary>
    /// Pairs each outline with its piece, up to the shorter of the two lists and without empty
    /// slots: five outlines and four transforms, one of them null, give three pairs. It is
    /// evaluated anew at each call.
    /// </summary>
    protected IEnumerable<(int Index, SceneObject Piece)> Pieces()
    {
        var t = PositionShuffler?.transforms ?? [];
        for (int i = 0; i < ShadowSprites.Count && i < t.Length; i++)
            if (t[i] != null) yield return (i, t[i]!.SceneObject);
    }

    /// <summary>
    /// Makes a piece fit its own outline alone by giving both the index as their tag, so piece 2
    /// and outline 2 both carry "2". The goal counts each pair from Pieces, so a piece needs a
    /// Draggable for the puzzle to reach its end.
    /// </summary>
    protected void Wire(int i, SceneObject piece, Action onPlaced)
    {
        var d = piece.GetComponent<Draggable>();
        if (d == null) return;
        d.tagToCompare = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var c = ShadowSprites[i].GetComponent<Container>();
        if (c != null) c.tagToCompare = d.tagToCompare;
        d.onCorrectHandledEvent.AddListener(() =>
        {
            if (!_placed.Add(i)) return;
            d.isDraggable = false;
            d.SetColliderActive(false);
            if (c != null) c.acceptObjects = false;
            // The piece's own reaction runs before the check for the end, so the last piece also
            // gets its effect before AllPlaced takes over.
            onPlaced();
            if (_placed.Count >= Pieces().Count()) AllPlaced();
        });
    }

    protected abstract void AllPlaced();

    /// <summary>
    /// One emitter serves all outlines: it is moved to the outline first and then fired. An index
    /// outside the list does nothing.
    /// </summary>
    public void PlayEffect(int index)
    {
        if (StarEffect == null || index < 0 || index >= ShadowSprites.Count) return;
        StarEffect.Transform.Position = ShadowSprites[index].Transform.Position;
        StarEffect.Burst(StarEffect.BurstCount);
    }
}

/// <summary>Flags dragged onto their outlines on the wall.</summary>
public class WallDecorationHandler : OutlinePuzzleHandler
{
    public SceneObject? victoryEffect;

    protected override void OnCreated()
    {
        valuesHandler ??= GetComponentInParent<PartyDecorationValuesHandler>(true);
        var pictures = valuesHandler?.WallDecorationSpritesAddressableList ?? new();
        foreach (var (i, piece) in Pieces())
        {
            // Piece and outline i both take flag i, the same entry that the first and last screens
            // show in slot i. A missing entry clears both sprites.
            var sprite = i < pictures.Count ? pictures[i] : null;
            var r = piece.GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = sprite;
            ShadowSprites[i].Sprite = sprite;
            int index = i;
            Wire(i, piece, () => PlayEffect(index));
        }
    }

    protected override void AllPlaced() => EndGame();

    public void EndGame()
    {
        victoryEffect?.SetActive(true);
        Shell.PlaySound(victorySoundClip);
        GetComponent<MiniGame>()?.EndGame(endDelay);
    }
}

/// <summary>Cake pieces put together on the cake's outline; the whole cake then grows into place.</summary>
public class CakeDecorationHandler : OutlinePuzzleHandler
{
    public SpriteRenderer? finalCakeSpriteRenderer;
    public SceneObject? FinalGameObject;
    public Sprite? finalCakeSprite;
    /// <summary>
    /// Makes the finish happen once, since SetFinalImage is public and can be called apart from
    /// AllPlaced.
    /// </summary>
    bool _final;

    protected override void OnCreated()
    {
        valuesHandler ??= GetComponentInParent<PartyDecorationValuesHandler>(true);
        var v = valuesHandler;
        // An id outside the list gives no cake: the pieces are still wired and playable, but their
        // sprites are empty.
        var cake = v != null && v.CakeId >= 0 && v.CakeId < v.CakesSpritesList.Count ? v.CakesSpritesList[v.CakeId] : null;
        if (cake == null) World.Log.Warn($"{Name}: no cake was chosen");
        foreach (var (i, piece) in Pieces())
        {
            var r = piece.GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = At(cake?.CakeDraggableSpriteAddressableList, i);
            // Each piece has three pictures under one index: the waiting look now, the outline,
            // and the placed look, which the drop handler keeps until the piece lands.
            var placedLook = At(cake?.CakePuzzlesSpriteAddressableList, i);
            ShadowSprites[i].Sprite = At(cake?.CakeShadowsSpriteAddressableList, i);
            int index = i;
            Wire(i, piece, () => { HandleInteraction(piece, placedLook); PlayEffect(index); });
        }
        finalCakeSprite = cake?.CompletedCakeAddressableSprite;
    }

    /// <summary>
    /// Gives null for a missing list or an index past its end, so cakes with fewer pictures than
    /// pieces don't throw.
    /// </summary>
    static Sprite? At(List<Sprite?>? list, int i) => list != null && i < list.Count ? list[i] : null;

    public static void HandleInteraction(SceneObject piece, Sprite? placedLook)
    {
        var r = piece.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = placedLook;
    }

    protected override void AllPlaced() => SetFinalImage();

    /// <summary>
    /// Swaps the puzzle for the whole cake: outlines and pieces are hidden first, then the finished
    /// picture grows and moves to its place. Without a renderer for it, the activity finishes
    /// straight away.
    /// </summary>
    public void SetFinalImage()
    {
        if (_final) return;
        _final = true;
        if (StarEffect != null) StarEffect.Burst(StarEffect.BurstCount);
        foreach (var s in ShadowSprites) s.SceneObject.SetActive(false);
        foreach (var (_, piece) in Pieces()) piece.SetActive(false);
        if (finalCakeSpriteRenderer == null) { Done(); return; }
        finalCakeSpriteRenderer.Sprite = finalCakeSprite;
        finalCakeSpriteRenderer.SceneObject.SetActive(true);
        var t = finalCakeSpriteRenderer.Transform;
        t.DoScale(Vector3.One, 1.5f);
        // Scale and move both last 1.5 seconds, and only the move reports back, so Done runs once.
        // With the default endDelay of 5, EndGame's delay begins 1.5 seconds after the last piece.
        t.DoLocalMove(Vector3.Zero, 1.5f).OnComplete(Done);
    }

    void Done()
    {
        FinalGameObject?.SetActive(true);
        Shell.PlaySound(victorySoundClip);
        GetComponent<MiniGame>()?.EndGame(endDelay);
    }
}
