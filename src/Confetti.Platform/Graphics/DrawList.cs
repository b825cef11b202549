using Confetti.Platform.Core;

namespace Confetti.Platform.Graphics;

/// <summary>
/// The world's renderers in drawing order: sorting layer, then order, then z (farther first), then creation.
/// Renderers under a <see cref="SortingGroup"/> sort at the group's key and among themselves inside it.
/// Rebuilt every frame without allocating once its buffers have grown.
/// </summary>
public sealed class DrawList
{
    readonly List<Entry> _entries = new();
    // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
    static readonly Comparison<Entry> Compare = EntryComparer.Instance.Compare;

    public readonly struct Entry(Renderer renderer, int layer, int order, float z, int innerLayer, int innerOrder, long groupSerial)
    {
        public Renderer Renderer { get; } = renderer;
        public int Layer { get; } = layer;
        public int Order { get; } = order;
        public float Z { get; } = z;
        public int InnerLayer { get; } = innerLayer;
        public int InnerOrder { get; } = innerOrder;
        public long GroupSerial { get; } = groupSerial;
    }

    public int Count => _entries.Count;
    public Renderer this[int index] => _entries[index].Renderer;

    public void Build(World world, int cullingMask = -1)
    {
        _entries.Clear();
        var all = world.Registry<Renderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsVisible || (cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var group = FindGroup(r.SceneObject);
            float z = r.Transform.Position.Z;
            if (group != null)
                _entries.Add(new Entry(r, group.SortingLayerIndex, group.SortingOrder, group.Transform.Position.Z, r.SortingLayerIndex, r.SortingOrder, group.Serial));
            else
                _entries.Add(new Entry(r, r.SortingLayerIndex, r.SortingOrder, z, 0, 0, 0));
        }
        _entries.Sort(Compare);
    }

    static SortingGroup? FindGroup(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup g && g.Enabled) return g;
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
            c = b.Renderer.Transform.Position.Z.CompareTo(a.Renderer.Transform.Position.Z);
            return c != 0 ? c : a.Renderer.Serial.CompareTo(b.Renderer.Serial);
        }
    }
}

/// <summary>Draws the world each frame; the desktop backend draws for real, the headless one only sorts.</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>The headless renderer: builds the draw list so tests can read the order, and draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    public DrawList LastDrawList { get; } = new();
    public int FramesRendered { get; private set; }

    public void Render(World world)
    {
        LastDrawList.Build(world);
        FramesRendered++;
    }
}
