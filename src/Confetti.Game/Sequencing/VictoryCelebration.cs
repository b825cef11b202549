using System.Numerics;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.Sequencing;

/// <summary>
/// The celebration between two mini-games, "Confetti_1": an animator whose "victory" trigger plays a burst of
/// confetti from both lower corners and a ring of popping stars, then goes back to idle (invisible). The sequence
/// parents it to the main camera, so it covers the screen wherever the camera looks.
/// </summary>
public static class VictoryCelebration
{
    public const string TemplateName = "Confetti_1";
    public const string VictoryState = "Victory";
    public const string IdleState = "Idle";
    public const float Length = 3.2f;
    const int PieceCount = 36;
    const int StarCount = 6;
    const float Step = 0.1f;

    /// <summary>The celebration template; <paramref name="sprite"/> turns a content path into a sprite of the world.</summary>
    public static Template Create(Func<World, string, Sprite?> sprite) => new(TemplateName, root => Build(root, p => sprite(root.World, p)));

    static void Build(SceneObject root, Func<string, Sprite?> sprite)
    {
        var world = root.World;
        // Built from a fixed seed so the burst is the same on every run and in every test.
        var random = new Random(1234);
        var confetti = new Sprite?[6];
        for (int i = 0; i < confetti.Length; i++) confetti[i] = sprite($"Sprites/Props/confetti_{i + 1}.svg");
        var star = sprite("Sprites/Props/star_sparkle.svg");

        var idle = new AnimationClip("ConfettiIdle", 0f);
        var victory = new AnimationClip("ConfettiVictory", Length);

        var pieces = world.CreateObject("Pieces", root);
        for (int i = 0; i < PieceCount; i++)
        {
            var path = $"Pieces/Piece {i}";
            var o = world.CreateObject($"Piece {i}", pieces);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = confetti[i % confetti.Length];
            r.SortingLayerName = "Overlay";
            r.SortingOrder = 100 + i;
            r.Color = r.Color with { A = 0 };
            float scale = 0.45f + (float)random.NextDouble() * 0.35f;
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            AddPieceFlight(victory, path, i, random);
            idle.Alpha(path, (0f, 0f));
        }

        var stars = world.CreateObject("Stars", root);
        for (int i = 0; i < StarCount; i++)
        {
            var path = $"Stars/Star {i}";
            var o = world.CreateObject($"Star {i}", stars);
            float angle = (90 + i * 360f / StarCount) * MathF.PI / 180f;
            o.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 2.6f, MathF.Sin(angle) * 1.6f + 0.4f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = star;
            r.SortingLayerName = "Overlay";
            r.SortingOrder = 200 + i;
            r.Color = r.Color with { A = 0 };
            float t0 = 0.15f + i * 0.12f;
            victory.Scale(path, (0f, Vector2.Zero), (t0, Vector2.Zero), (t0 + 0.25f, new Vector2(1.35f)), (t0 + 0.45f, new Vector2(1f)),
                (Length - 0.6f, new Vector2(1f)), (Length - 0.2f, Vector2.Zero));
            victory.Alpha(path, (0f, 0f), (t0, 0f), (t0 + 0.1f, 1f), (Length - 0.4f, 1f), (Length - 0.2f, 0f));
            victory.Rotation(path, (0f, 0f), (Length, i % 2 == 0 ? 160f : -160f));
            idle.Alpha(path, (0f, 0f));
        }

        var controller = new AnimatorController("Confetti")
            .State(IdleState, idle)
            .State(VictoryState, victory, next: IdleState)
            .AddAnyStateTransition(GameSequenceHandler.VictoryTrigger, VictoryState);
        root.AddComponent<Animator>(a => a.Controller = controller);
    }

    /// <summary>A piece shot from a lower corner, up and inwards, then fluttering down under a light gravity.</summary>
    static void AddPieceFlight(AnimationClip clip, string path, int i, Random random)
    {
        bool left = i % 2 == 0;
        float x0 = left ? -6.0f : 6.0f, y0 = -3.9f;
        float angle = (left ? 60f : 120f) + ((float)random.NextDouble() - 0.5f) * 40f;
        float speed = 15f + (float)random.NextDouble() * 6f;
        float vx = MathF.Cos(angle * MathF.PI / 180f) * speed, vy = MathF.Sin(angle * MathF.PI / 180f) * speed;
        float delay = (float)random.NextDouble() * 0.25f;
        float spin = (200f + (float)random.NextDouble() * 400f) * (random.Next(2) == 0 ? 1 : -1);
        var xs = new List<(float, float)>();
        var ys = new List<(float, float)>();
        var rs = new List<(float, float)>();
        xs.Add((0f, x0)); ys.Add((0f, y0)); rs.Add((0f, 0f));
        // Air drag slows the shot fast, then the piece drifts down at a paper's slow terminal speed.
        const float drag = 2f, terminal = 2.2f;
        for (float t = delay; t <= Length + 1e-3f; t += Step)
        {
            float k = t - delay;
            float decay = 1 - MathF.Exp(-drag * k);
            float x = x0 + vx * decay / drag + MathF.Sin(k * 5f + i) * 0.2f * MathF.Min(1, k);
            float y = y0 + (vy + terminal) * decay / drag - terminal * k;
            xs.Add((t, x)); ys.Add((t, y)); rs.Add((t, spin * k));
        }
        clip.Curve(path, AnimatedProperty.PositionX, xs.Select(p => new Keyframe(p.Item1, p.Item2)).ToArray());
        clip.Curve(path, AnimatedProperty.PositionY, ys.Select(p => new Keyframe(p.Item1, p.Item2)).ToArray());
        clip.Curve(path, AnimatedProperty.Rotation, rs.Select(p => new Keyframe(p.Item1, p.Item2)).ToArray());
        clip.Alpha(path, (0f, 0f), (delay, 0f), (delay + 0.05f, 1f), (Length - 0.7f, 1f), (Length - 0.1f, 0f));
    }

    public static Animator? FindAnimator(SceneObject root) => root.GetComponentInChildren<Animator>(includeInactive: true);

    public static void Fire(Animator? animator, string trigger)
    {
        if (animator != null && Component.Alive(animator)) animator.SetTrigger(trigger);
    }
}
