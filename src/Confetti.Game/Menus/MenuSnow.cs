/*
 * Puts a corner button with the snow on/off handler on a canvas and builds the snowfall; the home
 * and category screens pass the returned button to their safe-area panel.
 */
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Core;

namespace Confetti.Game.Menus;

/// <summary>The snow switch and the snowfall it drives, on the screens that carry them.</summary>
internal static class MenuSnow
{
    public const string SnowButton = "SnowButton";

    public static SceneObject Add(SceneObject canvas, Vector2 anchor, Vector2 position)
    {
        var button = MenuArt.IconButton(canvas, SnowButton, SnowArt.OnFace, anchor, MenuArt.CornerButtonSize, position);
        button.AddComponent<ChristmasSnowHandler>(h =>
        {
            h.snowEnabledSprite = MenuArt.Sprite(SnowArt.OnFace);
            h.snowDisabledSprite = MenuArt.Sprite(SnowArt.OffFace);
        });
        // The snowfall is built on the canvas's parent, or on the canvas itself when it has no
        // parent.
        SnowArt.Build(canvas.Parent ?? canvas, MenuArt.Sprite(SnowArt.FlakePath));
        return button;
    }
}
