using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Decoration;

/// <summary>
/// The object being decorated (a box, a cake, a card). An item tap updates every part of the tapped category: a
/// plain part shows the item's picture, a sticker part adds a sticker. Stickers may rest only inside the object's
/// bounds (local space, ends inclusive).
/// </summary>
public class DecorationObjectHandler : Behaviour
{
    public List<DecorationPart> m_PartsList = new();
    public bool _isTutorialShown;
    public Vector2 minObjectBounds, maxObjectBounds;
    public HandTutorialHandler? handtutorialObject;

    public IReadOnlyList<DecorationPart> PartsList => m_PartsList;

    public virtual void UpdatePart(SubUiContainer partInfo, CategoryList category)
    {
        World.Log.Info(Name);
        foreach (var part in m_PartsList)
        {
            if (part == null || part.IsDestroyed) continue;
            World.Log.Info(part.PartCategory + "---- PArt Category ");
            World.Log.Info(category + "---- Category ");
            if (part.PartCategory == category) StartRoutine(UpdateSprite(part, partInfo));
        }
    }

    public virtual IEnumerator UpdateSprite(DecorationPart partsInstance, SubUiContainer partInfo)
    {
        Sprite? sprite = null;
        var address = partInfo.ObjectAddress;
        var wait = AssetAddressHelper.IsReady ? AssetAddressHelper.Instance.LoadAsset<Sprite>(address, s => sprite = s) : null;
        if (wait != null) yield return wait; else yield return null;
        if (!partsInstance.IsDestroyed) partsInstance.spawnPart(sprite);
    }

    /// <summary>Whether a world point lies inside the bounds where stickers may stay.</summary>
    public bool Contains(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(new Vector2(world.X, world.Y));
        return p.X >= minObjectBounds.X && p.X <= maxObjectBounds.X && p.Y >= minObjectBounds.Y && p.Y <= maxObjectBounds.Y;
    }
}

/// <summary>One decoratable part. A plain part with one place shows the tapped picture in its own renderer.</summary>
public class DecorationPart : Behaviour
{
    public CategoryList PartCategory = CategoryList.None;
    public int maxSpawnCount = 1;
    public int currentSpawnCount;
    public ParticleEmitter? StarEffect;
    public ParticleEmitter? SpawnStars;

    public virtual void spawnPart(Sprite? partSprite)
    {
        if (maxSpawnCount != 1) return;
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = partSprite;
        Transform.DoPunchScale(new Vector3(0.12f, 0.12f, 0), 0.3f, 1, 0);
        PlayAt(SpawnStars, Transform.Position);
    }

    public virtual void DecreaseSpawnCount() => currentSpawnCount -= 1;

    public static void PlayAt(ParticleEmitter? stars, Vector3 at)
    {
        if (stars == null || stars.IsDestroyed) return;
        stars.Transform.Position = at;
        if (!stars.SceneObject.ActiveSelf) stars.SceneObject.SetActive(true);
        stars.Burst(stars.BurstCount);
    }
}

/// <summary>A part that adds stickers the child can move about and throw away, up to a limit.</summary>
public class CardDecorationPart : DecorationPart
{
    public static readonly Vector3 Pop = new(0.4f, 0.4f, 0.4f);
    public Template? CardDecorationPartPrefab;
    public Vector2 MinSpawnPosition, MaxSpawnPosition;
    public Vector3 SpawnScale = Vector3.One;
    public bool CanSpawnInfinite;
    public Transform? CenterTransform;
    public Template? HandTutorialPrefab;
    /// <summary>Draw order of the newest sticker; each new one lies on top.</summary>
    public int stickerOrder = 10;

    public override void spawnPart(Sprite? partSprite)
    {
        if (currentSpawnCount >= maxSpawnCount && !CanSpawnInfinite) return;
        if (CardDecorationPartPrefab == null) return;
        var sticker = World.Instantiate(CardDecorationPartPrefab, SceneObject);
        var own = GetComponent<BoxCollider2D>();
        var box = sticker.GetComponent<BoxCollider2D>();
        if (own != null && box != null) box.Size = own.Size;
        var r = sticker.GetComponent<SpriteRenderer>();
        if (r != null) { r.Sprite = partSprite; r.SortingOrder = stickerOrder++; }
        var spawned = sticker.GetComponent<SpawnedObject>();
        spawned?.SetScale(SpawnScale);
        var rnd = World.Random;
        sticker.Transform.LocalPosition = new Vector3(rnd.Range(MinSpawnPosition.X, MaxSpawnPosition.X), rnd.Range(MinSpawnPosition.Y, MaxSpawnPosition.Y), 0);
        sticker.Transform.LocalScale = SpawnScale;
        sticker.Transform.DoPunchScale(Pop, 0.3f, 1, 0).OnComplete(() => { if (!sticker.IsDestroyed) PlayAt(SpawnStars, sticker.Transform.Position); });
        currentSpawnCount += 1;
    }
}

/// <summary>
/// A sticker on a decorated object. The child drags it about; let go outside the object's bounds, or over the trash
/// can, it goes with stars and the trash sound, and its part may add another.
/// </summary>
public class SpawnedObject : Behaviour, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler
{
    Camera? _camera;
    Vector3 _posDelta;
    public bool IsInTrash;
    DecorationObjectHandler? _decorationObject;
    public AudioClip? TrashSound;
    public Vector3 Scale = Vector3.One;
    public float dragDelay = 0.6f;
    bool _held;

    protected override void OnStart()
    {
        _camera = Camera.Main;
        _decorationObject = GetComponentInParent<DecorationObjectHandler>();
    }

    public void SetScale(Vector3 scale)
    {
        Scale = scale;
        Transform.LocalScale = scale;
    }

    Vector3 Finger(Vector2 screen)
    {
        var p = (_camera ?? Camera.Main)?.ScreenToWorld(screen) ?? screen;
        return new Vector3(p.X, p.Y, 0);
    }

    public void OnPointerDown(PointerEventData e)
    {
        World.Log.Info("Inside Pointer DOwn");
        _held = true;
        _posDelta = Transform.Position - Finger(e.ScreenPosition);
        Transform.DoScale(Scale * 1.1f, 0.5f);
        Shell.PlaySound(PickSound);
    }

    public void OnPointerMove(PointerEventData e)
    {
        if (!_held) return;
        World.Log.Info("Inside Drag");
        var f = Finger(e.ScreenPosition);
        Transform.DoMove(new Vector3(f.X + _posDelta.X, f.Y + _posDelta.Y, Transform.Position.Z), dragDelay * 0.5f).SetEase(Ease.OutBack);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_held) return;
        _held = false;
        World.Tweens.Kill(Transform);
        var f = Finger(e.ScreenPosition);
        Transform.Position = new Vector3(f.X + _posDelta.X, f.Y + _posDelta.Y, Transform.Position.Z);
        Transform.LocalScale = Scale;
        Transform.DoPunchScale(CardDecorationPart.Pop, 0.3f, 1, 0);
        if (_decorationObject != null && !_decorationObject.Contains(Transform.Position)) IsInTrash = true;
        if (IsInTrash) Remove();
    }

    /// <summary>The sound a sticker makes when lifted; set by the workshop template.</summary>
    public AudioClip? PickSound;

    void Remove()
    {
        if (_decorationObject is { _isTutorialShown: true, handtutorialObject: { } hand }) hand.PlayNextTutorial();
        var part = GetComponentInParent<DecorationPart>();
        if (part != null) DecorationPart.PlayAt(part.StarEffect, Transform.Position);
        AudioHandler.Instance?.PlaySound(TrashSound);
        World.Tweens.Kill(Transform);
        part?.DecreaseSpawnCount();
        World.Destroy(SceneObject);
    }
}

/// <summary>The trash can: a sticker over it is marked for the bin and the lid opens until it leaves.</summary>
public class TrashCan : Behaviour, ITriggerHandler2D
{
    public const float OpenAngle = -90f, TurnDuration = 1f;
    /// <summary>What turns open; the can itself when unset.</summary>
    public Transform? lid;
    int _inside;

    Transform Lid => lid ?? Transform;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var sticker = StickerOf(other);
        if (sticker == null) return;
        _inside++;
        World.Tweens.Kill(Lid);
        Lid.DoLocalRotate(OpenAngle, TurnDuration);
        sticker.IsInTrash = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var sticker = StickerOf(other);
        if (sticker == null) return;
        _inside = Math.Max(0, _inside - 1);
        sticker.IsInTrash = false;
        if (_inside > 0) return;
        World.Tweens.Kill(Lid);
        Lid.DoLocalRotate(0, TurnDuration);
    }

    internal static SpawnedObject? StickerOf(Collider2D other) =>
        other == null || other.IsDestroyed ? null : other.GetComponent<SpawnedObject>() ?? other.GetComponentInParent<SpawnedObject>();
}

/// <summary>The safe area: a sticker inside it stays, one that leaves it is marked for the bin.</summary>
public class InverseTrashCan : Behaviour, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        var s = TrashCan.StickerOf(other);
        if (s != null) s.IsInTrash = false;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var s = TrashCan.StickerOf(other);
        if (s != null) s.IsInTrash = true;
    }
}
