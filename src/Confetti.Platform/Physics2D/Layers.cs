namespace Confetti.Platform.Physics2D;

/// <summary>The physics layer names of the project; an object's layer is an index 0..31 into this table.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Interaction = 8;

    static readonly string?[] Names = CreateNames();

    static string?[] CreateNames()
    {
        var names = new string?[32];
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        names[Interaction] = "Interaction Layer";
        return names;
    }

    /// <summary>The index of a named layer, or -1 when the project has no layer of that name.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer index, or an empty string for an unnamed or invalid one.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
}

/// <summary>A bit set of physics layers; converts to and from its int value.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static int NameToLayer(string? name) => PhysicsLayers.IndexOf(name);
    public static string LayerToName(int layer) => PhysicsLayers.NameOf(layer);

    /// <summary>The mask of the named layers; unknown names add nothing (so a missing layer finds nothing).</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = PhysicsLayers.IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}

/// <summary>
/// Which colliders an overlap query reports. The default filter reports nothing but solid colliders of every layer:
/// trigger colliders are reported only with <see cref="UseTriggers"/>.
/// </summary>
public struct ContactFilter2D
{
    public bool UseLayerMask;
    public int LayerMask;
    /// <summary>Report trigger colliders too; without it triggers are left out.</summary>
    public bool UseTriggers;
    public bool UseDepth;
    /// <summary>World z range (inclusive) of the reported colliders' objects, with <see cref="UseDepth"/>.</summary>
    public float MinDepth;
    public float MaxDepth;

    /// <summary>Reports every enabled collider, triggers included.</summary>
    public static ContactFilter2D NoFilter => new() { UseTriggers = true };

    public ContactFilter2D WithLayerMask(int mask)
    {
        var f = this;
        f.UseLayerMask = true;
        f.LayerMask = mask;
        return f;
    }

    public ContactFilter2D WithDepth(float min, float max)
    {
        var f = this;
        f.UseDepth = true;
        f.MinDepth = min;
        f.MaxDepth = max;
        return f;
    }

    public readonly bool Accepts(Collider2D c)
    {
        if (c.IsTrigger && !UseTriggers) return false;
        var o = c.SceneObject;
        if (UseLayerMask && ((uint)o.Layer >= 32 || (LayerMask & (1 << o.Layer)) == 0)) return false;
        if (UseDepth)
        {
            float z = c.Transform.Position.Z;
            if (z < MinDepth || z > MaxDepth) return false;
        }
        return true;
    }
}
