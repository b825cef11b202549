namespace Confetti.Platform.Graphics;

/// <summary>
/// Sorting layers, back to front. Unknown names sort with "Default". The top layer, "Overlay", draws above the
/// screen-space UI too, so transitions, celebrations and tutorial hands cover menus built from canvases.
/// </summary>
public static class SortingLayer
{
    public static readonly string[] Names = ["Default", "Background", "Midground", "Foreground", "Selection", "UI", "Overlay"];

    public static int IndexOf(string? name)
    {
        if (name == null) return 0;
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return 0;
    }
}
