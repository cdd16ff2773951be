/*
 * Checks when PhysicsWorld reports that a trigger and another shape have begun to overlap. Fixture
 * sets a falling body above a wide gate, with a Listener on each node noting whom it met. The
 * tests step the world by hand and compare those lists, so both a missing and a repeated report
 * fail.
 */
using System.Numerics;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>
/// The world finds trigger overlaps itself: a trigger and a shape it may meet are told once as they begin to
/// overlap, both sides, and again only after they were apart; a hidden node, a disabled shape or layers that do
/// not meet tell nothing.
/// </summary>
public class PhysicsTriggerTests
{
    private sealed class Listener : Component, ITriggerEnter
    {
        /// <summary>
        /// Keeps repeats and their order, so being told twice shows as two entries.
        /// </summary>
        public readonly List<string> Met = new();
        public void OnTriggerEnter(SceneNode other) => Met.Add(other.Name);
    }

    private sealed class Fixture
    {
        public readonly PhysicsWorld World = new();
        public readonly SceneNode Body = new("body"), Gate = new("gate");
        public readonly Listener BodyHears = new(), GateHears = new();
        public readonly CollisionShape GateShape;

        /// <summary>
        /// Only the body is given to AddBody, so it falls while the gate stays put. The default
        /// bodyMeets of -1 has every bit set and so meets any layer.
        /// </summary>
        public Fixture(int gateLayer = 0, int bodyMeets = -1, float gateY = 0)
        {
            Body.Position = new Vector3(0, 2, 0);
            Gate.Position = new Vector3(0, gateY, 0);
            Body.AddComponent(BodyHears);
            Gate.AddComponent(GateHears);
            World.AddBody(Body);
            World.AddShape(Body, new CollisionShape(is2D: false) { Size = new Vector2(0.4f, 0.4f), meetsLayers = bodyMeets });
            GateShape = World.AddShape(Gate, new CollisionShape(is2D: false) { Size = new Vector2(4, 0.6f), isTrigger = true, layer = gateLayer });
        }

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) World.Step();
        }
    }

    [Theory]
    [InlineData("falls through", 1)]
    [InlineData("gate hidden", 0)]
    [InlineData("gate disabled", 0)]
    [InlineData("layers apart", 0)]
    public void A_body_falling_through_a_trigger_is_told_once_each_side(string how, int times)
    {
        // meetsLayers is a bit mask: 1 holds only the bit of layer 0, while a gate on layer 3
        // needs 1 << 3 = 8, so the two do not meet.
        var f = how == "layers apart" ? new Fixture(gateLayer: 3, bodyMeets: 1) : new Fixture();
        if (how == "gate hidden") f.Gate.Active = false;
        if (how == "gate disabled") f.GateShape.enabled = false;
        f.Steps(90);
        // Without this, the cases expecting no report would also pass if the body had never
        // reached the gate.
        Assert.True(f.Body.Position.Y < -1, "the body fell past the gate");
        Assert.Equal(Enumerable.Repeat("gate", times), f.BodyHears.Met);
        Assert.Equal(Enumerable.Repeat("body", times), f.GateHears.Met);
    }

    [Fact]
    public void A_body_staying_in_a_trigger_is_told_once_and_again_after_it_left()
    {
        var f = new Fixture(gateY: 2);
        // The gate sits at the body's own height here, and without gravity the body stays inside
        // it for all ten steps.
        f.Body.Body!.useGravity = false;
        f.Steps(10);
        Assert.Equal(new[] { "gate" }, f.BodyHears.Met);
        f.Body.Position = new Vector3(0, 5, 0);
        // The world has to step while the two are apart; moving the body out and back between
        // steps would leave no parting for it to see.
        f.Steps(3);
        f.Body.Position = new Vector3(0, 2, 0);
        f.Steps(3);
        Assert.Equal(new[] { "gate", "gate" }, f.BodyHears.Met);
    }

    [Fact]
    public void A_trigger_carried_by_its_node_meets_a_fixed_trigger_it_passes()
    {
        var world = new PhysicsWorld();
        var zone = new SceneNode("zone");
        var marker = new SceneNode("marker") { Position = new Vector3(0, 3, 0) };
        var hears = new Listener();
        zone.AddComponent(hears);
        // Kinematic, because the test moves the zone by setting its position.
        world.AddBody(zone, isKinematic: true);
        // Both shapes are on layer 1 and their masks hold just that layer's bit, 1 << 1 = 2.
        world.AddShape(zone, new CollisionShape(is2D: false) { Size = new Vector2(10, 1), isTrigger = true, layer = 1, meetsLayers = 1 << 1 });
        world.AddShape(marker, new CollisionShape(is2D: false) { Size = new Vector2(0.1f, 0.1f), isTrigger = true, layer = 1, meetsLayers = 1 << 1 });
        for (int i = 0; i < 60; i++)
        {
            // Rises from 0 to 5.9 in steps of 0.1, passing the marker at 3, so the zone starts and
            // ends clear of it and must report it once.
            zone.Position = new Vector3(0, i * 0.1f, 0);
            world.Step();
        }
        Assert.Equal(new[] { "marker" }, hears.Met);
    }
}
