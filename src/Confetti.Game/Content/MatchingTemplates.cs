using System.Numerics;
using Confetti.Game.GameTemplates.Matching;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using static Confetti.Game.Content.ContentKit;

namespace Confetti.Game.Content;

/// <summary>
/// The matching games: four themed boards (animals and their food, toys and their boxes, balloons and their paint,
/// party things twice) and the sequence "MatchingSequence" that plays them in turn. Pictures are loaded by short name
/// when a board starts, picked at random from its set; both columns are mixed on screen.
/// </summary>
public static class MatchingTemplates
{
    // ---- tunables ----
    public const string SequenceName = "MatchingSequence";
    public const string Folder = "Matching";
    public const float ColumnX = 3.0f;
    public const float RowSpacing = 1.65f;
    /// <summary>A box's side in world units (150 px), the picture in it, and the dot lines start from.</summary>
    public const float BoxSize = 1.5f, PictureSize = 1.15f, DotSize = 0.42f;
    public const float LineWidth = 0.16f;
    public static readonly Color LineColor = Color.FromHex("#FF5A8A");
    public const float HomeDelay = 2f;
    /// <summary>Seconds after the game begins before the hand shows a pair (the board has faded in by then).</summary>
    public const float HintDelay = 2.2f;

    /// <summary>One board: its rows, and its candidate pairs (a second list for two different pictures, none for the same twice).</summary>
    public sealed record Set(string Name, int Rows, string[] Left, string[]? Right);

    public static readonly Set[] Sets =
    [
        new("MatchingAnimalsFood", 3,
            ["bunny/idle", "puppy/idle", "kitten/idle", "bear/idle", "panda/idle"],
            ["Matching/carrot", "Matching/bone", "Matching/fish", "Matching/honey", "Matching/bamboo"]),
        new("MatchingToysBoxes", 4,
            ["Props/toy_car", "Props/toy_ball", "Props/toy_duck", "Props/toy_teddy"],
            ["Props/toybox_red", "Props/toybox_blue", "Props/toybox_yellow", "Matching/toybox_green"]),
        new("MatchingColours", 4,
            ["Props/balloon_red", "Props/balloon_blue", "Props/balloon_yellow", "Props/balloon_green", "Props/balloon_purple", "Props/balloon_pink"],
            ["Matching/splash_red", "Matching/splash_blue", "Matching/splash_yellow", "Matching/splash_green", "Matching/splash_purple", "Matching/splash_pink"]),
        new("MatchingPartyThings", 4,
            ["Props/cake_strawberry", "Props/cupcake_blue", "Props/giftbox_red", "Props/candle_lit", "Props/star_sparkle", "Props/ribbon_bow_pink", "Props/balloon_purple"],
            null),
    ];

    public static string Address(Set set) => $"{Folder}/{set.Name}";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var set in Sets)
        {
            var s = set;
            catalogue.RegisterTemplate(Address(s), new Template(s.Name, root => BuildBoard(root, s)));
        }
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }


    static void BuildSequence(SceneObject root) => GameSequence(root, HomeDelay, h =>
    {
        h.miniGamePrefabAddresses = Sets.Select(Address).ToArray();
    });

    /// <summary>The world y of row i of n, top row first.</summary>
    public static float RowY(int i, int n) => (n - 1) / 2f * RowSpacing - i * RowSpacing;

    /// <summary>Builds a board for a set; the same builder serves any rows and candidates (tests use it too).</summary>
    public static void BuildBoard(SceneObject root, Set set)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var bg = w.CreateObject("Background", root);
        bg.AddComponent<SpriteRenderer>(r => { r.Sprite = Art(w, "Sprites/Backgrounds/game_room.svg"); r.SortingLayerName = SortingLayers.Background; r.Size = new Vector2(12.8f, 7.2f); });

        var left = Column(w, root, "Left", -ColumnX, set.Rows, +1);
        var right = Column(w, root, "Right", ColumnX, set.Rows, -1);
        if (set.Right == null)
            root.AddComponent<MatchingGameTypeSame>(l => { l.spritePaths = set.Left; l._boxBGSprite = Art(w, "Sprites/Matching/box.svg"); });
        else
            root.AddComponent<MatchingGameType1To1>(l => { l.spritePaths1 = set.Left; l.spritePaths2 = set.Right; l._boxBGSprite = Art(w, "Sprites/Matching/box.svg"); });

        var connector = new Template("Connector", o => o.AddComponent<LineRenderer>(l =>
        {
            l.Width = LineWidth;
            l.Color = LineColor;
            l.SortingLayerName = SortingLayers.Foreground;
        }));
        var matching = root.AddComponent<MatchingMiniGame>(m =>
        {
            m.connectorPrefab = connector;
            m.leftColumnTransforms = left;
            m.rightColumnTransforms = right;
            m.correctPairMatchedClip = Sound(w, "RightFeedback");
            m.wrongPairMatchedClip = Sound(w, "WrongFeedback");
            m.allPairsMatchedClip = Sound(w, "Sparkle");
            m.lineStartClip = Sound(w, "ItemPick");
        });
        AddHandHint(root, game, matching);
    }

    /// <summary>A column of boxes; <paramref name="side"/> is +1 when its lines leave to the right.</summary>
    static SceneObject[] Column(World w, SceneObject root, string name, float x, int rows, int side)
    {
        var column = w.CreateObject(name, root);
        var boxes = new SceneObject[rows];
        for (int i = 0; i < rows; i++)
        {
            var box = w.CreateObject($"{name} box {i}", column);
            box.Transform.LocalPosition = new Vector3(x, RowY(i, rows), 0);
            box.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(BoxSize));
            var card = Picture(w, box, "Card", null, BoxSize, 0);
            var picture = Picture(w, box, "Picture", null, PictureSize, 1);
            var dot = w.CreateObject("Connector", box);
            dot.Transform.LocalPosition = new Vector3(side * (BoxSize / 2 + 0.05f), 0, 0);
            Picture(w, dot, "Dot", Art(w, "Sprites/Matching/dot.svg"), DotSize, 2, parentIsObject: true);
            box.AddComponent<MatchingGameBox>(b => { b.connectorTransform = dot.Transform; b.spriteRenderer = picture; b.boxSpriteRenderer = card; });
            box.AddComponent<SpriteRendererGroup>();
            boxes[i] = box;
        }
        // Pair i is built into row i of both columns; the child sees them mixed.
        column.AddComponent<ChildrenPositionShuffler>();
        return boxes;
    }

    static SpriteRenderer Picture(World w, SceneObject parent, string name, Sprite? sprite, float size, int order, bool parentIsObject = false)
    {
        var o = parentIsObject ? parent : w.CreateObject(name, parent);
        return o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingLayerName = SortingLayers.Midground;
            r.SortingOrder = order;
            r.Size = new Vector2(size);
        });
    }

    /// <summary>Once the board shows, a hand draws the first pair's line, until the child touches a box.</summary>
    static void AddHandHint(SceneObject root, MiniGame game, MatchingMiniGame matching)
    {
        var w = root.World;
        var hint = w.CreateObject("Hand Tutorial", root);
        HandTutorialBase.BuildHand(hint, Art(w, "Sprites/UI/hand_pointer.svg"));
        var tutorial = hint.AddComponent<BirthdayHandTutorial>();
        game.onGameInit.AddListener(() => BehaviourExtensions.Invoke(tutorial, () =>
        {
            if (!matching.AllDataLoaded || matching.PairsMatched > 0 || matching.SelectedBox != null) return;
            var from = matching.LeftColumnBoxes[0];
            tutorial.handAnimations.Add(new HandAnimation
            {
                handTutorialType = HandTutorialType.Drag,
                fromPositionTransform = from.connectorTransform,
                toPositionTransform = matching.RightColumnBoxes[0].connectorTransform,
                duration = 1.2f,
            });
            tutorial.PlayNextTutorial();
        }, HintDelay));
        matching.lineStarted.AddListener(tutorial.HideTutorial);
    }
}
