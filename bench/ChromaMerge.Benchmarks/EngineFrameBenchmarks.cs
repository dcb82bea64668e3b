/*
 * Setup fills one headless world with components and keeps the same objects in a plain list, so
 * the benchmarks all tick identical instances: through a full world step, through the world's
 * ticks alone, and through a direct loop as baseline.
 */
using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// A steady frame of 1,000 ticking components and 1,000 routines waiting on game seconds (goal: 0 bytes
/// allocated), and the per-component tick cost against a plain loop over the same virtual method.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const int Count = 1000;

    private HeadlessWorld _host = null!;
    private readonly List<Component> _plain = [];

    private sealed class Empty : Component
    {
        public int Ticks;

        protected internal override void OnTick() => Ticks++;

        /// <summary>
        /// The endless loop waits again whenever a wait runs out, so no routine finishes and the
        /// number waiting stays at Count.
        /// </summary>
        public IEnumerator<Wait> WaitLong()
        {
            while (true)
                yield return Wait.Seconds(1e6f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessWorld();
        for (var i = 0; i < Count; i++)
        {
            var c = _host.World.CreateObject("o" + i).AddComponent<Empty>();
            c.StartRoutine(c.WaitLong());
            _plain.Add(c);
        }

        // Frames run here keep first-frame work out of the timings.
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "world frame: 1000 ticks + 1000 waiting routines")]
    public void WorldFrame() => _host.Step();

    [Benchmark(Description = "world ticks only (1000 components)")]
    public void WorldTicksOnly() => _host.World.RunTicksForBenchmark();

    /// <summary>
    /// Reported times cover all Count calls; divide by 1000 for the cost per component.
    /// </summary>
    [Benchmark(Baseline = true, Description = "plain loop over the same virtual method")]
    public void PlainLoop()
    {
        var list = _plain;
        for (var i = 0; i < list.Count; i++)
            list[i].OnTick();
    }
}
