using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;

namespace Confetti.Game.Modules;

/// <summary>
/// Stands in for the splash screen until the menus are built: a party backdrop, and after a short while the
/// default music and the change to the home screen behind the transition.
/// </summary>
public sealed class SplashPlaceholder : Behaviour
{
    public float secondsBeforeHome = 2f;

    public static SceneObject Build(World world)
    {
        var o = world.CreateObject("SplashPlaceholder");
        var bg = world.CreateObject("Backdrop", o);
        var sprite = (world.GetService<ISpriteLoader>() ?? ContentSpriteLoader.Instance).Load(world, "Sprites/Backgrounds/home.svg");
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingLayerName = "Background";
            r.Size = new System.Numerics.Vector2(12.8f, 7.2f);
        });
        o.AddComponent<SplashPlaceholder>();
        return o;
    }

    protected override void OnStart() => this.Invoke(() =>
    {
        PluginManager.Instance?.SwitchScene(GameScenes.HomeScene);
        PluginManager.Instance?.PlayDefaultBgMusic();
    }, secondsBeforeHome);
}

/// <summary>Hidden developer keys: F12 shows a two-button pop-up.</summary>
public sealed class ShellDebugKeys : Behaviour
{
    protected override void OnFrame()
    {
        if (World.Input.State.KeyPressed(Key.F12))
            PluginManager.Instance?.ShowPopUpWithDoubleButton("Party time!", "Shall we go to the party?", "Yes", null, "No", null);
    }
}
