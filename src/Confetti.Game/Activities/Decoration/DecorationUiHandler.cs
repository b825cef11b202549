/*
 * Builds a two-level menu from a workshop asset and turns taps into updates of the decorated
 * object. OnStart runs Build, which loads the asset if needed, then fills the item grid with
 * SpawnSub and the category column with SpawnMain side by side. A category tap restarts SpawnSub
 * for its group, and an item tap goes through OnItemTapped to the target object and the listeners.
 * These paths share currentSelectedIndex, which names the group on show, and _currentCorutine, the
 * running fill. The hand's hints are set up only once the category column is complete.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Activities.Decoration;

/// <summary>One item tap: the category of the shown group and the item's index in it.</summary>
public readonly record struct DecorationItemTap(CategoryList Category, int GroupIndex, int ItemIndex, SubUiContainer Item);

/// <summary>
/// The workshop's two-level menu: a column of category buttons and a grid of the shown category's items. An item tap
/// updates the decorated object; from the fourth tap on the Done button shows. Done slides the menu away, centres the
/// object, dims the backdrop and ends the mini-game a second later. A pointing hand first shows an item, then the
/// second category, then an item of the new group. A workshop with nothing to tap shows Done at once, so no child
/// is left without a way on.
/// </summary>
public class DecorationUiHandler : Behaviour
{
    /// <summary>
    /// Taps counted before Done may show: taps 1 to 3 raise the counter, and tap 4 finds it at 3
    /// and calls ShowDone.
    /// </summary>
    public const int TapsBeforeDone = 3;
    /// <summary>
    /// Measured from the Done tap, centring takes 0.5 s and EndGame is called after 1 s, while the
    /// menu slide and the backdrop fade are set to 1.5 s.
    /// </summary>
    public const float MenuOutX = 370f, MenuOutDuration = 1.5f, CentreDuration = 0.5f, BackdropAlpha = 0.7f, EndDelay = 1f;

    public DecorationUiAsset? decorationObject;
    /// <summary>When no asset is given, the workshop document is loaded by this address first.</summary>
    public string documentAddress = "";
    public SceneObject? mainGridLayOut, subGridLayOut;
    public Template? mainUIButtonPrefab;
    public Template? subUIButtonPrefab;
    /// <summary>
    /// Index of the group in the item grid; -1 means none has been shown yet, which SpawnSub also
    /// uses to recognise its first run.
    /// </summary>
    public int currentSelectedIndex = -1;
    public DecorationObjectHandler? TargetObject;
    /// <summary>
    /// The routine filling the item grid, kept so that a category tap can stop it before starting
    /// another.
    /// </summary>
    Routine? _currentCorutine;
    public AudioClip? mainUiButtonClickAudio, subUiButtonClickAudio;
    public Template? handTutorialPrefab;
    SceneObject? _handTutorialGameObject;
    BirthdayHandTutorial? _hand;
    bool _isSubMenuTutorialShown;
    public RectTransform? containerTransform;
    public SceneObject? starAndCircleObject;
    public SpriteRenderer? bgObject;
    public SceneObject? DoneButton;
    bool _isDoneButtonClicked;
    /// <summary>
    /// Stops rising at TapsBeforeDone, so it is a threshold counter and not the total number of
    /// taps.
    /// </summary>
    public int SubMenuItemClickedCount;
    /// <summary>Every item tap, after the object was asked to update; a family's own handler listens here.</summary>
    public GameEvent<DecorationItemTap> onItemTapped = new();
    public GameEvent onDone = new();

    public bool IsDone => _isDoneButtonClicked;
    public BirthdayHandTutorial? Hand => _hand;

    protected override void OnCreated()
    {
        DoneButton?.SetActive(false);
        var done = DoneButton?.GetComponent<Button>();
        done?.OnClick.AddListener(OnDoneButtonClicked);
    }

    protected override void OnStart() => StartRoutine(Build());

    IEnumerator Build()
    {
        if (decorationObject == null && documentAddress.Length > 0)
        {
            // The document can only be requested once the asset helper is ready, so the build
            // waits here.
            yield return new WaitUntil(() => AssetAddressHelper.IsReady);
            TextAsset? text = null;
            var wait = AssetAddressHelper.Instance.LoadAsset<TextAsset>(documentAddress, t => text = t);
            if (wait != null) yield return wait;
            if (text != null)
            {
                var problems = new List<string>();
                var asset = DecorationUiAsset.Parse(text.Name, text.Text, problems);
                if (problems.Count > 0) World.Log.Warn($"Workshop document \"{text.Name}\": {string.Join("; ", problems)}");
                // Parse returns an asset even for a broken document, so a partly readable menu is
                // still used; one without groups falls into the branch below.
                decorationObject = asset;
            }
        }
        if (decorationObject == null || decorationObject.MainUIContainerList.Count == 0)
        {
            World.Log.Warn($"Workshop \"{Name}\" has no menu: Done is offered at once");
            DoneButton?.SetActive(true);
            yield break;
        }
        // Started as its own routine so that items appear while the category buttons are still
        // loading. Group 0 matches the button that SpawnMain highlights first.
        _currentCorutine = StartRoutine(SpawnSub(0));
        yield return SpawnMain();
    }

    IEnumerator SpawnMain()
    {
        var groups = decorationObject!.MainUIContainerList;
        for (int i = 0; i < groups.Count; i++)
        {
            if (mainUIButtonPrefab == null || mainGridLayOut == null) break;
            var o = World.Instantiate(mainUIButtonPrefab, mainGridLayOut);
            World.Log.Info("Button Spawned");
            var main = o.GetComponent<MainMenuButtonHandler>();
            Sprite? sprite = null;
            var wait = LoadSprite(groups[i].ThumbnailImagePath, s => sprite = s);
            // The routine pauses for each button whether or not there is a picture to load. The
            // click listener is added only afterwards, so a button does not react before its
            // picture step is over.
            if (wait != null) yield return wait; else yield return null;
            if (main?.ButtonImage != null) main.ButtonImage.Sprite = sprite;
            if (i == 0) main?.SelectButton();
            // The listener needs its own copy: a lambda captures the loop variable itself, which
            // would equal groups.Count by the time a later tap came.
            int index = i;
            var button = o.GetComponent<Button>() ?? main?.ButtonImage?.SceneObject.GetComponent<Button>();
            button?.OnClick.AddListener(() =>
            {
                Shell.PlaySound(mainUiButtonClickAudio);
                main?.SelectButton();
                // Two fills running at once would mix the items of two groups in one grid, so the
                // old one is stopped first.
                StopRoutine(_currentCorutine);
                _currentCorutine = StartRoutine(SpawnSub(index));
                _hand?.PlayNextTutorial();
            });
        }
        ShowMainHint();
    }

    IEnumerator SpawnSub(int m)
    {
        bool hint = true;
        World.Log.Info("Inside spawn Sub " + m);
        // The first fill is made by Build and not by a tap, so it must not queue the hint for a
        // newly opened group.
        if (currentSelectedIndex == -1) hint = false;
        if (currentSelectedIndex == m || subGridLayOut == null) yield break;
        // The children are copied to an array first, because destroying them can change the list
        // being walked.
        foreach (var child in subGridLayOut.Children.ToArray()) World.Destroy(child);
        // Set before any picture loads, because OnItemTapped reads it to find the category and
        // buttons become tappable one by one during the fill.
        currentSelectedIndex = m;
        var group = decorationObject!.MainUIContainerList[m];
        for (int i = 0; i < group.SubUIContainerList.Count; i++)
        {
            if (subUIButtonPrefab == null) break;
            var sub = group.SubUIContainerList[i];
            var o = World.Instantiate(subUIButtonPrefab, subGridLayOut);
            Sprite? sprite = null;
            var wait = LoadSprite(sub.UISpritePath, s => sprite = s);
            if (wait != null) yield return wait; else yield return null;
            // The button may have been destroyed while its picture was loading; the rest of this
            // fill is then dropped.
            if (o.IsDestroyed) yield break;
            // Prefers the image on the button's first child and falls back to the one on the
            // button itself.
            var image = o.Children.Count > 0 ? o.Children[0].GetComponent<Image>() ?? o.GetComponent<Image>() : o.GetComponent<Image>();
            if (image != null) image.Sprite = sprite;
            var button = o.GetComponent<Button>();
            if (button != null) SubButtonLogic(sub, i, button);
        }
        // Runs once, after the first change of group that finds a hand. The tap is queued before
        // the hand is told to go on, so that there is a step to play.
        if (hint && _hand != null && !_isSubMenuTutorialShown)
        {
            _isSubMenuTutorialShown = true;
            QueueTap(subGridLayOut, 0);
            _hand.PlayNextTutorial();
        }
    }

    /// <summary>Adds the item-tap listener to one item button.</summary>
    public virtual void SubButtonLogic(SubUiContainer subUi, int itemIndex, Button subButton)
    {
        World.Log.Info($"Added On Click {subUi.UISpritePath} button {subButton.Name}");
        subButton.OnClick.AddListener(() => OnItemTapped(subUi, itemIndex));
    }

    /// <summary>
    /// Handles one item tap: counts it, asks the object to update, then tells the listeners. Taps
    /// are ignored once Done was pressed, since the menu is still sliding out then.
    /// </summary>
    void OnItemTapped(SubUiContainer subUi, int itemIndex)
    {
        if (_isDoneButtonClicked) return;
        if (SubMenuItemClickedCount < TapsBeforeDone) SubMenuItemClickedCount++;
        else ShowDone();
        Shell.PlaySound(subUiButtonClickAudio);
        var category = decorationObject!.MainUIContainerList[currentSelectedIndex].ObjectsCategory;
        TargetObject?.UpdatePart(subUi, category);
        // The base UpdatePart only starts a routine that loads the picture, so listeners may run
        // before the object shows it.
        onItemTapped.Invoke(new DecorationItemTap(category, currentSelectedIndex, itemIndex, subUi));
        _hand?.PlayNextTutorial();
    }

    void ShowDone()
    {
        // An active button means it was already shown; without this check each tap after the
        // fourth would restart the animation.
        if (DoneButton == null || DoneButton.ActiveSelf) return;
        DoneButton.SetActive(true);
        DoneButton.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        DoneButton.Transform.DoScale(1f, 0.45f).SetEase(Ease.OutBack);
        // The pulse waits 0.45 s, the length of the pop-in, so the two scale tweens follow each
        // other. It loops without end until OnDoneButtonClicked kills it.
        DoneButton.Transform.DoScale(1.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(0.45f);
    }

    /// <summary>
    /// With an empty address or no ready helper, the callback gets null at once and null is
    /// returned; callers then wait with a plain yield instead.
    /// </summary>
    WaitForAssetAddressHelper? LoadSprite(string address, Action<Sprite?> done)
    {
        if (string.IsNullOrWhiteSpace(address) || !AssetAddressHelper.IsReady) { done(null); return null; }
        return AssetAddressHelper.Instance.LoadAsset(address, done);
    }

    // ---- hints ----

    void ShowMainHint()
    {
        // Called after the category column is built, so the child counts below are final for that
        // grid. Until then _hand is null and taps skip the hints.
        if (handTutorialPrefab == null || mainGridLayOut == null || subGridLayOut == null) return;
        _handTutorialGameObject = World.Instantiate(handTutorialPrefab, SceneObject.Parent);
        _handTutorialGameObject.Transform.Position = new Vector3(1, 1, 1);
        _hand = _handTutorialGameObject.GetComponent<BirthdayHandTutorial>();
        if (_hand == null) return;
        // Needs an item and a second category to point at; a smaller menu only gets what it has.
        if (subGridLayOut.Children.Count > 0) QueueTap(subGridLayOut, 0);
        if (mainGridLayOut.Children.Count > 1) QueueTap(mainGridLayOut, 1);
        _hand.PlayNextTutorial();
    }

    /// <summary>
    /// Adds a tap on the given child, counted from 0, to the hand's steps; child 1 needs at least
    /// two buttons, otherwise nothing is queued.
    /// </summary>
    void QueueTap(SceneObject grid, int child)
    {
        if (_hand == null || grid.Children.Count <= child) return;
        var anchor = World.CreateObject("Hint Anchor", _handTutorialGameObject);
        var follower = anchor.AddComponent<UiPointAnchor>();
        follower.target = grid.Children[child].GetComponent<RectTransform>();
        // Places the anchor right away, so the hand does not start from an unset position before
        // the first late frame.
        follower.Follow();
        _hand.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Tap, fromPositionTransform = anchor.Transform, duration = 1 });
    }

    // ---- done ----

    public void OnDoneButtonClicked()
    {
        // The ending runs only once, however often the button is pressed.
        if (_isDoneButtonClicked) return;
        _isDoneButtonClicked = true;
        if (TargetObject != null)
            foreach (var box in TargetObject.SceneObject.GetComponentsInChildren<BoxCollider2D>(true)) box.Enabled = false;
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        // The pulse has no end of its own, so it is killed before the button is hidden.
        if (DoneButton != null) { World.Tweens.Kill(DoneButton.Transform); DoneButton.SetActive(false); }
        if (containerTransform != null)
        {
            var panel = containerTransform;
            panel.DoAnchorPosX(MenuOutX, MenuOutDuration).OnComplete(() => panel.SceneObject.SetActive(false));
        }
        // The stars wait until the object has reached the centre; without an object there is
        // nothing to wait for.
        if (TargetObject != null)
            TargetObject.Transform.DoLocalMoveX(0, CentreDuration).OnComplete(() => starAndCircleObject?.SetActive(true));
        else starAndCircleObject?.SetActive(true);
        bgObject?.DoFade(BackdropAlpha, MenuOutDuration);
        // Searched from the parent because ShowMainHint creates the hand there, beside this object
        // and not below it.
        if (SceneObject.Parent != null)
            foreach (var hand in SceneObject.Parent.GetComponentsInChildren<BirthdayHandTutorial>(true)) hand.SceneObject.SetActive(false);
        onDone.Invoke();
        StartRoutine(EndLater());
    }

    IEnumerator EndLater()
    {
        yield return new WaitSeconds(EndDelay);
        GetComponentInParent<MiniGame>()?.EndGame();
    }

    /// <summary>Parks the decorated object in the sequence's pool for a later activity.</summary>
    public void SaveObject()
    {
        // CardEnvelopeSequenceHandler takes the object out again under the same key.
        if (TargetObject != null) HandOver.Save(this, PoolKeys.DecorationCompleted, TargetObject.SceneObject);
    }
}

/// <summary>One category button: the highlight behind it and the picture on it.</summary>
public class MainMenuButtonHandler : Behaviour
{
    public SceneObject? SelecteBG;
    public Image? ButtonImage;

    public void SelectButton()
    {
        // The loop also reaches this button, so its own highlight must be switched on after it.
        if (SceneObject.Parent != null)
            foreach (var sibling in SceneObject.Parent.Children)
                sibling.GetComponent<MainMenuButtonHandler>()?.UnselectButton();
        SelecteBG?.SetActive(true);
    }

    public void UnselectButton() => SelecteBG?.SetActive(false);
}

/// <summary>Keeps a world object over a UI element, so a world-space hand can point at a button.</summary>
public sealed class UiPointAnchor : Behaviour
{
    public RectTransform? target;

    /// <summary>
    /// Repeated each frame because the target can move, for example when the grid gains buttons or
    /// the menu slides.
    /// </summary>
    protected override void OnLateFrame() => Follow();

    public void Follow()
    {
        // Item buttons are destroyed when the group changes; the anchor then stays at its last
        // position.
        if (target == null || target.IsDestroyed) return;
        var r = target.ScreenRect;
        var cam = Camera.Main;
        if (cam == null) return;
        // Uses the centre of the screen rectangle: X 100 with width 50 gives 125. Z is set to 0
        // below, whatever the camera returns.
        var p = cam.ScreenToWorld(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Transform.Position = new Vector3(p.X, p.Y, 0);
    }
}
