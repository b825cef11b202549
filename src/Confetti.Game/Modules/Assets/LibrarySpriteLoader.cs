using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Modules;

/// <summary>Sprites through the engine's sprite library: SVG rasterised at the size drawn, PNG decoded, cached per world.</summary>
public sealed class LibrarySpriteLoader : ISpriteLoader
{
    public Sprite? Load(World world, string contentRelativePath) => SpriteLibrary.Of(world).LoadSprite(contentRelativePath);
}
