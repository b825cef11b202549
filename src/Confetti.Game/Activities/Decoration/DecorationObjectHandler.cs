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
