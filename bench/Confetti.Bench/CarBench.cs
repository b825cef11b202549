using System.Diagnostics;
using System.Numerics;
using Confetti.Game.GameTemplates.Driving;
using Confetti.Platform.Host;

namespace Confetti.Bench;

/// <summary>
/// The physics car's frame: the car on its two wheel joints driving right along a road of 50 segment bodies, in a
/// headless world at 60 frames a second (the rigid-body world steps on the fixed steps). Prints one summary line.
/// </summary>
public static class CarBench
{
    public static int Run()
    {
        var host = new HeadlessHost(seed: 7);
        // 50 bodies of 20 units with small bumps: long enough that the car never leaves the road during the run.
        var road = Enumerable.Range(0, 51).Select(i => new Vector2(-10 + i * 20f, i % 2 == 0 ? 0 : 0.3f)).ToList();
        var car = new PhysicsCar(road, new Vector2(0, 1.2f), CarShape.Default);
        var manager = host.World.CreateObject("Car").AddComponent<DSLManager>(m => { m.Use(car); m._endX = 5000; });
        host.Step();
        manager.MoveRight();

        // Warm up by frames, not wall time: the car must still be on its road when the measuring starts.
        for (int i = 0; i < 3000; i++) host.Step();
        const int frames = 2000;
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        double ms = times[frames / 2];
        Console.WriteLine(FormattableString.Invariant($"car_step_ms={ms:F4} alloc_bytes={alloc} bodies={car.World.BodyList.Count} car_x={car.Chassis.Position.X:F1} frames={frames}"));
        return ms < 0.5 && alloc == 0 ? 0 : 1;
    }
}

