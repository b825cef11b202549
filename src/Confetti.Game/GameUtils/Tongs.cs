using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;
using static Confetti.Game.GameUtils.Draggable;

namespace Confetti.Game.GameUtils;

/// <summary>
/// Tongs: a hover draggable that picks up the object of the first container keyed <see cref="pickContainerTag"/> it
/// passes over, carries it beside itself at <see cref="anchorDirection"/>, and puts it into a container keyed
/// <see cref="dropContainerTag"/> (else back where it came from). This kind places the held object's centre a whole
/// half-size away from the tongs' centre on the chosen side.
/// </summary>
public class Forceps : HoverAction
{
    /// <summary>Seconds of the glide into a drop container, or back home.</summary>
    public const float GlideDuration = 0.5f;

    public string pickContainerTag = "";
    public string dropContainerTag = "";
    public Vector3 followOffset;
    public Vector3 dropOffset;
    public AnchorDirection anchorDirection = AnchorDirection.MiddleCenter;
    protected Transform? _holdingObjectTransform;
    protected Transform? _holdingObjectParentTransform;
    protected Vector3 _holdingObjectInitialPosition;

    /// <summary>The object the tongs hold, from the pick until its glide to a plate or home has ended.</summary>
    public Transform? Held => _holdingObjectTransform;

    protected override void OnCreated()
    {
        // A direction outside the nine is the template's mistake: say so once, when it loads, and hold in the middle.
        if (!Enum.IsDefined(anchorDirection))
        {
            World.Log.Error($"\"{Name}\": tong anchor direction {(int)anchorDirection} is not one of the nine; using MiddleCenter");
            anchorDirection = AnchorDirection.MiddleCenter;
        }
    }

    public override void OnPointerDown(Draggable draggable) => draggable.tagToCompare = pickContainerTag;

    public override void OnDrag(Draggable draggable, Container container)
    {
        if (_holdingObjectTransform != null) return;
        draggable.tagToCompare = dropContainerTag;
        var held = container.Transform;
        _holdingObjectTransform = held;
        _holdingObjectParentTransform = held.Parent;
        _holdingObjectInitialPosition = held.Position;
        World.Tweens.Kill(held);
        held.SetParent(draggable.Transform, worldPositionStays: true);
        var offset = AnchorOffset(draggable, container);
        held.LocalPosition = new Vector3(offset.X + followOffset.X, offset.Y + followOffset.Y, followOffset.Z);
        OnPicked(container);
    }

    public override void OnPointerUp(Draggable draggable, Container? container)
    {
        var held = _holdingObjectTransform;
        if (held == null)
        {
            // Taken with nothing in them (let go right where a cupcake stood): they only go home.
            if (container != null) draggable.ResetPosition(ObjectResetType.ResetPosition, GlideDuration);
            return;
        }
        OnReleased(held);
        if (container != null)
        {
            held.SetParent(container.Transform, worldPositionStays: true);
            held.DoLocalMove(dropOffset, GlideDuration).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                _holdingObjectTransform = null;
                draggable.tagToCompare = pickContainerTag;
            });
            draggable.ResetPosition(ObjectResetType.ResetPosition, GlideDuration);
            return;
        }
        // Not taken: the tongs shake home through their own failure event; the object glides back to its place.
        draggable.tagToCompare = pickContainerTag;
        held.SetParent(_holdingObjectParentTransform, worldPositionStays: true);
        held.DoMove(_holdingObjectInitialPosition, GlideDuration).SetEase(Ease.InOutSine).OnComplete(() => _holdingObjectTransform = null);
    }

    /// <summary>Where the held object's centre sits, relative to the tongs, before <see cref="followOffset"/>.</summary>
    protected virtual Vector2 AnchorOffset(Draggable tongs, Container held) =>
        CentreAnchor(anchorDirection, BoundsOf(tongs), BoundsOf(held));

    protected virtual void OnPicked(Container held) { }
    protected virtual void OnReleased(Transform held) { }

    protected static RectangleF BoundsOf(Entity e) => e.GetTouchCollider()?.Bounds ?? RectangleF.Empty;

    /// <summary>Half the two sizes added, to the chosen side: the two boxes just touch.</summary>
    public static Vector2 CentreAnchor(AnchorDirection direction, RectangleF tongs, RectangleF held)
    {
        float hx = tongs.Width / 2 + held.Width / 2, hy = tongs.Height / 2 + held.Height / 2;
        var (sx, sy) = Sides(direction);
        return new Vector2(sx * hx, sy * hy);
    }

    /// <summary>The side of a direction as signs: -1 left or bottom, 0 middle, 1 right or top.</summary>
    public static (int X, int Y) Sides(AnchorDirection direction) => direction switch
    {
        AnchorDirection.TopLeft => (-1, 1),
        AnchorDirection.TopCenter => (0, 1),
        AnchorDirection.TopRight => (1, 1),
        AnchorDirection.MiddleLeft => (-1, 0),
        AnchorDirection.MiddleRight => (1, 0),
        AnchorDirection.BottomLeft => (-1, -1),
        AnchorDirection.BottomCenter => (0, -1),
        AnchorDirection.BottomRight => (1, -1),
        _ => (0, 0),
    };
}

/// <summary>
/// Tongs that place the held object's box just outside their own box on the chosen side, measured from each object's
/// position, so colliders off their object's centre still meet edge to edge; the held object is lifted to the
/// "Selection" layer while carried.
/// </summary>
public sealed class ForcepsHoverAction : Forceps
{
    SpriteRendererGroup? _spriteRendererGroup;
    string _prevSortingLayer = SortingLayers.Foreground;

    protected override Vector2 AnchorOffset(Draggable tongs, Container held) =>
        EdgeAnchor(anchorDirection, BoundsOf(tongs), tongs.Transform.Position, BoundsOf(held), held.Transform.Position);

    /// <summary>The offset that puts the held box's far edge on the tongs box's edge.</summary>
    public static Vector2 EdgeAnchor(AnchorDirection direction, RectangleF tongs, Vector3 tongsAt, RectangleF held, Vector3 heldAt)
    {
        // Bounds' Top is the lowest y (world y points up).
        float left = (tongs.Left - tongsAt.X) - (held.Right - heldAt.X);
        float right = (tongs.Right - tongsAt.X) - (held.Left - heldAt.X);
        float top = (tongs.Bottom - tongsAt.Y) - (held.Top - heldAt.Y);
        float bottom = (tongs.Top - tongsAt.Y) - (held.Bottom - heldAt.Y);
        var (sx, sy) = Sides(direction);
        return new Vector2(sx < 0 ? left : sx > 0 ? right : 0, sy < 0 ? bottom : sy > 0 ? top : 0);
    }

    protected override void OnPicked(Container held)
    {
        _spriteRendererGroup = held.GetComponent<SpriteRendererGroup>();
        if (_spriteRendererGroup == null)
        {
            _spriteRendererGroup = held.SceneObject.AddComponent<SpriteRendererGroup>();
            _spriteRendererGroup.PopulateSpriteRenderersWithChildren();
        }
        if (_spriteRendererGroup.spriteRenderers.Length == 0) return;
        _prevSortingLayer = _spriteRendererGroup.SortingLayer;
        _spriteRendererGroup.SetSortingLayer(SortingLayers.Selection);
    }

    protected override void OnReleased(Transform held)
    {
        if (_spriteRendererGroup is { spriteRenderers.Length: > 0 } g) g.SetSortingLayer(_prevSortingLayer);
    }
}
