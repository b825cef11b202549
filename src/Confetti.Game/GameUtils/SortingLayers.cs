namespace Confetti.Game.GameUtils;

/// <summary>The drawing layers the toolkit moves objects between, back to front.</summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Midground = "Midground";
    public const string Foreground = "Foreground";
    /// <summary>Where an object sits while a finger or a tool holds it: in front of the scene's other layers.</summary>
    public const string Selection = "Selection";
    public const string UI = "UI";
    public const string Overlay = "Overlay";
}
