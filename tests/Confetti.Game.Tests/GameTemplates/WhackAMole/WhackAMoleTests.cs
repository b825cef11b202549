/*
 * Tests the mole game's rules at two levels: a bare WhackAMoleManager with plain characters, and
 * the full garden built from WhackAMoleTemplates. The bare tests check that a hole holds one
 * character at a time, that taps count only while a character is fully up, and that a tapped one
 * keeps its hole until FreePosition is called. The garden test taps each friend as soon as it
 * accepts input and expects the game to complete. Seeds are fixed, so a failing run can be
 * repeated.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.WhackAMole;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.WhackAMole;

public class WhackAMoleTests
{
    /// <summary>
    /// Builds a manager without art or a MiniGame. The holes lie 3 units apart at y = 0, so X alone
    /// tells which hole a character is in, and a Y above 0 means it has left its hidden spot.
    /// </summary>
    static (HeadlessHost Host, WhackAMoleManager M) Bare(int seed, int holes, int characters)
    {
        var host = new HeadlessHost(seed);
        var root = host.World.Instantiate(new Template("Moles", r =>
        {
            var cs = new Character[characters];
            for (int i = 0; i < characters; i++) cs[i] = host.World.CreateObject($"C{i}", r).AddComponent<Character>();
            r.AddComponent<WhackAMoleManager>(m =>
            {
                m._positions = Enumerable.Range(0, holes).Select(i => new Vector3(i * 3, 0, 0)).ToArray();
                // One order for each hole, all 0, since nothing is drawn here.
                m._sortingOrders = new int[holes];
                m._characters = cs;
                m._yChange = 1;
                m._minInterval = 0.2f;
                m._maxInterval = 1.2f;
                m._tweenDuration = 0.25f;
            });
        }));
        return (host, root.GetComponent<WhackAMoleManager>()!);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 5)]   // more characters than holes: the others wait, nothing stalls
    [InlineData(1, 4)]
    public void Over_many_seeds_no_hole_holds_two_and_taps_count_only_while_fully_up(int holes, int characters)
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            var (host, m) = Bare(seed, holes, characters);
            var shows = new int[characters];
            var early = new List<string>();
            for (int i = 0; i < characters; i++)
            {
                var c = m._characters[i];
                // A for loop shares one i among all its lambdas, so without this copy each handler
                // would count into the index left after the loop ends.
                int index = i;
                // The tap is made inside the event, at the very moment the rise begins. It has to
                // be refused: an accepted tap would also keep the character in its hole and stop
                // the others from taking turns.
                c.OnShow.AddListener(() => { shows[index]++; c.OnTap(); if (c.IsClicked) early.Add("tap while rising"); });
                c.OnHide.AddListener(() => { c.OnTap(); if (c.IsClicked) early.Add("tap while sinking"); });
            }
            for (int frame = 0; frame < 60 * 20; frame++)
            {
                host.Step();
                // Out of its hidden spot means in a hole: rising, up or sinking.
                var inHoles = m._characters.Where(c => c.Transform.Position.Y > 0.001f).Select(c => c.Transform.Position.X).ToList();
                // Checked on every frame, because two characters could share a hole for just a few
                // frames while one sinks and the other rises.
                Assert.True(inHoles.Count == inHoles.Distinct().Count(), $"seed {seed}: two characters in one hole at frame {frame}");
                Assert.True(inHoles.Count <= holes);
            }
            Assert.Empty(early);
            // Guards against starvation: with 2 holes and 5 characters, each must still get a turn
            // within the 1200 frames.
            Assert.All(shows, n => Assert.True(n >= 1, $"seed {seed}: a character came up {n} times"));
        }
    }

    [Fact]
    public void A_tapped_character_stays_up_and_keeps_its_hole_until_it_is_freed()
    {
        var (host, m) = Bare(4, holes: 2, characters: 2);
        var c = m._characters[0];
        // AcceptInput turns true only once the character is fully up, so the taps below are made
        // when they can count.
        Assert.True(host.StepUntil(() => c.AcceptInput, 600));
        int clicks = 0;
        c.OnClick.AddListener(() => clicks++);
        c.OnTap();
        // The second tap must do nothing, which the count of 1 confirms.
        c.OnTap();
        Assert.Equal(1, clicks);
        var at = c.Transform.Position;
        int hole = c.PositionOccupied;
        // Ten seconds is far longer than the largest interval of 1.2, so an untapped character
        // would have gone down by now.
        host.StepSeconds(10);
        Assert.Equal(at, c.Transform.Position);
        Assert.Contains(hole, m._positionsOccupied);
        // The other character has had the other hole only.
        Assert.NotEqual(hole, m._characters[1].PositionOccupied);
        // The hole is released by this call and not by time, so whoever handles the tap is
        // responsible for making it.
        c.FreePosition();
        Assert.DoesNotContain(hole, m._positionsOccupied);
    }

    [Fact]
    public void The_garden_ends_once_every_friend_has_been_tapped()
    {
        var host = new HeadlessHost(7);
        var root = host.World.Instantiate(new Template("Garden", WhackAMoleTemplates.BuildGarden));
        var game = root.GetComponent<MiniGame>()!;
        host.Step();
        // No sequence handler runs here, so the test starts the game itself after one frame.
        game.InitGame();
        var friends = root.GetComponentsInChildren<Character>();
        // With as many holes as friends nobody would have to wait, and the test would not show
        // that tapped friends give up their holes.
        Assert.True(friends.Count > WhackAMoleTemplates.Holes.Length);
        // The condition also does the tapping: each time it is evaluated it taps whoever is up,
        // then asks whether the game is complete. The limit is 3600 frames.
        Assert.True(host.StepUntil(() =>
        {
            foreach (var f in friends) if (f.AcceptInput) f.OnTap();
            return game.IsCompleted;
        }, 60 * 60));
        Assert.All(friends, f => Assert.True(f.IsClicked));
        // Ducked away for good, each below the rim of its last hole, where its mask still cuts it off.
        host.StepSeconds(1.5f);
        var rims = WhackAMoleTemplates.Holes.Select(h => h.Y).ToArray();
        foreach (var f in friends)
        {
            var mask = f.SceneObject.GetComponentInChildren<Confetti.Platform.Graphics.SpriteMask>()!;
            Assert.NotNull(mask.Sprite);
            // Which hole a friend used last depends on the seed, so its mask may match any rim,
            // within 0.01 units.
            Assert.Contains(rims, y => MathF.Abs(y - mask.Transform.Position.Y) < 0.01f);
            Assert.True(f.SceneObject.GetComponentInChildren<Confetti.Platform.Graphics.SpriteRenderer>()!.Bounds.Bottom <= mask.Transform.Position.Y + 0.01f);
        }
    }
}
