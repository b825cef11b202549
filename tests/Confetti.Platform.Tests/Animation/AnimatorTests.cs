/*
 * Drives an Animator through frames of a headless host and reads back what it did to a small
 * object tree. Each test builds a controller from clips, hands it to Rig, sets a state, trigger or
 * parameter, and steps the host, because clips and transitions take effect during a step. Clip
 * paths are relative to the object holding the Animator, so the names Rig gives its objects must
 * match the paths in Wave.
 */
using System.Numerics;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Sits on the same object as the Animator and keeps events as text, so one list comparison
    /// checks order, count and parameters. An event with a parameter reads "a(x)", one without
    /// reads as its bare name.
    /// </summary>
    sealed class Listener : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        public void OnAnimationEvent(string name, string? param) => Heard.Add(param == null ? name : $"{name}({param})");
    }

    /// <summary>
    /// xUnit makes a new instance of this class for each case, so objects, clock settings and log
    /// lines do not carry over.
    /// </summary>
    readonly HeadlessHost _host = new();
    World W => _host.World;

    static readonly Sprite Open = new("open", 10, 10), Shut = new("shut", 10, 10);

    (Animator Animator, Listener Listener, SceneObject Hand) Rig(AnimatorController controller)
    {
        var root = W.CreateObject("puppet");
        var arm = W.CreateObject("Arm", root);
        var hand = W.CreateObject("Hand", arm);
        hand.AddComponent<SpriteRenderer>();
        var listener = root.AddComponent<Listener>();
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return (animator, listener, hand);
    }

    /// <summary>
    /// The empty path means the animator's own object. Position has its last key at 1 s and holds
    /// (2, -1) from there, while rotation and alpha run on to 2 s.
    /// </summary>
    static AnimationClip Wave() => new AnimationClip("Wave", 2f)
        .Position("Arm/Hand", (0, new Vector2(0, 0)), (1, new Vector2(2, -1)))
        .Rotation("", (0, 0), (2, 90))
        .Alpha("Arm/Hand", (0, 1), (2, 0))
        .Sprites("Arm/Hand", (0, Open), (0.5f, Shut), (1.5f, Open))
        .Active("Arm", (0, true), (1.8f, false));

    /// <summary>
    /// At 0.5 s position is halfway to (2, -1), rotation is 90 * 0.5 / 2 = 22.5 and alpha is 1 -
    /// 0.25 = 0.75, while the sprite has already switched because a key counts from its exact time.
    /// At 3 s, past the end, the last keys hold.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, -0.5f, 22.5f, 0.75f, "shut", true)]
    [InlineData(1.0f, 2f, -1f, 45f, 0.5f, "shut", true)]
    [InlineData(1.6f, 2f, -1f, 72f, 0.2f, "open", true)]
    [InlineData(1.9f, 2f, -1f, 85.5f, 0.05f, "open", false)]
    [InlineData(3.0f, 2f, -1f, 90f, 0f, "open", false)]
    public void Keyframes_interpolate_linearly_and_swaps_step(float at, float x, float y, float rot, float alpha, string sprite, bool armActive)
    {
        var (animator, _, hand) = Rig(new AnimatorController().State("Wave", Wave()));
        animator.PlayInFixedTime("Wave", at);
        // A step of zero seconds applies the pose without moving past the requested time.
        _host.Step(0);

        var p = hand.Transform.LocalPosition;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(rot, animator.Transform.LocalRotation, 3);
        var r = hand.GetComponent<SpriteRenderer>()!;
        Assert.Equal(alpha, r.Color.A, 3);
        Assert.Equal(sprite, r.Sprite?.Name);
        Assert.Equal(armActive, hand.Parent!.ActiveSelf);
    }

    static AnimationClip Ticking(bool loop) => new AnimationClip("Tick", 1f, loop)
        .Event(0, "start").Event(0.25f, "a", "x").Event(0.75f, "b").Event(1f, "end");

    public static TheoryData<bool, float[], string[]> EventCases => new()
    {
        // small frames: each event once
        { false, [0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f], ["start", "a(x)", "b", "end"] },
        // one frame skipping every event still delivers all, in order, once
        { false, [5f], ["start", "a(x)", "b", "end"] },
        // a loop wrap within one frame: the end of one pass, then the next pass's start
        { true, [0.8f, 0.3f], ["start", "a(x)", "b", "end", "start"] },
        // one long frame over two and a half passes
        { true, [2.5f], ["start", "a(x)", "b", "end", "start", "a(x)", "b", "end", "start", "a(x)"] },
        // frames landing exactly on event times and on the end of a pass
        { true, [0.25f, 0.5f, 0.25f], ["start", "a(x)", "b", "end"] },
        { true, [0.25f, 0.5f, 0.25f, 0.1f], ["start", "a(x)", "b", "end", "start"] },
    };

    /// <summary>
    /// An event at 1 s belongs to the pass that ends there, so a frame landing exactly on 1 s hears
    /// "end" but not yet the next "start". A clip that does not loop and has no next state must
    /// leave the animator in its state afterwards.
    /// </summary>
    [Theory, MemberData(nameof(EventCases))]
    public void Events_fire_once_per_pass_in_time_order(bool loop, float[] frames, string[] expected)
    {
        var (animator, listener, _) = Rig(new AnimatorController().State("Tick", Ticking(loop)));
        // Raised above the longest frame used here, 5 s, so that the clock does not shorten it.
        W.Clock.MaximumDeltaTime = 10;
        foreach (var dt in frames) _host.Step(dt);
        Assert.Equal(expected, listener.Heard);
        Assert.True(animator.IsInState("Tick"));
    }

    [Fact]
    public void Triggers_take_transitions_once_and_states_run_on_to_their_next()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var jump = new AnimationClip("Jump", 0.5f).Event(0.5f, "landed");
        // The state added first is the one the animator starts in.
        var controller = new AnimatorController()
            .State("Idle", idle)
            .State("Jump", jump, speed: 2f, next: "Idle")
            .State("Sad", idle);
        controller.AddTransition("Idle", "jump", "Jump").AddAnyStateTransition("cry", "Sad");
        var (animator, listener, _) = Rig(controller);

        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("jump");
        // The transition is taken before time advances within the step, so the full 0.1 s counts
        // towards Jump. Its 0.5 s clip at speed 2 lasts 0.25 s, and 0.1 / 0.25 = 0.4.
        _host.Step(0.1f);
        Assert.True(animator.IsInState("Jump"));
        Assert.False(animator.IsTriggerSet("jump"));
        Assert.Equal(0.25f, animator.CurrentStateLength, 4);
        Assert.Equal(0.4f, animator.NormalizedTime, 3);

        // That makes 0.3 s in a state lasting 0.25 s: the event at the clip's very end is still
        // heard, and the spare 0.05 s carries over into Idle.
        _host.Step(0.2f);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(["landed"], listener.Heard);
        Assert.Equal(0.05f, (float)animator.StateTime, 3);

        // a trigger for a transition that does not leave this state waits until one does
        animator.SetTrigger("jump");
        // Both triggers now have a transition open from Idle. The any-state one is taken and uses
        // up only its own trigger.
        animator.SetTrigger("cry");
        _host.Step(0.1f);
        Assert.True(animator.IsInState("Sad"));
        Assert.True(animator.IsTriggerSet("jump"));
        // Left set, this trigger would lead out of Idle again on the next step.
        animator.ResetTrigger("jump");
        animator.Play("Idle");
        _host.Step(0.1f);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Conditions_on_parameters_pick_transitions()
    {
        var clip = new AnimationClip("c", 1f, loop: true);
        var controller = new AnimatorController().State("Walk", clip).State("Run", clip);
        controller.AddTransition(new AnimatorTransition("Walk", "Run", null, new AnimatorCondition("speed", ConditionMode.Greater, 2), new AnimatorCondition("grounded", ConditionMode.If)));
        var (animator, _, _) = Rig(controller);

        // 3 is greater than 2, but "grounded" is not set yet; the transition needs both
        // conditions.
        animator.SetFloat("speed", 3);
        _host.Step();
        Assert.True(animator.IsInState("Walk"));
        animator.SetBool("grounded", true);
        _host.Step();
        Assert.True(animator.IsInState("Run"));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void Disabled_or_inactive_animators_hold_still(string how)
    {
        var controller = new AnimatorController().State("Wave", Wave());
        var (animator, _, _) = Rig(controller);
        var (other, _, _) = Rig(controller);
        if (how == "disabled") animator.Enabled = false; else animator.SceneObject.SetActive(false);

        // These 30 frames come to about 0.5 s, a quarter of the 2 s clip.
        _host.StepFrames(30);

        Assert.Equal(0, animator.NormalizedTime);
        Assert.Equal(0, animator.Transform.LocalRotation);
        // the other animator sharing the controller runs on its own
        Assert.InRange(other.NormalizedTime, 0.24f, 0.26f);
    }

    [Fact]
    public void Unknown_states_and_missing_paths_are_reported_not_thrown()
    {
        var clip = new AnimationClip("c", 1f).Position("No/Such", (0, Vector2.One));
        var (animator, _, _) = Rig(new AnimatorController().State("S", clip));
        animator.Play("Nope");
        _host.Step();
        int warnings = W.Log.Count("No/Such");
        // More frames must not add warnings: a missing path is reported when first met, not on
        // each frame.
        _host.StepFrames(5);
        Assert.True(animator.IsInState("S"));
        Assert.True(W.Log.Contains("no state \"Nope\""));
        Assert.InRange(warnings, 1, 2);
        Assert.Equal(warnings, W.Log.Count("No/Such"));
    }
}
