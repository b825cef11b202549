/*
 * Plays the dress-up game in a headless world and checks the order of its steps. The nested Game
 * boots the world, starts the dress-up sequence and steps until a manager exists and touch is
 * free, so a test starts with a board that takes drags. Its Drag then turns two world points into
 * finger input, and the tests read the manager's Step, its events and the host log. The test of
 * the damaged hanger needs no finger: it builds one game from its template and hands icons
 * straight to the containers.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.DressUp;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.DressUp;

public class DressUpGameTests
{
    sealed class Game
    {
        public readonly HeadlessHost Host = new(7);
        public Game()
        {
            GameBoot.Install(Host.World);
            GameBoot.StartSequence(Host.World, DressUpTemplates.GameSequenceName);
            // The game appears some steps after the sequence starts, so this polls for the
            // manager; reading it straight away could meet a null instance.
            Assert.True(Host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.GetComponent<DressUpGameManager>() != null, 3000));
            Manager = GameSequenceHandler.Instance!.CurrentGame!.GetComponent<DressUpGameManager>()!;
            // A missing TouchBlockHandler counts as unblocked: null becomes false, which is then
            // negated.
            Assert.True(Host.StepUntil(() => !(TouchBlockHandler.Instance?.IsBlocked ?? false), 600));
            Host.StepSeconds(1.5f);
        }
        public DressUpGameManager Manager = null!;

        /// <summary>
        /// Drops z, as the camera maps a flat world point to the screen; it needs a main camera to
        /// exist.
        /// </summary>
        static Vector2 Screen(Vector3 w) => Camera.Main!.WorldToScreen(new Vector2(w.X, w.Y));

        /// <summary>
        /// Queues a press and six moves, waits until the input queue is empty, lets the finger rest
        /// on the target, and only then releases. The last 1.4 seconds leave time for the icon to
        /// fly home or the step to advance, so callers can assert at once.
        /// </summary>
        public void Drag(Vector3 from, Vector3 to)
        {
            var input = Host.Input;
            input.Down(Screen(from));
            // The fraction runs from 1/6 to 6/6, so the last move lands exactly on the target.
            for (int i = 1; i <= 6; i++) input.Move(Vector2.Lerp(Screen(from), Screen(to), i / 6f));
            Host.StepUntil(() => input.Pending == 0);
            Host.StepSeconds(0.4f);
            input.Move(Screen(to) + new Vector2(1, 0)).Up(Screen(to));
            Host.StepFrames(3);
            Host.StepSeconds(1.4f);
        }

    }

    [Fact]
    public void Four_drops_dress_the_friend_in_order_and_a_wrong_or_second_drop_changes_nothing()
    {
        var g = new Game();
        var m = g.Manager;
        var placed = new List<string>();
        m.OnHatPlaced.AddListener(() => placed.Add("hat"));
        m.OnTopPlaced.AddListener(() => placed.Add("top"));
        m.OnBottomPlaced.AddListener(() => placed.Add("bottom"));
        m.OnShoesPlaced.AddListener(() => placed.Add("shoes"));
        int done = 0;
        m.OnGameComplete.AddListener(() => done++);
        Assert.Equal(0, m.Step);

        // The hat dropped on the feet is refused: it flies back and the stand stays.
        var hat = m.DraggableOf(0)!;
        var home = hat.Transform.Position;
        var feet = m._shoesPosition!.Position;
        g.Drag(home, feet);
        Assert.Equal(0, m.Step);
        Assert.Empty(placed);
        Assert.True(Vector3.Distance(home, hat.Transform.Position) < 0.05f);

        // Step 0 is the hat again: its refused drop left the step at 0 and the icon at home, so
        // the same icon must still be usable.
        for (int step = 0; step < 4; step++)
        {
            var icon = m.DraggableOf(step)!;
            g.Drag(icon.Transform.Position, m.ContainerOf(step)!.Transform.Position);
            Assert.False(icon.SceneObject.ActiveSelf);
            Assert.False(m.ContainerOf(step)!.acceptObjects);
            if (step == 1)
            {
                // The hanger came back for the bottom with its second slot filled, its first emptied.
                Assert.True(g.Host.StepUntil(() => m.Step == 2, 300));
                Assert.False(m._hanger!.SceneObject.Children[0].ActiveSelf);
                Assert.True(m._hanger.SceneObject.Children[1].ActiveSelf);
            }
        }
        Assert.Equal(["hat", "top", "bottom", "shoes"], placed);
        Assert.All(new[] { m._hatParts, m._topParts, m._bottomParts, m._shoesParts }, parts => Assert.All(parts, p => Assert.True(p.ActiveSelf)));
        Assert.Equal(1, done);
        // The sequence logs the end of the game later than OnGameComplete fires, hence the
        // separate wait.
        Assert.True(g.Host.StepUntil(() => g.Host.Log.Contains("Game Ended: DressAFriend1(Clone)"), 600));
    }

    [Fact]
    public void A_hanger_without_its_second_slot_skips_the_bottom_with_a_log_line()
    {
        var host = new HeadlessHost(3);
        GameBoot.Install(host.World);
        ShellBuilder.BuildPersistentServices(host.World);
        GameBoot.MainCamera(host.World);
        Assert.True(host.StepUntil(() => Shell.AssetsReady));
        var template = AssetCatalogue.Of(host.World).Find(AssetCatalogue.GamePrefabs, DressUpTemplates.FreeGameAddress(0))!.Template!;
        var root = host.World.Instantiate(template);
        var m = root.GetComponent<DressUpGameManager>()!;
        // The slot must be gone before OnGameInit, so the two frames that follow give the
        // destruction time to take effect.
        host.World.Destroy(m._hanger!.SceneObject.Children[1]);
        host.StepFrames(2);
        m.OnGameInit();
        host.StepSeconds(1);
        var log = new List<string>();
        m.OnBottomPlaced.AddListener(() => log.Add("bottom"));
        for (int step = 0; step < 2; step++)
        {
            Assert.Equal(step, m.Step);
            // Calling the container's handler skips input altogether; only the game's own reaction
            // to a drop is under test.
            m.ContainerOf(step)!.OnHandlingObject(m.DraggableOf(step)!);
            host.StepSeconds(1.5f);
        }
        // Steps 0 and 1 were played and step 2 was passed over, so the count stands at 3 with no
        // bottom event raised.
        Assert.Equal(3, m.Step);
        Assert.True(host.Log.Contains("DressAFriend1(Clone): the Bottom step has no slot 1; skipped"));
        Assert.Empty(log);
    }

    [Fact]
    public void Dressing_waits_for_the_finger_without_allocating()
    {
        var g = new Game();
        // Lets start-up work settle, so that the measurement covers only idle waiting.
        g.Host.StepSeconds(1.5f);
        long least = g.Host.SteadyAllocation(60);
        Assert.Equal(0, least);
    }
}
