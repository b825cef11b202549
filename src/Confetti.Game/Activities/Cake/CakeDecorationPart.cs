using System.Numerics;
using Confetti.Game.Activities.Decoration;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Cake;

/// <summary>
/// A part of the cake. The cream group drops its cream onto the cake: the falling cream shows the tapped picture,
/// the cake's animation plays, and when it ends the cream rests on the cake. Other groups add toppings the child can
/// move about, each a little in front of the one before.
/// </summary>
public class CakeDecorationPart : CardDecorationPart, IAnimationEventReceiver
{
    public const string CakeAnim = "CakeAnim", AnimEndEvent = "animEnd";
    public float SpawnYposition;
    public SceneObject? CakeBase;
    public Animator? CakeAnimator;
    public SpriteRenderer? ToppingPart1, ToppingPart2;
    public Color _toppingColor = Color.White;
    public bool _IsSecondPartSelected;

    public override void spawnPart(Sprite? partSprite)
    {
        if (PartCategory == CategoryList.CategoryTwo)
        {
            if (ToppingPart1 != null)
            {
                ToppingPart1.Sprite = partSprite;
                ToppingPart1.SceneObject.Parent?.SetActive(true);
            }
            CakeAnimator?.Play(CakeAnim, 0);
            _IsSecondPartSelected = true;
            return;
        }
        if (currentSpawnCount >= maxSpawnCount && !CanSpawnInfinite) return;
        if (CardDecorationPartPrefab == null) return;
        var sticker = World.Instantiate(CardDecorationPartPrefab, SceneObject);
        var own = GetComponent<Confetti.Platform.Physics2D.BoxCollider2D>();
        var box = sticker.GetComponent<Confetti.Platform.Physics2D.BoxCollider2D>();
        if (own != null && box != null) box.Size = own.Size;
        var r = sticker.GetComponent<SpriteRenderer>();
        if (r != null) { r.Sprite = partSprite; r.SortingOrder = stickerOrder++; }
        sticker.GetComponent<SpawnedObject>()?.SetScale(SpawnScale);
        var rnd = World.Random;
        sticker.Transform.LocalPosition = new Vector3(rnd.Range(MinSpawnPosition.X, MaxSpawnPosition.X), rnd.Range(MinSpawnPosition.Y, MaxSpawnPosition.Y), currentSpawnCount * -0.01f);
        sticker.Transform.DoPunchScale(Pop, 0.3f, 1, 0).OnComplete(() =>
        {
            if (sticker.IsDestroyed) return;
            CakeAnimator?.Play(CakeAnim, 0);
            PlayAt(SpawnStars, sticker.Transform.Position);
        });
        currentSpawnCount += 1;
    }

    /// <summary>The cake's animation ended: a falling cream comes to rest on the cake.</summary>
    public void animEnd()
    {
        if (!_IsSecondPartSelected) return;
        if (ToppingPart2 != null)
        {
            ToppingPart2.Sprite = ToppingPart1?.Sprite;
            ToppingPart2.SceneObject.Parent?.SetActive(true);
        }
        ToppingPart1?.SceneObject.Parent?.SetActive(false);
        _IsSecondPartSelected = false;
    }

    public void OnAnimationEvent(string name, string? param)
    {
        if (name == AnimEndEvent) animEnd();
    }
}
