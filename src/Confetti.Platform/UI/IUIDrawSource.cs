using Confetti.Platform.Core;

namespace Confetti.Platform.UI;

/// <summary>
/// Where the renderer gets the UI each frame: registered with <c>world.SetService&lt;IUIDrawSource&gt;(...)</c>.
/// The renderer clears <paramref name="into"/> and then asks for the items, in drawing order, in design pixels.
/// </summary>
public interface IUIDrawSource
{
    void BuildDrawList(World world, List<UIDrawItem> into);
}
