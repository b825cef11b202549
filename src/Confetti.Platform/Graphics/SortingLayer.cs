using Confetti.Platform.Core;

namespace Confetti.Platform.Graphics;

/// <summary>
/// Sorting layers, back to front. Unknown names sort with "Default", and the first use of each unknown name logs one
/// line, so a typo in content shows up instead of drawing quietly at the back. The top layer, "Overlay", draws above
/// the screen-space UI too, so transitions, celebrations and tutorial hands cover menus built from canvases.
/// </summary>
public static class SortingLayer
{
    public static readonly string[] Names = ["Default", "Background", "Midground", "Foreground", "Selection", "UI", "Overlay"];

    public static int IndexOf(string? name) => Math.Max(0, Find(name));

    static int Find(string? name)
    {
        if (name == null) return 0;
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The index for <paramref name="owner"/>'s layer; an unknown name is reported once per world.</summary>
    internal static int Resolve(string? name, Component owner)
    {
        int i = Find(name);
        if (i >= 0) return i;
        // A component configured before it is attached reports when it attaches.
        if (owner.IsAttached)
        {
            var world = owner.World;
            var reported = world.GetService<UnknownLayerNames>();
            if (reported == null) world.SetService(reported = new UnknownLayerNames());
            if (reported.Names.Add(name!))
                world.Log.Warn($"Sorting layer \"{name}\" on \"{owner.Name}\" is unknown; it draws on \"Default\"");
        }
        return 0;
    }

    sealed class UnknownLayerNames
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }
}
