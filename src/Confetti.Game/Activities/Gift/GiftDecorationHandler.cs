using System.Collections;
using System.Numerics;
using Confetti.Game.Activities.Decoration;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;
using Confetti.Platform.UI;

namespace Confetti.Game.Activities.Gift;

/// <summary>
/// The wrapping screen, built on the decoration workshop: the packed box arrives from the packing screen, the child
/// picks a paper, a ribbon and a bow from the workshop's menu and may add stickers. The wrapped gift is kept for the
/// hand-over. Without a packed box (its screen was skipped) a plain box is wrapped instead.
/// </summary>
public class GiftDecorationHandler : Behaviour
{
    public List<SceneObject> SubUiMenuList = new();
    public List<Sprite?> WrappingPaperSpriteList = new();
    public List<Template> RibbonPrefabList = new();
    public List<Sprite?> BowSpriteList = new();
    public SpriteRenderer? WrappingPaperSpriteRenderer;
    public SceneObject? RibbonParentGameobject;
    public SpriteRenderer? BowSpriteRenderer;
    public Transform? GiftLocationTransform;
    public SceneObject? CurrentSubUiMenu;
    public RectTransform? containerTransform;
    public SceneObject? starAndCircleObject;
    public SpriteRenderer? bgObject;
    public ParticleEmitter? StarParticle;
    public int CurrentPaperIndex = -1, CurrentRibbonIndex = -1, CurrentBowIndex = -1;
    bool _isDoneButtonClicked;
    /// <summary>The box shown when no packed box was handed over.</summary>
    public Template? plainBoxPrefab;
    /// <summary>The workshop menu this screen uses; its taps choose paper, ribbon and bow.</summary>
    public DecorationUiHandler? workshop;
    public CategoryList paperCategory = CategoryList.CategoryOne, ribbonCategory = CategoryList.CategoryTwo, bowCategory = CategoryList.CategoryThree;

    /// <summary>The packed box on show (handed over or plain).</summary>
    public SceneObject? Box { get; private set; }

    protected override void OnCreated()
    {
        if (workshop != null)
        {
            workshop.onItemTapped.AddListener(OnWorkshopItem);
            workshop.onDone.AddListener(OnDoneButtonClicked);
        }
    }

    protected override void OnStart()
    {
        Box = HandOver.Take(this, PoolKeys.GiftBox);
        if (Box == null && plainBoxPrefab != null) Box = World.Instantiate(plainBoxPrefab);
        if (Box != null && GiftLocationTransform != null)
        {
            HandOver.Place(Box, GiftLocationTransform, Vector3.Zero);
            // The box keeps its toys and lid but is no longer a drop target or something to drag.
            foreach (var c in Box.GetComponentsInChildren<Collider2D>(true)) c.Enabled = false;
        }
    }

    void OnWorkshopItem(DecorationItemTap tap)
    {
        if (tap.Category == paperCategory) ChangeWrappingPaper(tap.ItemIndex);
        else if (tap.Category == ribbonCategory) ChangeRibbon(tap.ItemIndex);
        else if (tap.Category == bowCategory) ChangeBow(tap.ItemIndex);
    }

    public void ChangeWrappingPaper(int i)
    {
        if (i == CurrentPaperIndex || i < 0 || i >= WrappingPaperSpriteList.Count) return;
        if (WrappingPaperSpriteRenderer != null)
        {
            WrappingPaperSpriteRenderer.Sprite = WrappingPaperSpriteList[i];
            WrappingPaperSpriteRenderer.Transform.DoPunchScale(new Vector3(0.08f, 0.08f, 0), 0.3f, 1, 0);
        }
        // Wrapped, the box shows only its paper.
        Box?.SetActive(false);
        if (StarParticle != null) { StarParticle.Transform.LocalPosition = Vector3.Zero; StarParticle.Burst(StarParticle.BurstCount); }
        CurrentPaperIndex = i;
    }

    public void ChangeBow(int i)
    {
        if (i == CurrentBowIndex || i < 0 || i >= BowSpriteList.Count) return;
        if (BowSpriteRenderer != null)
        {
            BowSpriteRenderer.Sprite = BowSpriteList[i];
            BowSpriteRenderer.Transform.DoPunchScale(new Vector3(0.15f, 0.15f, 0), 0.3f, 1, 0);
            PlayStarsAt(BowSpriteRenderer.Transform);
        }
        CurrentBowIndex = i;
    }

    public void ChangeRibbon(int i)
    {
        if (i == CurrentRibbonIndex || i < 0 || i >= RibbonPrefabList.Count || RibbonParentGameobject == null) return;
        var bow = BowSpriteRenderer?.Transform;
        bow?.SetParent(Transform, worldPositionStays: true);
        foreach (var old in RibbonParentGameobject.GetComponentsInChildren<RibbonHandler>(true)) World.Destroy(old.SceneObject);
        var ribbon = World.Instantiate(RibbonPrefabList[i], RibbonParentGameobject);
        ribbon.Transform.LocalPosition = Vector3.Zero;
        ribbon.Transform.LocalScale = Vector3.One;
        var handler = ribbon.GetComponent<RibbonHandler>();
        if (bow != null)
        {
            bow.SetParent(handler?.BowLocationTransform ?? ribbon.Transform, worldPositionStays: false);
            bow.LocalPosition = Vector3.Zero;
            bow.LocalScale = Vector3.One;
            PlayStarsAt(bow);
        }
        ribbon.Transform.DoPunchScale(new Vector3(0.08f, 0.08f, 0), 0.3f, 1, 0);
        CurrentRibbonIndex = i;
    }

    void PlayStarsAt(Transform at)
    {
        if (StarParticle == null) return;
        StarParticle.Transform.Position = at.Position;
        StarParticle.Burst(StarParticle.BurstCount);
    }

    public void changeSubMenu(int i)
    {
        if (i < 0 || i >= SubUiMenuList.Count || SubUiMenuList[i] == CurrentSubUiMenu) return;
        SubUiMenuList[i].SetActive(true);
        CurrentSubUiMenu?.SetActive(false);
        CurrentSubUiMenu = SubUiMenuList[i];
    }

    /// <summary>
    /// Done: the workshop slides its menu away, centres the gift and ends the screen; this adds the gift's own
    /// closing (touch off under the gift, hands away). Ignored after the first time.
    /// </summary>
    public void OnDoneButtonClicked()
    {
        if (_isDoneButtonClicked) return;
        _isDoneButtonClicked = true;
        if (GiftLocationTransform != null)
            foreach (var box in GiftLocationTransform.SceneObject.GetComponentsInChildren<BoxCollider2D>(true)) box.Enabled = false;
        if (workshop != null) { workshop.OnDoneButtonClicked(); return; }
        // Without a workshop the screen closes itself the same way.
        PluginManager.Instance?.PlaySound(CommonSound.ButtonClick);
        if (containerTransform != null)
        {
            var panel = containerTransform;
            panel.DoAnchorPosX(DecorationUiHandler.MenuOutX, 1.5f).OnComplete(() => panel.SceneObject.SetActive(false));
        }
        GiftLocationTransform?.DoLocalMoveX(0, 0.5f).OnComplete(() => starAndCircleObject?.SetActive(true));
        bgObject?.DoFade(0.7f, 1.5f);
        if (SceneObject.Parent != null)
            foreach (var h in SceneObject.Parent.GetComponentsInChildren<HandTutorialBase>(true)) h.SceneObject.SetActive(false);
        StartRoutine(EndLater());
    }

    IEnumerator EndLater()
    {
        yield return new WaitSeconds(1f);
        GetComponentInParent<MiniGame>()?.EndGame();
    }

    /// <summary>Keeps the wrapped gift for the hand-over (bound to the mini-game's unload).</summary>
    public void SaveObject()
    {
        if (GiftLocationTransform != null) HandOver.Save(this, PoolKeys.DecoratedGift, GiftLocationTransform.SceneObject);
    }

    public void MiniGameLoaded() { }
}
