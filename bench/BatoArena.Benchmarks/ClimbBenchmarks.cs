using System.Numerics;
using BatoArena.Core;
using BatoArena.Minigame;
using BatoArena.Platform;
using BatoArena.Scene;
using BenchmarkDotNet.Attributes;

namespace BatoArena.Benchmarks;

/// <summary>The climb's physics: one fixed step of the whole scene while the figure jumps among the obstacles.</summary>
[MemoryDiagnoser]
public class ClimbBenchmarks
{
    private HeadlessGame game = null!;
    private PhysicsWorld physics = null!;
    private GameScene scene = null!;
    private int steps, side = 1;

    [GlobalSetup]
    public void Setup()
    {
        game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        scene = game.Scene!;
        physics = game.Context.Physics;
        game.Press(scene.startButtonNode.Name);
        game.Tap(270);
        // Settle the contacts and caches of the engine before timing.
        for (int i = 0; i < 600; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>One step of 1/60 s: every body and shape of the scene, the contacts, and the figure's contact calls.</summary>
    [Benchmark]
    public void ClimbPhysicsStep() => Step();

    private void Step()
    {
        physics.Step();
        // Every half second the figure jumps again from low in the corridor, so it keeps meeting bars, cubes and walls.
        if (++steps % 30 != 0) return;
        scene.startGame.isGameOver = false;
        var rb = scene.bird.rb;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        scene.climberBody.Position = new Vector3(side * 0.8f, GameScene.ClimberStartY + 1.5f, 0);
        rb.velocity = new Vector3(side * Bird.JumpX, Bird.JumpY, 0);
        side = -side;
    }
}
