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
