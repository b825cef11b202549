/*
 * Runs the dress-up story from the choice of friends to the party. DressUpThinkingHandler puts the
 * thinker first in the holder's DressUpCommonPrefabsList, shuffles the rest and draws the cake, so
 * it has to be set up before the scenes that read them. DressupMiniGameHandler dresses the friends
 * in list order, DressUpCharPlacementHandler seats the ones handed over in the car, and
 * DressUpFinalSceneHandler loads friends again in full outfits. In the opening, dressing and party
 * scenes loading starts in OnCreated, and the play routines wait for a flag before they use what
 * was loaded.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.DressUp;

/// <summary>The renderers that show one garment on the body.</summary>
public sealed class ClothingObjects
{
    public List<SceneObject> ClothingGameObjects = new();
}

/// <summary>A character of the dress-up story: its garments to drag, where each shows on the body, and its poses.</summary>
public class DressupCharacterHandler : Behaviour
{
    /// <summary>
    /// These are passed to Animator.Play, so the characters' animators need states with exactly
    /// these names.
    /// </summary>
    public const string Thinking = "Thinking", SpinAnim = "SpinAnim", DressClick = "DressClick", Victory = "Victory";
    /// <summary>
    /// Entry k is shown when garment k goes on. The Count is also the number of garments needed for
    /// the victory, so an entry without a garment to match would hold it back.
    /// </summary>
    public List<ClothingObjects> ClothesLocationList = new();
    /// <summary>Hat, shirt, trousers, shoes; garment k is taken by the body's place with key k.</summary>
    public List<Draggable> DraggablesList = new();
    public Animator? CharacterAnimator;
    public int AppliedDressUpCount;
    public AudioClip? dressClickClip, victoryClip;
    readonly HashSet<int> _applied = new();

    /// <summary>
    /// Shows one garment on the body with the click pose and sound. With four places, the fourth
    /// new index brings AppliedDressUpCount to 4 and sets off the victory; a repeated index or one
    /// outside the list changes nothing.
    /// </summary>
    public void AddClothing(int index)
    {
        if (index < 0 || index >= ClothesLocationList.Count)
        {
            World.Log.Warn($"{Name}: no garment {index} to put on (it has {ClothesLocationList.Count})");
            return;
        }
        // Counted once: a garment put on twice must not end the dressing early.
        if (!_applied.Add(index)) return;
        foreach (var o in ClothesLocationList[index].ClothingGameObjects) o?.SetActive(true);
        CharacterAnimator?.Play(DressClick);
        Shell.PlaySound(dressClickClip);
        AppliedDressUpCount++;
        if (AppliedDressUpCount != ClothesLocationList.Count) return;
        PlayEndAnimation();
        // The fanfare belongs to the dressing; friends cheering together elsewhere stay one sound.
        Shell.PlaySound(victoryClip);
    }

    public void PlayEndAnimation() => CharacterAnimator?.Play(Victory);

    /// <summary>
    /// Leaves _applied and AppliedDressUpCount alone, so no click, sound or victory follows;
    /// callers that want the cheer start it with PlayEndAnimation.
    /// </summary>
    public void SetAllClothesTOActive()
    {
        foreach (var c in ClothesLocationList)
            foreach (var o in c.ClothingGameObjects) o?.SetActive(true);
    }
}

internal static class DressUpLoading
{
    /// <summary>
    /// Null when no holder sits above the component; callers treat that as having no friends.
    /// </summary>
    public static DressUpValuesHandler? Holder(Component c) => c.GetComponentInParent<DressUpValuesHandler>(true);

    /// <summary>
    /// Calls loaded before the routine ends, so a caller that yields on it can use the result on
    /// its next line. When the helper is not ready, the address is blank or the load brings
    /// nothing, t stays null: a warning is logged, loaded is not called, and the caller carries on
    /// without that object.
    /// </summary>
    public static IEnumerator Load(Behaviour owner, string? address, Action<Template> loaded)
    {
        Template? t = null;
        var wait = AssetAddressHelper.IsReady && !string.IsNullOrWhiteSpace(address)
            ? AssetAddressHelper.Instance.LoadAsset<Template>(address, x => t = x)
            : null;
        if (wait != null) yield return wait;
        if (t == null) owner.World.Log.Warn($"{owner.Name}: \"{address}\" could not be loaded; skipped");
        else loaded(t);
    }

    /// <summary>
    /// Puts the new object at the centre of parent, or of fallback when there is no parent. Only x
    /// and y take the scale; z stays 1.
    /// </summary>
    public static SceneObject Create(World world, Template t, Transform? parent, SceneObject fallback, float scale = 1)
    {
        var o = world.Instantiate(t, parent?.SceneObject ?? fallback);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    /// <summary>An index into a list of <paramref name="count"/>, kept inside it with a log line when it is not.</summary>
    public static int Clamp(Component c, int index, int count, string what)
    {
        // Here -1 means there is nothing to pick. Math.Clamp would throw for an empty list, as its
        // upper bound would be -1, below the lower one.
        if (count == 0) return -1;
        if (index >= 0 && index < count) return index;
        // With three entries, index 5 becomes 2 and index -2 becomes 0.
        int k = Math.Clamp(index, 0, count - 1);
        c.World.Log.Warn($"{c.Name}: {what} {index} is past the {count} there are; {k} is used");
        return k;
    }
}

/// <summary>
/// The story's opening: a friend thinks of dressing up while two friends show their outfits beside a cake, then
/// the thinker spins into party clothes. Fixes the order of the characters and the cake for the whole story.
/// </summary>
public class DressUpThinkingHandler : Behaviour
{
    public Transform? ThinkingcharSpot, DressChar1Spot, DressChar2Spot, ThoughtBubble, SpinCharLocation;
    public SpriteRenderer? cakeSpriteRenderer;
    public List<Template> ThinkingCharPrefabs = new();
    public List<string> RemianingDressUpChars = new();
    public List<string> DressUpSpinPrefabs = new();
    public List<Sprite?> cakeSprites = new();
    public AudioClip? SwirlAudio;
    public DressUpValuesHandler? _dressUpValuesHandler;
    public int thinkingCharIndex = -1;
    public SceneObject? DressChar1, DressChar2, thinkingChar, spinChar;
    bool _ready;
    public bool IsReady => _ready;

    protected override void OnCreated() => StartRoutine(SetUp());

    IEnumerator SetUp()
    {
        var holder = _dressUpValuesHandler ??= DressUpLoading.Holder(this);
        var list = holder?.DressUpCommonPrefabsList;
        // The flag is set on this early way out too, because Play waits for it; the scene then
        // runs without characters instead of hanging.
        if (list == null || list.Count == 0) { World.Log.Error($"{Name}: no dress-up characters to think of"); _ready = true; yield break; }
        if (ThinkingCharPrefabs.Count < list.Count || DressUpSpinPrefabs.Count < list.Count)
            World.Log.Warn($"{Name}: {ThinkingCharPrefabs.Count} thinking and {DressUpSpinPrefabs.Count} spinning characters for {list.Count} friends");
        int t = World.Random.Range(0, list.Count);
        thinkingCharIndex = t;
        (list[0], list[t]) = (list[t], list[0]);
        // The extra friends join after the draw, so none of them can be the thinker, but the
        // shuffle may give them any later place.
        list.AddRange(RemianingDressUpChars);
        // Shuffles from the back and leaves index 0, the thinker, alone. With four entries, n = 4
        // swaps index 3 with one of 1 to 3, n = 3 swaps index 2 with 1 or 2, and n = 2 swaps index
        // 1 with itself. A lower bound of 0 would let the thinker lose first place.
        for (int n = list.Count; n >= 2; n--)
        {
            int j = World.Random.Range(1, n);
            (list[j], list[n - 1]) = (list[n - 1], list[j]);
        }

        // The swap moved the thinker's address to list[0], but the thinking and spinning lists
        // were not reordered, so they are still read with t.
        if (t < ThinkingCharPrefabs.Count) thinkingChar = DressUpLoading.Create(World, ThinkingCharPrefabs[t], ThinkingcharSpot, SceneObject);
        if (t < DressUpSpinPrefabs.Count)
            yield return DressUpLoading.Load(this, DressUpSpinPrefabs[t], x => spinChar = DressUpLoading.Create(World, x, SpinCharLocation, SceneObject));
        if (SpinCharLocation != null) SpinCharLocation.LocalScale = Vector3.Zero;
        yield return DressUpLoading.Load(this, list[0], x => DressChar1 = DressUpLoading.Create(World, x, DressChar1Spot, SceneObject));
        if (list.Count > 1) yield return DressUpLoading.Load(this, list[1], x => DressChar2 = DressUpLoading.Create(World, x, DressChar2Spot, SceneObject));

        if (cakeSprites.Count > 0)
        {
            // Kept on the holder for DressUpFinalSceneHandler, which looks it up in its own
            // cakeSprites; both lists need the same order to show the same cake. The holder cannot
            // be null here, since list came from it.
            holder!.cakeSpriteIndex = World.Random.Range(0, cakeSprites.Count);
            if (cakeSpriteRenderer != null) cakeSpriteRenderer.Sprite = cakeSprites[holder.cakeSpriteIndex];
        }
        // What Play will grow is shrunk to nothing before _ready is set; done later, it would
        // overwrite tweens already running.
        if (ThoughtBubble != null) ThoughtBubble.LocalScale = Vector3.Zero;
        if (DressChar1 != null) DressChar1.Transform.LocalScale = Vector3.Zero;
        if (DressChar2 != null) DressChar2.Transform.LocalScale = Vector3.Zero;
        if (cakeSpriteRenderer != null) cakeSpriteRenderer.Transform.LocalScale = Vector3.Zero;
        _ready = true;
    }

    public void miniGameInit() => StartRoutine(Play());

    IEnumerator Play()
    {
        while (!_ready) yield return null;
        var friend1 = DressChar1?.GetComponentInChildren<DressupCharacterHandler>(true);
        var friend2 = DressChar2?.GetComponentInChildren<DressupCharacterHandler>(true);
        friend1?.SetAllClothesTOActive();
        friend2?.SetAllClothesTOActive();
        thinkingChar?.GetComponentInChildren<Animator>(true)?.Play(DressupCharacterHandler.Thinking);
        // The bubble takes 1 s, then the friends and the cake grow together. The second friend
        // starts 0.1 s late and takes 0.5 s, so the cheer comes about 1.6 s after the start.
        ThoughtBubble?.DoScale(1f, 1f).SetEase(Ease.OutQuint).OnComplete(() =>
        {
            DressChar1?.Transform.DoScale(1f, 0.5f).SetEase(Ease.Linear);
            cakeSpriteRenderer?.Transform.DoScale(0.5f, 0.5f).SetEase(Ease.Linear);
            var second = DressChar2?.Transform.DoScale(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.1f);
            second?.OnComplete(() => { friend1?.PlayEndAnimation(); friend2?.PlayEndAnimation(); });
        });
        StartRoutine(Spin());
    }

    /// <summary>
    /// Runs on fixed waits beside the tweens of Play, counted from when the bubble starts to grow,
    /// so changing a tween's length means checking the waits. The first 5 s leave about 3.4 s for
    /// the cheer, and EndGame comes after 5 + 2.8 + 0.01 + 3.5 = 11.31 s.
    /// </summary>
    IEnumerator Spin()
    {
        yield return new WaitSeconds(5f);
        DressChar1Spot?.SceneObject.Parent?.SetActive(false);
        var bubble = ThoughtBubble;
        if (bubble != null)
        {
            World.Tweens.Kill(bubble);
            bubble.DoScale(0f, 1f).SetEase(Ease.Linear).OnComplete(() =>
                bubble.DoScale(1f, 1f).SetEase(Ease.OutQuint).OnComplete(() =>
                {
                    SpinCharLocation?.SceneObject.SetActive(true);
                    SpinCharLocation?.DoScale(0.8f, 0.5f).SetEase(Ease.Linear);
                }));
        }
        // Covers the bubble's shrinking (1 s) and regrowing (1 s) and the spinner's growth (0.5
        // s), 2.5 s in all, with 0.3 s to spare. A wait below 2.5 s would start the spin before
        // the spinner has its full size.
        yield return new WaitSeconds(2.8f);
        spinChar?.GetComponentInChildren<Animator>(true)?.Play(DressupCharacterHandler.SpinAnim);
        yield return new WaitSeconds(0.01f);
        Shell.PlaySound(SwirlAudio);
        yield return new WaitSeconds(3.5f);
        GetComponent<MiniGame>()?.EndGame();
    }
}

/// <summary>
/// Dressing four friends one after another: hat from the stand, shirt and trousers from the hanger, shoes from the
/// rack, each brought in when the last is on. The hand shows the way for the first friend only.
/// </summary>
public class DressupMiniGameHandler : Behaviour
{
    public const float RackSeconds = 0.6f, ChangeWait = 2f;
    public SceneObject? CharSpawnLocation;
    public ParticleEmitter? PoofSystem;
    public List<Draggable> _draggablesList = new();
    public DressupCharacterHandler? spawnedHandler;
    /// <summary>
    /// The number wanted at first; LoadChars replaces it with the number that loaded, and from then
    /// on it is the bound for _charIndex.
    /// </summary>
    public int _maxCharCount = 4;
    public List<SceneObject> EndSpawnLocationList = new();
    /// <summary>
    /// _currentDraggableIndex counts the steps of GarmentStep for the present friend, not the
    /// garment being dragged.
    /// </summary>
    public int _currentDraggableIndex, _charIndex;
    public List<DressupCharacterHandler> SpawnedChars = new();
    /// <summary>
    /// Only the local positions are read, and they are given to the parent of the rack object, so
    /// these markers must be placed in the same local space as that parent.
    /// </summary>
    public Transform? hangerStartPosition, hangerFinishPosition, hatStandStartPosition, hatStandFinishPosition, shoeRackStartPosition, shoeRackFinishPosition;
    public SceneObject? hangerGameObject, hatStandGameObject, shoeRackGameObject;
    public Transform? HatHandTutorialEndSpot, ShirtHandTutorialEndSpot, PantHandTutorialEndSpot, ShoeHandTutorialEndSpot;
    public BirthdayHandTutorial? HandTutorial;
    public List<Template> charslist = new();
    public SceneObject? SaveGameObject;
    public AudioClip? clothSpawnAudioClip, hatAudioClip, shirtAudioClip, pantAudioClip, shoeAudioClip;
    bool _loaded, _started, _ended;

    public bool IsLoaded => _loaded;
    /// <summary>When the shoe rack was last back in its hidden place (game time), for the pause before the change.</summary>
    public float LastRackBackAt { get; private set; } = -1;

    protected override void OnCreated() => StartRoutine(LoadChars());

    IEnumerator LoadChars()
    {
        charslist = new List<Template>();
        var list = DressUpLoading.Holder(this)?.DressUpCommonPrefabsList ?? new List<string>();
        if (list.Count < _maxCharCount) World.Log.Warn($"{Name}: {list.Count} friends to dress, {_maxCharCount} wanted; dressing {list.Count}");
        for (int i = 0; i < Math.Min(_maxCharCount, list.Count); i++)
            yield return DressUpLoading.Load(this, list[i], charslist.Add);
        if (EndSpawnLocationList.Count < charslist.Count)
            World.Log.Warn($"{Name}: {EndSpawnLocationList.Count} end places for {charslist.Count} friends; the rest stay where they were dressed");
        // If one of four addresses fails, charslist has three entries and _charIndex must stop
        // short of 3. This is set before _loaded because FirstChange reads it as soon as that flag
        // is true.
        _maxCharCount = charslist.Count;
        _loaded = true;
    }

    /// <summary>Brings the next friend in with a poof (runs once when the game starts, then after each friend).</summary>
    public void ChangeChar()
    {
        // The first call can come while friends are still loading, so it goes through a routine
        // that waits. By the later calls charslist is complete and a delayed Spawn is enough.
        if (!_started) { _started = true; StartRoutine(FirstChange()); return; }
        PoofSystem?.Burst(PoofSystem.BurstCount);
        this.Invoke(Spawn, 0.25f);
    }

    IEnumerator FirstChange()
    {
        while (!_loaded) yield return null;
        // With nobody to dress, Spawn would index an empty list; the game is ended instead.
        if (_maxCharCount == 0) { End(); yield break; }
        PoofSystem?.Burst(PoofSystem.BurstCount);
        yield return new WaitSeconds(0.25f);
        Spawn();
    }

    void Spawn()
    {
        var o = World.Instantiate(charslist[_charIndex], CharSpawnLocation ?? SceneObject);
        o.Transform.LocalPosition = Vector3.Zero;
        var handler = o.GetComponentInChildren<DressupCharacterHandler>(true);
        if (handler == null)
        {
            // Passed over, so the friends after it are still dressed and the game still ends.
            World.Log.Error($"{Name}: \"{o.Name}\" is no dress-up character; skipped");
            World.Destroy(o);
            if (++_charIndex < _maxCharCount) ChangeChar();
            else End();
            return;
        }
        spawnedHandler = handler;
        SpawnedChars.Add(handler);
        _draggablesList = handler.DraggablesList;
        // The friend before left this at 5 or more; without the reset GarmentStep would return at
        // once and no rack would come in.
        _currentDraggableIndex = 0;
        if (_draggablesList.Count < 4 || handler.ClothesLocationList.Count != _draggablesList.Count)
            World.Log.Warn($"{Name}: \"{o.Name}\" has {_draggablesList.Count} garments and {handler.ClothesLocationList.Count} places on the body; 4 of each wanted");
        for (int k = 0; k < _draggablesList.Count; k++)
        {
            // Each listener needs its own copy, since closures share a for variable: with four
            // garments they would all call AddClothing(4), which is refused as out of range.
            int garment = k;
            _draggablesList[k].onCorrectHandledEvent.AddListener(GarmentStep);
            _draggablesList[k].onCorrectHandledEvent.AddListener(() => handler.AddClothing(garment));
        }
        GarmentStep();
    }

    /// <summary>
    /// The parent is what slides; garments are hung on the object itself and ride along.
    /// </summary>
    static Transform? Rack(SceneObject? o) => o?.Parent?.Transform;

    /// <summary>
    /// With no rack or no target, then runs at once, so the steps that depend on it still follow.
    /// </summary>
    void MoveRack(SceneObject? rackObject, Transform? to, Action? then)
    {
        var rack = Rack(rackObject);
        if (rack == null || to == null) { then?.Invoke(); return; }
        rack.DoLocalMove(to.LocalPosition, RackSeconds).OnComplete(then);
    }

    /// <summary>
    /// Does one step per call: Spawn makes step 0, and each garment put on makes the next. Steps 1
    /// to 3 send a rack away and bring in the next garment, step 4 sends the shoe rack away and
    /// starts the change of friend. Four garments therefore need five calls, and later ones are
    /// ignored.
    /// </summary>
    void GarmentStep()
    {
        // With only two garments, the second one put on gives i = 2, which is turned into 4 below
        // while the counter goes to 5, so a further call does nothing.
        int i = _currentDraggableIndex++;
        if (i >= 5) return;
        // A friend with fewer garments skips to the change when they are all on.
        if (i < 4 && i >= _draggablesList.Count) { i = 4; _currentDraggableIndex = 5; }
        if (i >= 1) HandTutorial?.PlayNextTutorial();
        switch (i)
        {
            case 0:
                Shell.PlaySound(clothSpawnAudioClip);
                Show(0, hatStandGameObject);
                MoveRack(hatStandGameObject, hatStandFinishPosition, () => Hint(0, HatHandTutorialEndSpot));
                break;
            case 1: Swap(hatStandGameObject, hatStandStartPosition, hatAudioClip, 1, hangerGameObject, hangerFinishPosition, ShirtHandTutorialEndSpot); break;
            case 2: Swap(hangerGameObject, hangerStartPosition, shirtAudioClip, 2, hangerGameObject, hangerFinishPosition, PantHandTutorialEndSpot); break;
            case 3: Swap(hangerGameObject, hangerStartPosition, pantAudioClip, 3, shoeRackGameObject, shoeRackFinishPosition, ShoeHandTutorialEndSpot); break;
            case 4:
                Shell.PlaySound(shoeAudioClip);
                MoveRack(shoeRackGameObject, shoeRackStartPosition, () => { LastRackBackAt = (float)World.Clock.Time; StartRoutine(NextChar()); });
                break;
        }
    }

    /// <summary>
    /// The new garment is hung only when the old rack is back at its start, 0.6 s later. That
    /// matters for the trousers, where both racks are the same hanger: it goes out, is loaded there
    /// and comes in again.
    /// </summary>
    void Swap(SceneObject? back, Transform? backTo, AudioClip? sound, int garment, SceneObject? rackObject, Transform? inTo, Transform? hintTo)
    {
        Shell.PlaySound(sound);
        MoveRack(back, backTo, () =>
        {
            Show(garment, rackObject);
            MoveRack(rackObject, inTo, () => Hint(garment, hintTo));
        });
    }

    void Show(int garment, SceneObject? on)
    {
        if (garment >= _draggablesList.Count || on == null) return;
        var d = _draggablesList[garment];
        d.Transform.SetParent(on.Transform, worldPositionStays: false);
        d.Transform.LocalPosition = Vector3.Zero;
        d.Transform.LocalRotation = 0;
        d.Transform.LocalScale = Vector3.One;
        d.SceneObject.SetActive(true);
        // Step 0 plays this sound itself, so the hat is left out here to keep it from sounding
        // twice.
        if (garment > 0) Shell.PlaySound(clothSpawnAudioClip);
    }

    void Hint(int garment, Transform? to)
    {
        // Queued for the first friend only: a hint left in the queue would be played by the next step's advance.
        if (_charIndex != 0 || HandTutorial == null || to == null || garment >= _draggablesList.Count) return;
        HandTutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = _draggablesList[garment].Transform, toPositionTransform = to, duration = 1f });
        HandTutorial.PlayNextTutorial();
    }

    IEnumerator NextChar()
    {
        if (_charIndex == 0) HandTutorial?.PlayNextTutorial();
        // Together with the 0.6 s of the rack's way back, the finished friend stays in view about
        // 2.6 s after the last garment.
        yield return new WaitSeconds(ChangeWait);
        var current = spawnedHandler;
        _charIndex++;
        World.Log.Info("Char destroyed" + current?.Name);
        if (_charIndex < _maxCharCount)
        {
            // The friend is only hidden, whatever the log line says, because End still moves those
            // in SpawnedChars to their end places.
            current?.SceneObject.SetActive(false);
            ChangeChar();
        }
        else End();
    }

    void End()
    {
        // End can be reached with nobody loaded, after a skipped last friend or after the last one
        // is dressed; the flag keeps EndGame to one call.
        if (_ended) return;
        _ended = true;
        HandTutorial?.HideTutorial();
        for (int k = 0; k < SpawnedChars.Count && k < EndSpawnLocationList.Count; k++)
        {
            SpawnedChars[k].Transform.SetParent(EndSpawnLocationList[k].Transform, worldPositionStays: true);
            // Only the friend dressed last stays in view: of four, the one with k = 3.
            SpawnedChars[k].SceneObject.SetActive(k == SpawnedChars.Count - 1);
        }
        GetComponent<MiniGame>()?.EndGame();
    }

    /// <summary>Keeps the dressed friends for the car (bound to the mini-game's unload).</summary>
    public void SaveDressChars() => HandOver.Save(this, PoolKeys.DressChar, SaveGameObject);
}

/// <summary>The dressed friends get into the car, which drives off with its wheels turning.</summary>
public class DressUpCharPlacementHandler : Behaviour
{
    public List<SceneObject> charLocationGameObjects = new();
    public SceneObject? carGameObject;
    public List<SceneObject> wheelGameObjects = new();
    public Transform? CarEndSpot;
    public BirthdayHandTutorial? HandTutorial;
    public SceneObject? SavedChars;
    /// <summary>Scale of a friend on a seat.</summary>
    public float seatScale = 1f;
    readonly List<Tween> _wheels = new();
    bool _moving;

    protected override void OnStart()
    {
        SavedChars = HandOver.Take(this, PoolKeys.DressChar);
        if (SavedChars == null) { StartRoutine(PlainFriends()); return; }
        for (int k = 0; k < charLocationGameObjects.Count; k++)
        {
            // Seat k takes the first child of the k-th child of what was handed over, so the
            // dressing game must keep one friend to a place. A seat without a friend is left empty
            // and the next ones are still filled.
            var place = k < SavedChars.Children.Count ? SavedChars.Children[k] : null;
            var friend = place != null && place.Children.Count > 0 ? place.Children[0] : null;
            if (friend == null) continue;
            HandOver.Place(friend, charLocationGameObjects[k].Transform, Vector3.Zero, seatScale);
        }
        SavedChars.SetActive(false);
    }

    // Nothing was handed over (the car played on its own): the friends ride in their plain clothes.
    IEnumerator PlainFriends()
    {
        var list = DressUpLoading.Holder(this)?.DressUpCommonPrefabsList ?? new List<string>();
        for (int k = 0; k < charLocationGameObjects.Count && k < list.Count; k++)
        {
            int seat = k;
            yield return DressUpLoading.Load(this, list[k], t => DressUpLoading.Create(World, t, charLocationGameObjects[seat].Transform, SceneObject, seatScale));
        }
    }

    public void MoveCar()
    {
        // A second call while the car is moving, or after, does nothing, so the wheels are not
        // tweened twice and the game is not ended twice.
        if (_moving || carGameObject == null) return;
        _moving = true;
        // The wheels share the car's 0.5 s delay and turn once every 0.5 s, so they make two turns
        // in the 1 s drive. They loop without end and have to be killed when the car arrives.
        foreach (var w in wheelGameObjects)
            _wheels.Add(w.Transform.DoLocalRotate(-360f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetDelay(0.5f));
        // With no end spot the car is tweened to where it already stands, so the callback still
        // comes and ends the game.
        var to = CarEndSpot?.LocalPosition ?? carGameObject.Transform.LocalPosition;
        carGameObject.Transform.DoLocalMove(to, 1f).SetEase(Ease.InCubic).SetDelay(0.5f).OnComplete(() =>
        {
            foreach (var w in _wheels) w.Kill();
            _wheels.Clear();
            GetComponentInParent<MiniGame>(true)?.EndGame();
        });
    }
}

/// <summary>The party: the friends in their full outfits beside the cake drawn at the start.</summary>
public class DressUpFinalSceneHandler : Behaviour
{
    public List<Sprite?> cakeSprites = new();
    public List<Transform> CharTransforms = new();
    public SpriteRenderer? cakeSpriteRenderer;
    public DressUpValuesHandler? _dressUpValuesHandler;
    /// <summary>
    /// Filled in loading order. A friend that did not load or has no handler is left out, so an
    /// index here need not match CharTransforms.
    /// </summary>
    public readonly List<DressupCharacterHandler> Friends = new();
    bool _ready;
    public bool IsReady => _ready;

    protected override void OnCreated() => StartRoutine(SetUp());

    IEnumerator SetUp()
    {
        var holder = _dressUpValuesHandler ??= DressUpLoading.Holder(this);
        var list = holder?.DressUpCommonPrefabsList ?? new List<string>();
        if (list.Count < CharTransforms.Count) World.Log.Warn($"{Name}: {list.Count} friends for {CharTransforms.Count} places");
        for (int k = 0; k < CharTransforms.Count && k < list.Count; k++)
        {
            int place = k;
            yield return DressUpLoading.Load(this, list[k], t =>
            {
                var c = DressUpLoading.Create(World, t, CharTransforms[place], SceneObject).GetComponentInChildren<DressupCharacterHandler>(true);
                if (c == null) return;
                c.SetAllClothesTOActive();
                Friends.Add(c);
            });
        }
        // Without a holder the first cake is taken; a result of -1 means there are no sprites, and
        // the renderer keeps what it has.
        int cake = DressUpLoading.Clamp(this, holder?.cakeSpriteIndex ?? 0, cakeSprites.Count, "cake");
        if (cake >= 0 && cakeSpriteRenderer != null) cakeSpriteRenderer.Sprite = cakeSprites[cake];
        // Set last because Cheer may already be waiting: raised earlier, it would let the cheer
        // run before the later friends were in the list, and they would stand still.
        _ready = true;
    }

    public void OnInit() => StartRoutine(Cheer());

    IEnumerator Cheer()
    {
        while (!_ready) yield return null;
        foreach (var f in Friends) f.PlayEndAnimation();
    }
}
