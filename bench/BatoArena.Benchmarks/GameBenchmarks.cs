using BatoArena.Platform;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace BatoArena.Benchmarks;

/// <summary>The game's own work per frame, without drawing: what the frame loop costs the processor and the heap.</summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private HeadlessGame game = null!;

    [GlobalSetup]
    public void Setup() => game = HeadlessGame.Start(new GameOptions { Seed = 1 });

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>One frame of the menu: input, updates, due calls, tweens, animators, replies.</summary>
    [Benchmark]
    public void MenuFrame() => game.Host.Update(1f / 60);

    /// <summary>A minute of the menu in simulated time, stepping from event to event.</summary>
    [Benchmark]
    public void MenuMinuteHeadless() => game.Advance(60);

    public static int Run(string[] args)
    {
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkSwitcher.FromTypes(new[] { typeof(GameBenchmarks), typeof(ClimbBenchmarks) }).Run(args, config);
        return 0;
    }
}
