using System.Numerics;
using Confetti.Game.GameTemplates.WhackAMole;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Content;

/// <summary>
/// Peek-a-boo in the party garden: the cast pop out of holes and duck back down; tap each friend once while it is
/// up. Short name "WhackAMoleSequence".
/// </summary>
public static class WhackAMoleTemplates
{
    // ---- tunables ----
    /// <summary>Rims of the holes: three at the back, two in front (drawn over the back ones).</summary>
    public static readonly Vector2[] Holes = [new(-3.9f, -1.3f), new(0f, -1.3f), new(3.9f, -1.3f), new(-1.95f, -2.75f), new(1.95f, -2.75f)];
    public static readonly int[] HoleOrders = [0, 0, 0, 10, 10];
    /// <summary>One more friend than holes: someone is always waiting for a free hole.</summary>
    public static readonly string[] Cast = ["bunny", "puppy", "kitten", "panda", "fox", "bear"];
    public static readonly Vector2 FigureSize = new(1.5f, 1.875f);
    /// <summary>How far below its hole's rim a hidden figure's centre sits, and how far it rises.</summary>
    public const float HideDepth = 1.05f, Rise = 1.35f;
    public const float MinInterval = 1.1f, MaxInterval = 2.4f, TweenDuration = 0.3f;
    /// <summary>A tapped friend laughs this long before ducking away.</summary>
    public const float CheerTime = 0.9f;
    public const float HomeDelay = 2f;

    public const string SequenceName = "WhackAMoleSequence";
    public const string GardenAddress = "WhackAMole/PeekaBooGarden";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        catalogue.RegisterTemplate(GardenAddress, new Template("PeekaBooGarden", BuildGarden));
        catalogue.RegisterTemplate("WhackAMole/" + SequenceName, new Template(SequenceName, r => PuzzleTemplates.BuildSequence(r, SequenceName, GardenAddress)));
    }

    /// <summary>The hidden spot of each hole: its rim, less the hiding depth.</summary>
    public static Vector3 HiddenAt(Vector2 rim) => new(rim.X, rim.Y - HideDepth, 0);

    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order, Vector2 size) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    /// <summary>The shape of a hole's opening: everything above the rim, over a hole's width.</summary>
    static Sprite RimShape(Component owner)
    {
        var tex = owner.Own(new Texture2D(26, 40, null, "hole rim"));
        tex.Packed.Fill(0xFFFFFFFF);
        return new Sprite(tex.Name, 26, 40, 10) { Texture = tex, Pivot = new Vector2(0.5f, 0) };
    }

    public static void BuildGarden(SceneObject root) => BuildGarden(root, Holes, HoleOrders, Cast);

    public static void BuildGarden(SceneObject root, Vector2[] holes, int[] orders, string[] cast)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var counter = root.AddComponent<Counter>(c => c.targetValue = cast.Length);
        counter.onTargetReached.AddListener(_ => { Shell.PlayClip("Cheer"); game.EndGame(1f); });
        var lawn = w.CreateObject("Lawn", root);
        lawn.AddComponent<SpriteRenderer>(r => { r.Sprite = SequenceDemo.Art(w, "Sprites/Backgrounds/garden.svg"); r.SortingLayerName = SortingLayers.Background; r.SortingOrder = 1; r.Size = new Vector2(12.8f, 7.2f); });

        var hole = SequenceDemo.Art(w, "Sprites/WhackAMole/hole.svg");
        var mound = SequenceDemo.Art(w, "Sprites/WhackAMole/mound.svg");
        for (int i = 0; i < holes.Length; i++)
        {
            var h = w.CreateObject($"Hole {i}", root);
            h.Transform.LocalPosition = new Vector3(holes[i], 0);
            Picture(h, hole, SortingLayers.Midground, orders[i] - 1, new Vector2(2.3f, 0.86f));
            var front = w.CreateObject("Mound", h);
            front.Transform.LocalPosition = new Vector3(0, -0.22f, 0);
            Picture(front, mound, SortingLayers.Midground, orders[i] + 1, new Vector2(2.6f, 1.08f));
        }

        var rim = RimShape(game);
        var characters = new Character[cast.Length];
        for (int i = 0; i < cast.Length; i++)
        {
            var who = cast[i];
            var c = w.CreateObject($"Friend {who}", root);
            c.Transform.Position = WhackAMoleManager.OutOfSight;
            c.AddComponent<SortingGroup>(g => g.SortingLayerName = SortingLayers.Midground);
            c.AddComponent<BoxCollider2D>(b => b.Size = FigureSize * 0.95f);
            var character = c.AddComponent<Character>();
            var mask = w.CreateObject("Rim", c);
            mask.AddComponent<SpriteMask>(m => m.Sprite = rim);
            mask.AddComponent<RimMask>(m => { m.character = character; m.offset = new Vector3(0, HideDepth, 0); });
            var figure = w.CreateObject("Figure", c);
            var art = Picture(figure, SequenceDemo.Art(w, $"Sprites/Characters/{who}/idle.svg"), SortingLayers.Midground, 0, FigureSize);
            art.MaskInteraction = MaskInteraction.VisibleInsideMask;
            var idle = art.Sprite;
            var happy = SequenceDemo.Art(w, $"Sprites/Characters/{who}/happy.svg");
            character.OnShow.AddListener(() => art.Sprite = idle);
            character.OnClick.AddListener(() =>
            {
                art.Sprite = happy ?? idle;
                Shell.PlayClip("Pop");
                Shell.PlayRightSound();
                figure.Transform.DoPunchScale(new Vector3(0.25f, 0.25f, 0), 0.5f, 6, 0.5f);
                var s = Sequence.Create(w).SetTarget(c.Transform);
                s.AppendInterval(CheerTime);
                s.Append(c.Transform.DoMoveY(c.Transform.Position.Y - Rise, TweenDuration).SetEase(Ease.InBack));
                s.AppendCallback(() => { character.FreePosition(); counter.IncreaseValueBy(1); });
            });
            characters[i] = character;
        }

        var manager = root.AddComponent<WhackAMoleManager>(m =>
        {
            m._positions = holes.Select(HiddenAt).ToArray();
            m._sortingOrders = orders;
            m._characters = characters;
            m._yChange = Rise;
            m._minInterval = MinInterval;
            m._maxInterval = MaxInterval;
            m._tweenDuration = TweenDuration;
        });
        // The friends start hiding only when the game is revealed.
        manager.Enabled = false;
        game.onGameInit.AddListener(() => manager.Enabled = true);
    }
}

/// <summary>
/// Keeps a figure's mask at the rim of its hole while the figure rises and sinks, and at the last hole's rim once a
/// tapped figure has given its hole back and sits hidden below it.
/// </summary>
public sealed class RimMask : Behaviour
{
    public Character? character;
    public Vector3 offset;
    int _hole = -1;

    protected override void OnLateFrame()
    {
        var c = character;
        if (c?.Manager is not { } m) return;
        if (c.PositionOccupied >= 0 && c.PositionOccupied < m._positions.Length) _hole = c.PositionOccupied;
        if (_hole >= 0) Transform.Position = m._positions[_hole] + offset;
    }
}
