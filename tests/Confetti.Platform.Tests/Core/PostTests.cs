/*
 * Checks that work handed to World.Post from any thread is queued and then run by the thread that
 * steps the host. The tests post closures, step, and read what the closures left behind.
 */
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Core;

public class PostTests
{
    sealed class Reader : Behaviour
    {
        public int[]? Result;
        public readonly List<string> Seen = new();
        protected internal override void OnFrame() => Seen.Add(Result == null ? "none" : $"sum {Result.Sum()}");
    }

    /// <summary>
    /// The first step records "none". The worker has finished before the null check, which shows
    /// that Post only queues. The second step records the sum 100 * 101 / 2 = 5050 in its own frame
    /// callback, so the queue is emptied before those callbacks.
    /// </summary>
    [Fact]
    public void Work_from_another_thread_runs_on_the_stepping_thread_before_the_frame_callbacks()
    {
        var host = new HeadlessHost();
        var reader = host.World.CreateObject("reader").AddComponent<Reader>();
        host.Step();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;

        var world = host.World;
        var worker = new Thread(() =>
        {
            var filled = Enumerable.Range(1, 100).ToArray();
            world.Post(() => { ranOn = Environment.CurrentManagedThreadId; reader.Result = filled; });
        });
        worker.Start();
        worker.Join();
        Assert.Null(reader.Result);

        host.Step();
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(["none", "sum 5050"], reader.Seen);
    }

    [Fact]
    public void Posts_run_in_order_a_failure_logs_and_a_post_from_posted_work_waits_a_frame()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        host.World.Post(() => order.Add("first"));
        host.World.Post(() => throw new InvalidOperationException("no disk"));
        // Work posted while the queue is being run goes to the next step, so work that keeps
        // reposting itself cannot hold up a frame.
        host.World.Post(() => { order.Add("second"); host.World.Post(() => order.Add("later")); });

        host.Step();
        Assert.Equal(["first", "second"], order);
        Assert.True(host.Log.Contains("Posted work failed: System.InvalidOperationException: no disk"));
        host.Step();
        Assert.Equal(["first", "second", "later"], order);
    }

    [Fact]
    public void Many_threads_posting_at_once_lose_nothing()
    {
        var host = new HeadlessHost();
        int count = 0;
        // The unguarded count++ is sound because the closures run one after another in Step; a
        // total below 8 * 500 = 4000 would mean a lost post.
        Parallel.For(0, 8, _ => { for (int i = 0; i < 500; i++) host.World.Post(() => count++); });
        host.Step();
        Assert.Equal(4000, count);

        // Once drained, frames with nothing posted allocate nothing.
        host.StepFrames(3);
        Assert.Equal(0, host.SteadyAllocation(100));
    }
}
