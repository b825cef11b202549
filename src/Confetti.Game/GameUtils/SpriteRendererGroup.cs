using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameUtils;

/// <summary>
/// Every sprite renderer of an object and its descendants treated as one: one colour, alpha, layer and order.
/// Getters read the first member; setters and fades write all of them and do nothing on an empty group.
/// </summary>
public sealed class SpriteRendererGroup : Behaviour
{
    public SpriteRenderer[] spriteRenderers = [];
    public bool populateOnStart;
    bool _useSortingGroup;
    SortingGroup? _sortingGroup;

    protected override void OnCreated()
    {
        _sortingGroup = GetComponent<SortingGroup>();
        _useSortingGroup = _sortingGroup != null;
        if (populateOnStart) PopulateSpriteRenderersWithChildren();
    }

    SpriteRenderer First => spriteRenderers[0];

    /// <summary>Whether the members draw (the group behaviour itself stays enabled).</summary>
    public new bool Enabled
    {
        get => First.Enabled;
        set { foreach (var r in spriteRenderers) r.Enabled = value; }
    }

    public float Alpha
    {
        get => First.Color.A;
        set { foreach (var r in spriteRenderers) r.Color = r.Color with { A = value }; }
    }

    public Color Color
    {
        get => First.Color;
        set { foreach (var r in spriteRenderers) r.Color = value; }
    }

    public string SortingLayer
    {
        get => First.SortingLayerName;
        set => SetSortingLayer(value);
    }

    public int SortingOrder
    {
        get => First.SortingOrder;
        set => SetSortingOrder(value);
    }

    public void SetSortingLayer(string layerName)
    {
        foreach (var r in spriteRenderers) r.SortingLayerName = layerName;
        if (_useSortingGroup && _sortingGroup != null) _sortingGroup.SortingLayerName = layerName;
    }

    /// <summary>Orders the members only: a sorting group keeps its own order.</summary>
    public void SetSortingOrder(int sortingOrder)
    {
        foreach (var r in spriteRenderers) r.SortingOrder = sortingOrder;
    }

    /// <summary>The object's own renderer first, then its descendants depth first (inactive ones too).</summary>
    public void PopulateSpriteRenderersWithChildren()
    {
        var list = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        spriteRenderers = list.ToArray();
    }

    /// <summary>Tweens every member to <paramref name="color"/> with the library's default ease; returns at once.</summary>
    public void DoColor(Color color, float duration)
    {
        foreach (var r in spriteRenderers) r.DoColor(color, duration);
    }

    public void FadeOut(float duration)
    {
        foreach (var r in spriteRenderers) r.DoFade(0, duration);
    }

    public void FadeIn(float duration)
    {
        foreach (var r in spriteRenderers) r.DoFade(1, duration);
    }

    /// <summary>Shows <paramref name="fromAlpha"/> at once, then fades to <paramref name="toAlpha"/>.</summary>
    public void FadeIn(float duration, float fromAlpha, float toAlpha)
    {
        foreach (var r in spriteRenderers)
        {
            r.Color = r.Color with { A = fromAlpha };
            r.DoFade(toAlpha, duration);
        }
    }
}
