using Confetti.Platform.Core;

namespace Confetti.Platform.Graphics;

/// <summary>
/// The world's renderers in drawing order: sorting layer, then order, then z (farther first), then creation.
/// Renderers under a <see cref="SortingGroup"/> sort at the group's key and among themselves inside it.
/// Rebuilt every frame without allocating once its buffers have grown; the sort is skipped when every renderer's
/// keys match the last frame's, which is most frames.
/// </summary>
public sealed class DrawList
{
    readonly List<Entry> _entries = new();
    readonly List<Entry> _unsorted = new();
    readonly List<Entry> _lastUnsorted = new();
    // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
    static readonly Comparison<Entry> Compare = EntryComparer.Instance.Compare;

    public readonly struct Entry(Renderer renderer, int layer, int order, float z, int innerLayer, int innerOrder, long groupSerial, float ownZ)
    {
        public Renderer Renderer { get; } = renderer;
        public int Layer { get; } = layer;
        public int Order { get; } = order;
        public float Z { get; } = z;
        public int InnerLayer { get; } = innerLayer;
        public int InnerOrder { get; } = innerOrder;
        public long GroupSerial { get; } = groupSerial;
        /// <summary>The renderer's own z (equal to <see cref="Z"/> outside a group), read once rather than per comparison.</summary>
        public float OwnZ { get; } = ownZ;

        public bool SameAs(in Entry o) =>
            ReferenceEquals(Renderer, o.Renderer) && Layer == o.Layer && Order == o.Order && Z.Equals(o.Z) && InnerLayer == o.InnerLayer &&
            InnerOrder == o.InnerOrder && GroupSerial == o.GroupSerial && OwnZ.Equals(o.OwnZ);
    }

    public int Count => _entries.Count;
    public Renderer this[int index] => _entries[index].Renderer;
    public Entry EntryAt(int index) => _entries[index];

    /// <summary>Index of the first entry on the top sorting layer ("Overlay"), which draws above the UI; Count if none.</summary>
    public int OverlayStart
    {
        get
        {
            int top = SortingLayer.Names.Length - 1, i = _entries.Count;
            while (i > 0 && _entries[i - 1].Layer == top) i--;
            return i;
        }
    }
    /// <summary>How many listed sprites draw vector art (the backend skips its raster pass when none do).</summary>
    public int VectorCount { get; private set; }
    /// <summary>Times the list was actually sorted, for tests and diagnostics.</summary>
    public long Sorts { get; private set; }

    public void Build(World world, int cullingMask = -1)
    {
        _unsorted.Clear();
        int vectors = 0;
        var all = world.Registry<Renderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsVisible || (cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r is SpriteRenderer { Sprite.Vector: not null }) vectors++;
            _unsorted.Add(KeyOf(r));
        }
        VectorCount = vectors;
        if (Unchanged()) return;
        _lastUnsorted.Clear();
        _lastUnsorted.AddRange(_unsorted);
        _entries.Clear();
        _entries.AddRange(_unsorted);
        _entries.Sort(Compare);
        Sorts++;
    }

    /// <summary>Same renderers, same order in the registry, same keys: the last sort still holds.</summary>
    bool Unchanged()
    {
        int n = _unsorted.Count;
        if (n != _lastUnsorted.Count || Sorts == 0) return false;
        for (int i = 0; i < n; i++)
            if (!_unsorted[i].SameAs(_lastUnsorted[i])) return false;
        return true;
    }

    /// <summary>The sort key of one renderer: its own, or its sorting group's with its own inside the group.</summary>
    public static Entry KeyOf(Renderer r)
    {
        var group = FindGroup(r.SceneObject);
        float z = r.Transform.Position.Z;
        return group != null
            ? new Entry(r, group.SortingLayerIndex, group.SortingOrder, group.Transform.Position.Z, r.SortingLayerIndex, r.SortingOrder, group.Serial, z)
            : new Entry(r, r.SortingLayerIndex, r.SortingOrder, z, 0, 0, 0, z);
    }

    /// <summary>Positive when <paramref name="a"/> draws after (in front of) <paramref name="b"/>.</summary>
    public static int CompareDrawOrder(in Entry a, in Entry b) => EntryComparer.Instance.Compare(a, b);

    /// <summary>The nearest enabled sorting group at or above an object; null when none.</summary>
    public static SortingGroup? FindGroup(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup { Enabled: true } g && !g.IsDestroyed) return g;
        }
        return null;
    }

    sealed class EntryComparer : IComparer<Entry>
    {
        public static readonly EntryComparer Instance = new();
        public int Compare(Entry a, Entry b)
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z);
            if (c != 0) return c;
            c = a.GroupSerial.CompareTo(b.GroupSerial);
            if (c != 0) return c;
            c = a.InnerLayer.CompareTo(b.InnerLayer);
            if (c != 0) return c;
            c = a.InnerOrder.CompareTo(b.InnerOrder);
            if (c != 0) return c;
            c = b.OwnZ.CompareTo(a.OwnZ);
            return c != 0 ? c : a.Renderer.Serial.CompareTo(b.Renderer.Serial);
        }
    }
}
