using System.Numerics;
using Confetti.Game.GameTemplates.Fishing;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Animation;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Packages.Spline;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;
using static Confetti.Game.Content.ContentKit;

namespace Confetti.Game.Content;

/// <summary>
/// The fishing games: a friend sits on the bank of a pond with a rod; the child taps a fish, the rod swings, the line
/// flies out to it, and the fish is reeled in and hops into the bucket. Three fish fill the bucket. The sequence
/// "FishingSequence" plays two ponds, each with another friend at the rod.
/// </summary>
public static class FishingTemplates
{
    // ---- tunables ----
    public const string SequenceName = "FishingSequence";
    public const string Folder = "Fishing";
    public static readonly string[] Fishers = ["bear", "puppy"];
    public static readonly string[] FishColours = ["orange", "blue", "pink", "green", "purple"];
    /// <summary>Fish the child brings in before the pond is done.</summary>
    public const int FishToCatch = 3;
    public const float ReelSpeed = 5f;
    public const float Sway = 0.8f;
    public const float HookSpeed = 9f;
    /// <summary>Where the rod is held and how it rests (degrees above the horizon); its tip is this far out.</summary>
    public static readonly Vector2 RodHand = new(-4.0f, -0.55f);
    public const float RodRest = 35f, RodLength = 4.55f;
    public static readonly Vector2 FisherAt = new(-4.7f, -0.9f);
    public static readonly Vector2 BucketAt = new(-2.9f, -2.5f);
    /// <summary>The water the fish swim in: x range and the rows they keep to.</summary>
    public const float SwimMinX = -0.6f, SwimMaxX = 5.4f;
    public static readonly float[] SwimRows = [-0.1f, -1.1f, -2.0f, -2.8f, -0.6f];
    /// <summary>A fish's picture; its touch area is bigger (at least 96 px).</summary>
    public static readonly Vector2 FishSize = new(1.5f, 0.94f), FishHitSize = new(1.8f, 1.2f);
    public const float EndDelay = 1.2f;
    /// <summary>Seconds after the pond opens before the hand shows, and without a catch before it shows again.</summary>
    public const float HintDelay = 1.5f, HintIdle = 6f;
    public const float HomeDelay = 2f;

    public static string Address(string fisher) => $"{Folder}/FishingPond_{fisher}";

    public static void RegisterTemplates(AssetCatalogue catalogue)
    {
        foreach (var f in Fishers)
        {
            var fisher = f;
            catalogue.RegisterTemplate(Address(fisher), new Template("FishingPond_" + fisher, root => BuildPond(root, fisher)));
        }
        catalogue.RegisterTemplate($"{Folder}/{SequenceName}", new Template(SequenceName, BuildSequence));
    }


    static void BuildSequence(SceneObject root) => GameSequence(root, HomeDelay, h =>
    {
        h.miniGamePrefabAddresses = Fishers.Select(Address).ToArray();
    });

    static SpriteRenderer Picture(SceneObject o, Sprite? sprite, string layer, int order, Vector2 size) =>
        o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = layer; r.SortingOrder = order; r.Size = size; });

    static void BuildPond(SceneObject root, string fisher)
    {
        var w = root.World;
        var game = root.AddComponent<MiniGame>();
        var counter = root.AddComponent<Counter>(c => c.targetValue = FishToCatch);
        counter.onTargetReached.AddListener(_ => game.EndGame(EndDelay));

        Picture(w.CreateObject("Background", root), Art(w, "Sprites/Fishing/pond.svg"), SortingLayers.Background, 0, new Vector2(12.8f, 7.2f));

        var person = w.CreateObject("Fisher", root);
        person.Transform.LocalPosition = new Vector3(FisherAt, 0);
        person.AddComponent<Breathing>();
        var idle = Art(w, $"Sprites/Characters/{fisher}/idle.svg");
        var happy = Art(w, $"Sprites/Characters/{fisher}/happy.svg");
        var personArt = Picture(person, idle, SortingLayers.Midground, 0, new Vector2(2.4f, 3f));

        var bucket = w.CreateObject("Bucket", root);
        bucket.Transform.LocalPosition = new Vector3(BucketAt, 0);
        Picture(bucket, Art(w, "Sprites/Fishing/bucket.svg"), SortingLayers.Foreground, 5, new Vector2(1.7f, 1.7f));

        // The rod rests tilted in the friend's hands; its swing is a child so the cast turns it about the rest.
        var rod = w.CreateObject("Rod", root);
        rod.Transform.LocalPosition = new Vector3(RodHand, 0);
        rod.Transform.LocalRotation = RodRest;
        var swing = w.CreateObject("Swing", rod);
        // The art's tip knob sits 985 of its 1024 px along: that is where the line leaves.
        float artWidth = RodLength * 1024f / 985f;
        Picture(w.CreateObject("Art", swing), Art(w, "Sprites/Fishing/rod.svg"), SortingLayers.Midground, 2, new Vector2(artWidth, 0.54f))
            .Transform.LocalPosition = new Vector3(RodLength - artWidth * (985f - 512f) / 1024f + 0.14f, 0, 0);
        var reel = w.CreateObject("Reel", swing);
        reel.Transform.LocalPosition = new Vector3(0.75f, -0.25f, 0);
        Picture(reel, Art(w, "Sprites/Fishing/reel.svg"), SortingLayers.Midground, 3, new Vector2(0.6f, 0.6f));
        var tip = w.CreateObject("Tip", swing);
        tip.Transform.LocalPosition = new Vector3(RodLength, 0, 0);
        var animator = swing.AddComponent<Animator>(a => a.Controller = RodController());

        // The line hangs from where the tip rests, upright whatever the rod's tilt.
        var lineAndHook = w.CreateObject("Line And Hook", root);
        float rad = RodRest * MathF.PI / 180f;
        lineAndHook.Transform.LocalPosition = new Vector3(RodHand + RodLength * new Vector2(MathF.Cos(rad), MathF.Sin(rad)), 0);
        var first = w.CreateObject("First Point", lineAndHook).Transform;
        var mids = new[] { w.CreateObject("Middle Point 1", lineAndHook).Transform, w.CreateObject("Middle Point 2", lineAndHook).Transform };
        var last = w.CreateObject("Last Point", lineAndHook).Transform;
        var lineObject = w.CreateObject("Line", lineAndHook);
        lineObject.AddComponent<LineRenderer>(l => { l.Width = 0.06f; l.Color = Color.FromHex("#3B2348"); l.SortingLayerName = SortingLayers.Foreground; l.SortingOrder = 1; });
        var spline = lineObject.AddComponent<SplineLine>(s => s.ControlPoints = [first, mids[0], mids[1], last]);
        var hook = w.CreateObject("Hook", lineAndHook);
        Picture(w.CreateObject("Art", hook), Art(w, "Sprites/Fishing/hook.svg"), SortingLayers.Foreground, 2, new Vector2(0.45f, 0.45f))
            .Transform.LocalPosition = new Vector3(0.06f, -0.16f, 0);
        var controller = hook.AddComponent<SplineController>(c => { c.Spline = spline; c.Speed = HookSpeed; });

        var manager = root.AddComponent<FishingGameManager>(m =>
        {
            m._splinePoints = mids;
            m._firstPoint = first;
            m._lastPoint = last;
            m._sway = Sway;
            m._lineRenderer = spline;
            m._hookController = controller;
            m._fishingRodAnimator = animator;
            m._lineAndHook = lineAndHook.Transform;
            m._reelSpeed = ReelSpeed;
        });
        manager.Reset();

        var whoosh = Sound(w, "Whoosh");
        var pop = Sound(w, "Pop");
        var splash = Sound(w, "BalloonPop");
        var right = Sound(w, "RightFeedback");
        var shine = Sound(w, "Sparkle");
        var sparkle = w.CreateObject("Sparkle", root).AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = 24;
            p.Sprites.Add(Art(w, "Sprites/Props/star_sparkle.svg")!);
            p.Colors.Clear();
            p.Colors.AddRange([Color.FromHex("#FFC93C"), Color.FromHex("#4CC9F0"), Color.White]);
            p.Gravity = new Vector2(0, -4);
            p.StartSize = 0.3f;
        });
        sparkle.Transform.LocalPosition = new Vector3(BucketAt + new Vector2(0, 0.6f), 0);

        var pond = w.CreateObject("Fish", root);
        var swimmers = new List<Fish>(FishColours.Length);
        for (int i = 0; i < FishColours.Length; i++)
        {
            var o = w.CreateObject("Fish " + FishColours[i], pond);
            o.Transform.LocalPosition = new Vector3(SwimMinX + (SwimMaxX - SwimMinX) * (i * 0.37f % 1f), SwimRows[i], 0);
            var art = w.CreateObject("Art", o);
            var r = Picture(art, Art(w, $"Sprites/Fishing/fish_{FishColours[i]}.svg"), SortingLayers.Midground, 10 + i, FishSize);
            o.AddComponent<BoxCollider2D>(b => b.Size = FishHitSize);
            var fish = o.AddComponent<Fish>(f => { f._minX = SwimMinX; f._maxX = SwimMaxX; f._speed = 0.7f + 0.15f * i; f._graphics = r; });
            swimmers.Add(fish);
            fish.OnTapped.AddListener(t =>
            {
                manager.CatchFish(t);
                if (manager.CurrentFish != t) return;
                fish.Hooked = true;
                Shell.PlaySound(whoosh);
                art.Transform.DoPunchScale(new Vector3(0.2f), 0.3f, 6);
            });
        }

        manager.OnFishCatchSuccess.AddListener(fishTransform =>
        {
            Shell.PlaySound(splash);
            personArt.Sprite = happy;
            person.Transform.DoPunchScale(new Vector3(0.1f), 0.4f, 5);
            fishTransform.SceneObject.GetComponent<BoxCollider2D>()!.Enabled = false;
            fishTransform.DoJump(new Vector3(BucketAt + new Vector2(0, 0.5f), 0), 1.6f, 1, 0.6f).OnComplete(() =>
            {
                Shell.PlaySound(right);
                Shell.PlaySound(shine);
                sparkle.Burst(24);
                bucket.Transform.DoPunchScale(new Vector3(0.15f), 0.35f, 6);
                fishTransform.DoScale(0, 0.2f).OnComplete(() => fishTransform.SceneObject.SetActive(false));
                personArt.Sprite = idle;
                manager.Reset();
                Shell.PlaySound(pop);
                counter.IncreaseValueBy(1);
            });
        });
        AddHandHint(root, game, manager, counter, swimmers);
    }

    /// <summary>
    /// A hand taps a fish (where it swims when each tap begins), until the child taps one; left alone once the line
    /// is back, it shows again.
    /// </summary>
    static void AddHandHint(SceneObject root, MiniGame game, FishingGameManager manager, Counter counter, List<Fish> swimmers)
    {
        var hint = HandHint.Build(root);
        // The free fish nearest the middle of the water: the one easiest to reach before it swims off.
        Func<Transform?> pick = () =>
        {
            Fish? best = null;
            float mid = (SwimMinX + SwimMaxX) / 2, bestDistance = float.MaxValue;
            for (int i = 0; i < swimmers.Count; i++)
            {
                var f = swimmers[i];
                if (f.Hooked || !f.SceneObject.ActiveInHierarchy) continue;
                float d = Math.Abs(f.Transform.Position.X - mid);
                if (d < bestDistance) { bestDistance = d; best = f; }
            }
            return best?.Transform;
        };
        hint.tapTarget = pick;
        int idleAt = -1;
        void Show()
        {
            if (manager.IsCatching || counter.currValue >= counter.targetValue || pick() is not { } fish) return;
            hint.Show(HandHint.Tap(fish));
        }
        void Wait()
        {
            int at = ++idleAt;
            hint.Invoke(() => { if (at == idleAt) Show(); }, HintIdle);
        }
        foreach (var f in swimmers) f.OnTapped.AddListener(_ => { hint.Hide(); Wait(); });
        counter.onTargetReached.AddListener(_ => hint.Hide());
        manager.OnFishCatchSuccess.AddListener(_ => Wait());
        game.onGameInit.AddListener(() => hint.Invoke(() => { if (idleAt < 0) Show(); }, HintDelay));
    }

    /// <summary>The rod's states: still while it swings, the reel whirring out while the line flies, winding in while reeling.</summary>
    static AnimatorController RodController() => new AnimatorController("FishingRod")
        .State(FishingGameManager.ActiveState, new AnimationClip("Active", 1f))
        .State(FishingGameManager.ReelOutState, new AnimationClip("ReelOut", 0.4f, loop: true).Rotation("Reel", (0f, 0f), (0.4f, 360f)))
        .State(FishingGameManager.ReelInState, new AnimationClip("ReelIn", 0.5f, loop: true).Rotation("Reel", (0f, 0f), (0.5f, -360f)));
}
