using Confetti.Platform.Core;

namespace Confetti.Game.GameTemplates.Coloring;

/// <summary>The page the next coloring screen opens (picked from the pages or the gallery), one per world.</summary>
public sealed class ColoringSelection
{
    public string? Page { get; private set; }
    public string? UniqueId { get; private set; }

    public static ColoringSelection Of(World world)
    {
        var s = world.GetService<ColoringSelection>();
        if (s == null) { s = new ColoringSelection(); world.SetService(s); }
        return s;
    }

    public void Choose(string page, string uniqueId)
    {
        Page = page;
        UniqueId = uniqueId;
    }

    public void Clear()
    {
        Page = null;
        UniqueId = null;
    }
}
