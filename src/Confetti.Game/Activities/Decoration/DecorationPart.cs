/*
 * Puts a tapped picture onto a decorated object. DecorationObjectHandler loads the sprite and
 * calls spawnPart on the matching parts; the base part swaps its own picture, while the derived
 * part creates a sticker object as long as its count allows. Both show their star burst through
 * PlayAt.
 */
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
        // Only a part with exactly one place shows pictures here; currentSpawnCount is not
        // consulted, so each further tap replaces the picture.
        if (maxSpawnCount != 1) return;
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = partSprite;
        Transform.DoPunchScale(new Vector3(0.12f, 0.12f, 0), 0.3f, 1, 0);
        PlayAt(SpawnStars, Transform.Position);
    }

    /// <summary>
    /// Gives a place back, so that the limit check in the sticker part's spawnPart can let another
    /// sticker in.
    /// </summary>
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
        // With a limit of 3, stickers are added at counts 0, 1 and 2, and the next tap is ignored
        // unless CanSpawnInfinite is set.
        if (currentSpawnCount >= maxSpawnCount && !CanSpawnInfinite) return;
        if (CardDecorationPartPrefab == null) return;
        var sticker = World.Instantiate(CardDecorationPartPrefab, SceneObject);
        var own = GetComponent<BoxCollider2D>();
        var box = sticker.GetComponent<BoxCollider2D>();
        if (own != null && box != null) box.Size = own.Size;
        var r = sticker.GetComponent<SpriteRenderer>();
        // The order is raised after use: starting from 10, the first sticker draws at 10 and the
        // next at 11.
        if (r != null) { r.Sprite = partSprite; r.SortingOrder = stickerOrder++; }
        var spawned = sticker.GetComponent<SpawnedObject>();
        spawned?.SetScale(SpawnScale);
        var rnd = World.Random;
        sticker.Transform.LocalPosition = new Vector3(rnd.Range(MinSpawnPosition.X, MaxSpawnPosition.X), rnd.Range(MinSpawnPosition.Y, MaxSpawnPosition.Y), 0);
        sticker.Transform.LocalScale = SpawnScale;
        // The callback runs after the punch, when the sticker may already be thrown away; its
        // position is read then, so the stars appear where it is now.
        sticker.Transform.DoPunchScale(Pop, 0.3f, 1, 0).OnComplete(() => { if (!sticker.IsDestroyed) PlayAt(SpawnStars, sticker.Transform.Position); });
        currentSpawnCount += 1;
    }
}
