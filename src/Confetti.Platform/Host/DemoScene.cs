/*
 * Builds a demo room in code and runs its interaction. Register hands the scene list a callback,
 * and Build then fills the current world with a camera, sprites, text, a mask and a confetti
 * emitter. Each picture comes from the content folder, or from an SVG string in Fallback when the
 * file is missing or does not load. Bob moves the balloons, while DemoController reads the pointer
 * each frame, drags the gift and reacts to the button. Build sets the controller's references
 * while adding it, because its OnFrame uses them without null checks.
 */
using System.Numerics;
using Confetti.Platform.Assets;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;

namespace Confetti.Platform.Host;

/// <summary>
/// A small party room that exercises the drawing stack: a sprite on every sorting layer, world text, lines, a mask,
/// particles, a button that logs "demo: button clicked" and bursts confetti, and a gift that follows a drag.
/// Uses content/Sprites art when present and simple built-in shapes when not.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// The callback ignores its argument: Build takes the world from World.Current when it runs, so
    /// that must already be the world being loaded.
    /// </summary>
    public static void Register(SceneManager scenes, int buildIndex) => scenes.Register(buildIndex, Name, _ => Build());

    static void Build()
    {
        var world = World.Current;
        var lib = SpriteLibrary.Of(world);

        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();

        // Fallback sprites take their size from the SVG's own width and height, which Put needs
        // for the proportions. The fallback text must parse, because a null result would throw on
        // the next line.
        Sprite Art(string path, string fallbackSvg, string name)
        {
            var full = Path.Combine(world.ContentRoot, path);
            if (File.Exists(full)) { var s = lib.LoadSprite(path); if (s != null) return s; }
            var art = SvgArt.FromText(fallbackSvg, name)!;
            return new Sprite(name, art.Width, art.Height) { Vector = art };
        }

        SpriteRenderer Put(string name, Sprite sprite, string layer, Vector2 at, float width, int order = 0)
        {
            var o = world.CreateObject(name);
            o.Transform.LocalPosition = new Vector3(at, 0);
            return o.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.SortingLayerName = layer;
                r.SortingOrder = order;
                // Only the width is chosen; the height follows the art's proportions. The 256 by
                // 384 fallback balloon at width 0.9 becomes 1.35 high.
                r.Size = new Vector2(width, width * sprite.Height / sprite.Width);
            });
        }

        // Default: the room itself.
        Put("Room", Art("Sprites/Backgrounds/home.svg", Fallback.Room, "home"), "Default", Vector2.Zero, 12.8f);
        // Background: bunting across the top.
        Put("Bunting", Art("Sprites/Props/bunting.svg", Fallback.Bunting, "bunting"), "Background", new Vector2(0, 3.0f), 10f);
        // Midground: balloons on strings (lines).
        string[] colours = ["red", "yellow", "blue", "green", "purple"];
        for (int i = 0; i < colours.Length; i++)
        {
            // Steps right by 0.7 and alternates two heights: (-5.4, 0.5), (-4.7, 0.9), (-4.0, 0.5)
            // and so on.
            var at = new Vector2(-5.4f + i * 0.7f, 0.5f + (i % 2) * 0.4f);
            var b = Put("Balloon " + colours[i], Art($"Sprites/Props/balloon_{colours[i]}.svg", Fallback.Balloon, "balloon"), "Midground", at, 0.9f, i);
            // The loop has a single i that this lambda and the string's lambda both capture, so
            // their values are right only if AddComponent runs them before the loop advances. The
            // phases 0, 0.9, 1.8, 2.7 and 3.6 keep the balloons out of step.
            b.SceneObject.AddComponent<Bob>(x => x.Phase = i * 0.9f);
            var line = world.CreateObject("String " + colours[i]);
            line.AddComponent<LineRenderer>(l =>
            {
                l.SortingLayerName = "Midground";
                // Below the balloons' orders 0 to 4 in the same layer.
                l.SortingOrder = -1;
                l.Width = 0.03f;
                l.Color = Color.FromHex("#3B2348");
                l.Points.Add(at + new Vector2(0, -0.6f));
                // Lower ends are only 0.06 apart, against 0.7 between balloons, so the strings
                // gather into a bunch. Both ends stay fixed, as Bob moves just the balloon.
                l.Points.Add(new Vector2(-4.2f + i * 0.06f, -1.6f));
            });
        }
        // Foreground: the table and a cake.
        Put("Table", Art("Sprites/Props/table.svg", Fallback.Table, "table"), "Foreground", new Vector2(0, -2.4f), 6f);
        var cake = Put("Cake", Art("Sprites/Props/cake_plain.svg", Fallback.Cake, "cake"), "Foreground", new Vector2(0, -0.9f), 2.2f, 1);
        // Star paper seen only through a round window (sprite mask, visible inside).
        var maskObj = world.CreateObject("Window Mask");
        // Keep this equal to the paper's position below, or the window and the paper no longer
        // line up.
        maskObj.Transform.LocalPosition = new Vector3(3.0f, 0.6f, 0);
        maskObj.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var circle = SvgArt.FromText(Fallback.Circle, "circle")!;
        maskObj.AddComponent<SpriteMask>(m => m.Sprite = new Sprite("circle", 100, 100) { Vector = circle });
        var masked = Put("Masked Paper", Art("Sprites/Props/paper_stars.svg", Fallback.Gift, "paper"), "Background", new Vector2(3.0f, 0.6f), 2.4f, 2);
        masked.MaskInteraction = MaskInteraction.VisibleInsideMask;
        // Selection: a gift that follows the pointer while dragged.
        var gift = Put("Gift", Art("Sprites/Props/giftbox_red.svg", Fallback.Gift, "gift"), "Selection", new Vector2(2.8f, -1.1f), 1.4f);
        // UI layer: the play button.
        var button = Put("Play Button", Art("Sprites/UI/button_play.svg", Fallback.Button, "button"), "UI", new Vector2(4.9f, -2.5f), 1.8f);
        // Overlay: the title and confetti.
        var title = world.CreateObject("Title");
        title.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        title.AddComponent<TextLabel>(t =>
        {
            t.Text = "Happy Birthday!";
            t.Size = 0.8f;
            t.Color = Color.FromHex("#FF5A8A");
            t.SortingLayerName = "Overlay";
        });
        var hint = world.CreateObject("Hint");
        hint.Transform.LocalPosition = new Vector3(4.9f, -1.3f, 0);
        hint.AddComponent<TextLabel>(t => { t.Text = "Tap me!"; t.Size = 0.4f; t.SortingLayerName = "Overlay"; });

        var burst = world.CreateObject("Confetti");
        burst.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var emitter = burst.AddComponent<ParticleEmitter>(e =>
        {
            e.BurstCount = 120;
            e.Colors.AddRange([Color.FromHex("#FF5A8A"), Color.FromHex("#FFC93C"), Color.FromHex("#3DDC97"), Color.FromHex("#4CC9F0"), Color.FromHex("#9D4EDD")]);
            for (int i = 1; i <= 6; i++)
            {
                var path = $"Sprites/Props/confetti_{i}.svg";
                // Confetti art has no fallback: a missing or unloadable picture is skipped, so
                // Sprites can stay empty.
                if (File.Exists(Path.Combine(world.ContentRoot, path)) && lib.LoadSprite(path) is { } s) e.Sprites.Add(s);
            }
        });
        emitter.Renderer.SortingLayerName = "Overlay";

        var click = world.Audio.Load(Path.Combine(world.ContentRoot, "Audios/ButtonClick.ogg"), world.Log);
        var controller = world.CreateObject("Demo");
        // Shares the controller's object because Clicked looks it up with GetComponent.
        controller.AddComponent<AudioSource>();
        controller.AddComponent<DemoController>(c =>
        {
            c.Button = button;
            c.Gift = gift;
            c.Cake = cake;
            c.Confetti = emitter;
            c.Click = click;
            // The cake on show must be entry 0, since _cake starts at 0 and the first click moves
            // to entry 1.
            c.Cakes.Add(cake.Sprite!);
            foreach (var flavour in new[] { "chocolate", "strawberry" })
                c.Cakes.Add(Art($"Sprites/Props/cake_{flavour}.svg", Fallback.Cake.Replace("#FFE28A", flavour == "chocolate" ? "#8B5A3C" : "#FF8FB1"), flavour));
        });
    }

    /// <summary>Gentle bobbing so the room feels alive.</summary>
    sealed class Bob : Behaviour
    {
        public float Phase;
        Vector3 _home;
        /// <summary>
        /// Taken once, so the position must be set before the start; a later move from elsewhere is
        /// overwritten on the next frame.
        /// </summary>
        protected internal override void OnStart() => _home = Transform.LocalPosition;
        protected internal override void OnFrame()
        {
            // Position and tilt are computed from the clock, not added up, so they cannot drift.
            // The bob repeats about every 3.9 seconds and the tilt about every 5.7.
            float t = (float)World.Clock.Time + Phase;
            Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(t * 1.6f) * 0.08f, 0);
            Transform.LocalRotation = MathF.Sin(t * 1.1f) * 4f;
        }
    }

    sealed class DemoController : Behaviour
    {
        public SpriteRenderer Button = null!, Gift = null!, Cake = null!;
        public ParticleEmitter Confetti = null!;
        public AudioClip? Click;
        public readonly List<Sprite> Cakes = new();
        int _cake;
        bool _pressedOnButton, _dragging;
        /// <summary>
        /// Gift centre minus pointer at the press, which stops the gift jumping to the pointer.
        /// Gift at (2.8, -1.1) grabbed at (3.0, -1.0) gives (-0.2, -0.1).
        /// </summary>
        Vector2 _grab;
        /// <summary>
        /// Seconds left of the button's pulse; 0 means at rest.
        /// </summary>
        float _punch;

        protected internal override void OnFrame()
        {
            var input = World.Input.State;
            var cam = Camera.MainOf(World);
            // Without a main camera the whole frame is skipped, including the pulse countdown.
            if (cam == null) return;
            var p = cam.ScreenToWorld(input.PointerPosition);
            if (input.PointerPressed)
            {
                // The gift is tested first, so it wins when it lies over the button.
                if (Contains(Gift, p)) { _dragging = true; _grab = new Vector2(Gift.Transform.Position.X, Gift.Transform.Position.Y) - p; }
                else _pressedOnButton = Contains(Button, p);
            }
            if (_dragging && input.PointerHeld) Gift.Transform.Position = new Vector3(p + _grab, 0);
            if (input.PointerReleased)
            {
                // A click needs both press and release inside the button; sliding off before
                // release cancels it. Presses are handled above, so a press and release in one
                // frame still count.
                if (_pressedOnButton && Contains(Button, p)) Clicked();
                _pressedOnButton = false;
                _dragging = false;
            }
            if (_punch > 0)
            {
                // Stopping at exactly 0 makes the last write a scale of 1. The scale runs from 1
                // at 0.3 seconds left to 1.25 at 0.15 and back to 1.
                _punch = MathF.Max(0, _punch - World.Clock.DeltaTime);
                float s = 1f + 0.25f * MathF.Sin(_punch / 0.3f * MathF.PI);
                Button.Transform.LocalScale = new Vector3(s, s, 1);
            }
        }

        /// <summary>
        /// Tests the bounding box with its edges included, so the corners around the round button
        /// also count.
        /// </summary>
        static bool Contains(SpriteRenderer r, Vector2 p)
        {
            var b = r.Bounds;
            return p.X >= b.X && p.X <= b.Right && p.Y >= b.Y && p.Y <= b.Bottom;
        }

        void Clicked()
        {
            World.Log.Info("demo: button clicked");
            // Wraps round: with three cakes the index goes 0, 1, 2, 0.
            _cake = (_cake + 1) % Cakes.Count;
            Cake.Sprite = Cakes[_cake];
            Confetti.Burst(Confetti.BurstCount);
            // Clicking during a pulse restarts it.
            _punch = 0.3f;
            GetComponent<AudioSource>()?.PlayOneShot(Click);
        }
    }

    /// <summary>Plain shapes used when the art folder is missing (fresh checkouts, tests).</summary>
    public static class Fallback
    {
        public const string Room = """<svg xmlns="http://www.w3.org/2000/svg" width="1280" height="720"><rect width="1280" height="720" fill="#FFF6E5"/><rect y="500" width="1280" height="220" fill="#C68B59"/></svg>""";
        public const string Bunting = """<svg xmlns="http://www.w3.org/2000/svg" width="1000" height="120"><path d="M0 10 Q500 80 1000 10" stroke="#3B2348" stroke-width="6" fill="none"/><path d="M100 30 l60 0 l-30 70z" fill="#FF5A8A"/><path d="M300 50 l60 0 l-30 70z" fill="#FFC93C"/><path d="M500 55 l60 0 l-30 70z" fill="#4CC9F0"/><path d="M700 50 l60 0 l-30 70z" fill="#3DDC97"/></svg>""";
        /// <summary>
        /// One shape serves all five colours, so fallback balloons look alike.
        /// </summary>
        public const string Balloon = """<svg xmlns="http://www.w3.org/2000/svg" width="256" height="384"><ellipse cx="128" cy="150" rx="110" ry="140" fill="#FF5A8A" stroke="#3B2348" stroke-width="6"/></svg>""";
        public const string Table = """<svg xmlns="http://www.w3.org/2000/svg" width="600" height="260"><rect x="10" y="10" width="580" height="60" rx="20" fill="#C68B59" stroke="#3B2348" stroke-width="6"/><rect x="60" y="70" width="40" height="180" fill="#C68B59"/><rect x="500" y="70" width="40" height="180" fill="#C68B59"/></svg>""";
        /// <summary>
        /// Build swaps the text #FFE28A for each flavour's colour; change it here alone and the
        /// fallback cakes all look the same.
        /// </summary>
        public const string Cake = """<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256"><rect x="28" y="90" width="200" height="140" rx="24" fill="#FFE28A" stroke="#3B2348" stroke-width="6"/></svg>""";
        /// <summary>
        /// Also stands in for the masked star paper.
        /// </summary>
        public const string Gift = """<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256"><rect x="28" y="60" width="200" height="170" rx="16" fill="#E8364F" stroke="#3B2348" stroke-width="6"/><rect x="113" y="60" width="30" height="170" fill="#FFC93C"/></svg>""";
        public const string Button = """<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256"><circle cx="128" cy="128" r="110" fill="#3DDC97" stroke="#3B2348" stroke-width="8"/><path d="M100 80 L180 128 L100 176z" fill="#FFFFFF"/></svg>""";
        /// <summary>
        /// Used for the mask on every build, with no art file tried first. Its size matches the 100
        /// by 100 given to the mask's sprite.
        /// </summary>
        public const string Circle = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="50" fill="#FFFFFF"/></svg>""";
    }
}
