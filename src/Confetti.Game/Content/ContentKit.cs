using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Content;

/// <summary>What every family's templates load and build the same way: art, sounds by name, and a game's sequence.</summary>
internal static class ContentKit
{
    public static Sprite? Art(World world, string path) => SpriteLibrary.Of(world).LoadSprite(path);

    /// <summary>A sound of the kit by its name ("Cheer" is content/Audios/Cheer.ogg).</summary>
    public static AudioClip? Sound(World world, string name) => world.Audio.Load(Path.Combine(world.ContentRoot, "Audios", name + ".ogg"), world.Log);

    /// <summary>
    /// A game's sequence: the steps <paramref name="steps"/> sets, the cheer at the end and the game music, and the way
    /// back to the menus <paramref name="homeDelay"/> seconds after the last step.
    /// </summary>
    public static GameSequenceHandler GameSequence(SceneObject root, float homeDelay, Action<GameSequenceHandler> steps)
    {
        var w = root.World;
        var handler = root.AddComponent<GameSequenceHandler>(h =>
        {
            steps(h);
            h.victorySoundClip = Sound(w, "Cheer");
            h.bgMusic = Sound(w, "InGameBGMusic");
        });
        handler.onSequenceComplete.AddListener(() => handler.Invoke(handler.GoBack, homeDelay));
        return handler;
    }

    /// <summary>One step per group, each playing one of its games picked at random.</summary>
    public static Action<GameSequenceHandler> RandomPerGroup(string[][] groups, Func<string, string> address) => h =>
    {
        h.haveRandomGame = true;
        h._miniGameGroupPrefabAddresses = groups.Select(s => new MiniGameGroupAddress { miniGamesGroup = s.Select(address).ToArray() }).ToArray();
    };
}
