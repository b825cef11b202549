using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Activities;

/// <summary>
/// How one activity hands what the child made to a later one of the same sequence: through the sequence's object
/// pool under one of these keys (each handed over once per sequence), and through the values holders that sit on the
/// sequence object. A producer saves after its mini-game has ended and before its template goes (bind the save to
/// the mini-game's unload event); a consumer takes when it starts and must cope with finding nothing.
/// </summary>
public static class PoolKeys
{
    public const string DecorationCompleted = "DecorationCompleted";
    public const string GiftBox = "GiftBox";
    public const string DecoratedGift = "DecoratedGift";
    public const string CardEnvelope = "CardEnvelope";
    public const string DressChar = "DressChar";
    public const string PhotoBoothPhoto = "PhotoBoothPhoto";
}

public static class HandOver
{
    /// <summary>The pool of the sequence around <paramref name="c"/>, or none outside a sequence.</summary>
    public static GameObjectPool? PoolOf(Component c) => c.GetComponentInParent<GameSequenceHandler>(true)?.gameObjectPool;

    /// <summary>Parks <paramref name="obj"/> under <paramref name="key"/>; false (and a log line) when it cannot.</summary>
    public static bool Save(Component producer, string key, SceneObject? obj)
    {
        var pool = PoolOf(producer);
        if (pool == null) { producer.World.Log.Warn($"{producer.Name}: no sequence to keep \"{key}\" in"); return false; }
        if (!pool.PutObject(key, obj)) { producer.World.Log.Warn($"{producer.Name}: \"{key}\" was not kept (taken key or nothing to keep)"); return false; }
        return true;
    }

    /// <summary>Takes what an earlier activity left under <paramref name="key"/>; none (and a log line) when nothing is there.</summary>
    public static SceneObject? Take(Component consumer, string key)
    {
        var o = PoolOf(consumer)?.GetObject(key);
        if (o == null) consumer.World.Log.Warn($"{consumer.Name}: nothing was left under \"{key}\"");
        return o;
    }

    /// <summary>
    /// A copy of how an object looks: its tree with the same transforms and sprite renderers, without behaviours or
    /// colliders. What a child made is built at run time, so it has no template to copy from.
    /// </summary>
    public static SceneObject CopyLook(SceneObject original, SceneObject? parent)
    {
        var copy = original.World.CreateObject(original.Name + "(Copy)", parent);
        CopyInto(original, copy);
        return copy;
    }

    static void CopyInto(SceneObject from, SceneObject to)
    {
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        to.SetActive(from.ActiveSelf);
        var r = from.GetComponent<SpriteRenderer>();
        if (r != null)
            to.AddComponent<SpriteRenderer>(c =>
            {
                c.Sprite = r.Sprite; c.Color = r.Color; c.FlipX = r.FlipX; c.FlipY = r.FlipY; c.Size = r.Size;
                c.SortingLayerName = r.SortingLayerName; c.SortingOrder = r.SortingOrder; c.Enabled = r.Enabled;
            });
        foreach (var child in from.Children)
        {
            if (child.IsDestroyed) continue;
            CopyInto(child, child.World.CreateObject(child.Name, to));
        }
    }

    /// <summary>Gives a taken object its place and shows it.</summary>
    public static void Place(SceneObject o, Transform parent, System.Numerics.Vector3 localPosition, float scale = 1)
    {
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        o.Transform.LocalRotation = 0;
        o.SetActive(true);
    }
}

/// <summary>What the gift story's activities share: the chosen pair of characters and the toy list.</summary>
public class GiftDecorationValuesHandler : Behaviour
{
    public int GivingCharId;
    public int ReciveingCharId;
    /// <summary>Toy template addresses; activities shuffle it in place and read its head.</summary>
    public List<string> ToysMasterList = new();
    /// <summary>The shopping list wrote its order: the shop keeps it, so the child buys what they listed.</summary>
    public bool ShoppingListWritten;
}

/// <summary>The giver and receiver of the cake and card stories.</summary>
public class CardCharacterSelectionHandler : Behaviour
{
    public int GivingCharId;
    public int ReciveingCharId;
}

/// <summary>What the dress-up story shares: its clothes templates and the cake drawn for the party.</summary>
public class DressUpValuesHandler : Behaviour
{
    public List<string> DressUpCommonPrefabsList = new();
    public int cakeSpriteIndex;

    public void PlayOgBGMusic(AudioClip? clip) => PluginManager.Instance?.ChangeBgSound(clip);
}

/// <summary>One balloon of the party room and the key that ties it to its outline.</summary>
public sealed class BalloonDecorationSprite
{
    public Sprite? BalloonAddressableSprite;
    public string Tag = "";
}

/// <summary>One cake cut into pieces: each piece's outline, placed look and waiting look (parallel), and the whole cake.</summary>
public sealed class CakeShadowObject
{
    public List<Sprite?> CakeShadowsSpriteAddressableList = new();
    public List<Sprite?> CakePuzzlesSpriteAddressableList = new();
    public List<Sprite?> CakeDraggableSpriteAddressableList = new();
    public Sprite? CompletedCakeAddressableSprite;
}

/// <summary>
/// What the party decoration story shares: the opening screen draws the guests and the cake and shuffles the
/// balloons and flags in place, so every later screen puts the same things in the same places.
/// </summary>
public class PartyDecorationValuesHandler : Behaviour
{
    public List<BalloonDecorationSprite> BalloonSpritesList = new();
    public List<Sprite?> WallDecorationSpritesAddressableList = new();
    public List<CakeShadowObject> CakesSpritesList = new();
    public int CakeId = -1;
    public int Char1Id;
    public int Char2Id;
}

/// <summary>What the photo booth story shares.</summary>
public class PhotoBoothValuesHandler : Behaviour
{
    public int char1Index;
    public int char2Index;
    public Sprite? curtainSprite;
}
