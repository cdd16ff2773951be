using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BatoArena.Platform;

/// <summary>Which motions of a body are locked.</summary>
public enum RigidbodyConstraints
{
    /// <summary>Free movement and rotation.</summary>
    None,
    /// <summary>Rotation locked; the position stays free.</summary>
    FreezeRotation,
}

/// <summary>A component that hears when a solid contact of its node's body begins, with the other element.</summary>
public interface ICollisionEnter
{
    void OnCollisionEnter(SceneNode other);
}

/// <summary>A component that hears when a trigger contact of its node's body begins, with the other element.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(SceneNode other);
}

/// <summary>
/// A body the physics moves (gravity, velocity, contacts; its node follows it), or a kinematic one that
/// follows its node and only reports the triggers it meets. Moving the node of a body by hand moves the body.
/// </summary>
public sealed class PhysicsBody
{
    private RigidbodyConstraints locks = RigidbodyConstraints.FreezeRotation;

    internal PhysicsBody(SceneNode node, Body body, bool isKinematic)
    {
        Node = node;
        Body = body;
        this.isKinematic = isKinematic;
    }

    internal Body Body { get; }
    internal Vector2 writtenPosition;
    internal float writtenRotation;

    public SceneNode Node { get; }
    /// <summary>Moved by its node, not by the physics.</summary>
    public bool isKinematic { get; }

    public bool useGravity
    {
        get => !Body.IgnoreGravity;
        set
        {
            if (isKinematic) return;
            Body.IgnoreGravity = !value;
            if (value) Body.Awake = true;
        }
    }

    /// <summary>Velocity in world units a second; z is not used by the flat world.</summary>
    public Vector3 velocity
    {
        get { var v = Body.LinearVelocity; return new Vector3(v.X, v.Y, 0); }
        set
        {
            if (isKinematic) return;
            Body.LinearVelocity = new AVector2(value.X, value.Y);
            Body.Awake = true;
        }
    }

    /// <summary>Spin in degrees a second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Body.AngularVelocity * (180f / MathF.PI);
        set { if (!isKinematic) Body.AngularVelocity = value * (MathF.PI / 180f); }
    }

    public RigidbodyConstraints constraints
    {
        get => locks;
        set
        {
            locks = value;
            if (!isKinematic) Body.FixedRotation = value == RigidbodyConstraints.FreezeRotation;
        }
    }

    public float mass
    {
        get => Body.Mass;
        set => Body.Mass = value;
    }

    /// <summary>Slowing of the movement through the air, per second.</summary>
    public float drag
    {
        get => Body.LinearDamping;
        set => Body.LinearDamping = value;
    }

    public float angularDrag
    {
        get => Body.AngularDamping;
        set => Body.AngularDamping = value;
    }

    /// <summary>Resting in place: the physics no longer moves it until something wakes it.</summary>
    public bool IsSleeping => !Body.Awake;
}

/// <summary>
/// The flat world's physics (Aether.Physics2D underneath): bodies and shapes on scene nodes, stepped in fixed
/// steps of <see cref="FixedStep"/> so that the same inputs at the same times give the same motion whatever
/// the frame rate. Contacts are reported after each step, to components of the nodes concerned.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Seconds of game time one step of the physics covers.</summary>
    public const double FixedStep = 1.0 / 60;

    // A frame of 1/60 s in single precision is a hair longer than the step in double: it still makes one step.
    private const double StepSlack = 1e-6;

    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Placed> placed = new();
    private readonly Dictionary<SceneNode, PhysicsBody> bodyOf = new();
    // Room for the contacts of a busy step, so telling them never grows the lists.
    private readonly List<ContactEvent> pending = new(32);
    private readonly List<ContactEvent> dispatching = new(32);
    private double accumulator;

    private sealed class Placed
    {
        public Placed(SceneNode node, Body body) { Node = node; Body = body; }
        public SceneNode Node { get; }
        public Body Body { get; }
        public Vector2 Position = new(float.NaN, float.NaN);
        public float Rotation = float.NaN;
    }

    private readonly record struct ContactEvent(SceneNode Listener, SceneNode Other, bool Trigger);

    public PhysicsWorld()
    {
        world = new World(new AVector2(0, DefaultGravity));
        world.ContactManager.BeginContact = OnBeginContact;
    }

    /// <summary>Downward pull in world units a second squared.</summary>
    public const float DefaultGravity = -9.81f;

    public Vector2 gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long Steps { get; private set; }

    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    /// <summary>A body on a node. A dynamic body starts with gravity on, no velocity and rotation frozen.</summary>
    public PhysicsBody AddBody(SceneNode node, bool isKinematic = false)
    {
        if (bodyOf.ContainsKey(node)) throw new InvalidOperationException($"'{node.Name}' has a body already.");
        if (node.Colliders.Count > 0) throw new InvalidOperationException($"Give '{node.Name}' its body before its shapes.");
        var pos = node.Position;
        // A kinematic body must meet triggers that stand still, which only a moving kind of body does here:
        // it is a weightless body put where its node is before every step.
        var body = world.CreateBody(new AVector2(pos.X, pos.Y), Rad(node.WorldRotation), BodyType.Dynamic);
        body.FixedRotation = true;
        body.IgnoreGravity = isKinematic;
        body.SleepingAllowed = !isKinematic;
        body.Tag = node;
        var pb = new PhysicsBody(node, body, isKinematic);
        pb.writtenPosition = new Vector2(pos.X, pos.Y);
        pb.writtenRotation = node.WorldRotation;
        bodies.Add(pb);
        bodyOf[node] = pb;
        changed = true;
        node.Body = pb;
        return pb;
    }

    /// <summary>
    /// A shape on a node: part of the node's body when it has one, else a fixed shape that follows its node
    /// wherever the scene moves it.
    /// </summary>
    public CollisionShape AddShape(SceneNode node, CollisionShape shape)
    {
        if (shape.Node != null) throw new InvalidOperationException("The shape belongs to a node already.");
        Body body;
        if (bodyOf.TryGetValue(node, out var pb))
        {
            if (pb.isKinematic && !shape.isTrigger)
                throw new InvalidOperationException($"The kinematic body of '{node.Name}' can only carry triggers.");
            body = pb.Body;
        }
        else
        {
            var pos = node.Position;
            body = world.CreateBody(new AVector2(pos.X, pos.Y), Rad(node.WorldRotation), BodyType.Static);
            body.Tag = node;
            placed.Add(new Placed(node, body));
        }
        Fixture f = shape.Radius > 0
            ? body.CreateCircle(shape.Radius, shape.Density, new AVector2(shape.Offset.X, shape.Offset.Y))
            : body.CreateRectangle(shape.Size.X, shape.Size.Y, shape.Density, new AVector2(shape.Offset.X, shape.Offset.Y));
        f.IsSensor = shape.isTrigger;
        f.Friction = shape.friction;
        f.Restitution = shape.bounciness;
        f.Tag = node;
        shape.Attach(node, f, this);
        changed = true;
        node.Colliders.Add(shape);
        return shape;
    }

    /// <summary>True while something can move by itself: a dynamic body awake and falling or moving.</summary>
    public bool IsActive
    {
        get
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.isKinematic || !b.Body.Enabled || !b.Body.Awake) continue;
                if (!b.Body.IgnoreGravity || b.Body.LinearVelocity != AVector2.Zero || b.Body.AngularVelocity != 0) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Moves the physics on by <paramref name="dt"/> seconds in whole fixed steps; the rest waits for the next call.
    /// While nothing moves, a long wait costs one step, and none at all once every body has come to rest and the
    /// scene has moved, shown or hidden nothing the physics knows since the last step.
    /// </summary>
    public void Advance(double dt)
    {
        if (!(dt > 0)) return;
        accumulator += dt;
        if (!IsActive && accumulator >= FixedStep - StepSlack)
        {
            accumulator = 0;
            if (AtRest()) return;
            Step();
            return;
        }
        while (accumulator >= FixedStep - StepSlack)
        {
            accumulator -= FixedStep;
            Step();
        }
    }

    /// <summary>
    /// A step would change nothing: no contact waits to be told, no shape came or changed, every dynamic body sleeps,
    /// and every node of a body or shape is where, and as shown, as the physics last had it.
    /// </summary>
    private bool AtRest()
    {
        if (changed || pending.Count > 0) return false;
        // Nothing of the tree has changed since every node was last found as the physics had it: only a body that
        // the game woke (its velocity or gravity set) can have changed since.
        if (restTree != null && restTree.Count == restTreeAt)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (!b.isKinematic && b.Body.Enabled && b.Body.Awake) return false;
            }
            return true;
        }
        if (!NodesAsLastStepped()) return false;
        restTree = OneTree();
        if (restTree != null) restTreeAt = restTree.Count;
        return true;
    }

    // The tree the node of every body and shape is in, when they are all in one (as the game's are), else null.
    private TreeChanges? OneTree()
    {
        TreeChanges? tree = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Node.Tree;
            if (t == null || (tree != null && t != tree)) return null;
            tree = t;
        }
        for (int i = 0; i < placed.Count; i++)
        {
            var t = placed[i].Node.Tree;
            if (t == null || (tree != null && t != tree)) return null;
            tree = t;
        }
        return tree;
    }

    // The tree of the nodes at the last time they were all found at rest, and its change count then.
    private TreeChanges? restTree;
    private long restTreeAt;

    private bool NodesAsLastStepped()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool on = b.Node.ActiveInHierarchy;
            if (b.Body.Enabled != on) return false;
            if (!on) continue;
            if (!b.isKinematic && b.Body.Awake) return false;
            var pos = b.Node.Position;
            var xy = new Vector2(pos.X, pos.Y);
            if (b.isKinematic)
            {
                var at = b.Body.Position;
                if (at.X != xy.X || at.Y != xy.Y || b.Body.Rotation != 0 || b.Body.LinearVelocity != AVector2.Zero) return false;
            }
            else if (xy != b.writtenPosition || b.Node.WorldRotation != b.writtenRotation) return false;
        }
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            bool on = p.Node.ActiveInHierarchy;
            if (p.Body.Enabled != on) return false;
            if (!on) continue;
            var pos = p.Node.Position;
            if (new Vector2(pos.X, pos.Y) != p.Position || p.Node.WorldRotation != p.Rotation) return false;
        }
        return true;
    }

    // A body or shape was made, or a shape switched on or off, since the last step.
    private bool changed = true;

    internal void Changed() => changed = true;

    /// <summary>One fixed step: bodies follow their nodes where the scene moved them, the world steps, nodes follow bodies, contacts are told.</summary>
    public void Step()
    {
        changed = false;
        restTree = null;
        SyncFromScene();
        SkipImpactsOutOfReach();
        world.Step((float)FixedStep);
        Steps++;
        SyncToScene();
        Dispatch();
    }

    private void SyncFromScene()
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            bool on = p.Node.ActiveInHierarchy;
            if (p.Body.Enabled != on) p.Body.Enabled = on;
            if (!on) continue;
            var pos = p.Node.Position;
            var xy = new Vector2(pos.X, pos.Y);
            float rot = p.Node.WorldRotation;
            if (xy != p.Position || rot != p.Rotation)
            {
                p.Body.SetTransform(new AVector2(xy.X, xy.Y), Rad(rot));
                p.Position = xy;
                p.Rotation = rot;
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool on = b.Node.ActiveInHierarchy;
            if (b.Body.Enabled != on) b.Body.Enabled = on;
            if (!on) continue;
            var pos = b.Node.Position;
            var xy = new Vector2(pos.X, pos.Y);
            float rot = b.Node.WorldRotation;
            if (b.isKinematic)
            {
                b.Body.SetTransform(new AVector2(xy.X, xy.Y), 0);
                b.Body.LinearVelocity = AVector2.Zero;
            }
            else if (xy != b.writtenPosition || rot != b.writtenRotation)
            {
                // The scene put the node somewhere new: the body goes there, keeping its velocity.
                b.Body.SetTransform(new AVector2(xy.X, xy.Y), Rad(rot));
                b.Body.Awake = true;
            }
        }
    }

    // Whether the fixed shapes are left out of this step's time-of-impact pass.
    private bool impactsSkipped;

    /// <summary>Whether a step leaves out the search for impacts when no fixed shape is in reach (on unless a test compares).</summary>
    public bool SkipsUnreachableImpacts { get; set; } = true;

    /// <summary>
    /// After moving the bodies, the engine looks for the moment each moving body first meets each fixed shape whose
    /// padded box it overlaps (so that a fast body does not pass through). Where no fixed shape can be reached
    /// within the step, that search finds nothing and changes nothing: it is left out, the same motion without the
    /// little garbage each search makes. A fixed shape is out of reach when its box stays clear, by a margin, of the
    /// moving body's box grown by the farthest the body can go in a step; with anything in reach, nothing is left out.
    /// </summary>
    private void SkipImpactsOutOfReach()
    {
        bool skip = SkipsUnreachableImpacts && !AnyFixedShapeInReach();
        if (skip == impactsSkipped) return;
        impactsSkipped = skip;
        for (int i = 0; i < placed.Count; i++) placed[i].Body.IgnoreCCD = skip;
    }

    // Clear of anything touching (the shapes' own skins are 0.01 each) and of the search's own tolerance.
    private const float ReachMargin = 0.05f;

    private bool AnyFixedShapeInReach()
    {
        float dt = (float)FixedStep;
        float pull = world.Gravity.Length() * dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (bodies[i].isKinematic || !body.Enabled || !body.Awake) continue;
            // A turning body sweeps more than its boxes at both ends: it always has the full search.
            if (!body.FixedRotation) return true;
            // Damping only slows a body and nothing touches it: a step moves it at most this far along either axis.
            float reach = MathF.Min((body.LinearVelocity.Length() + pull) * dt, nkast.Aether.Physics2D.Settings.MaxTranslation) + ReachMargin;
            body.GetTransform(out var at);
            for (int f = 0; f < body.FixtureList.Count; f++)
            {
                var fixture = body.FixtureList[f];
                if (fixture.IsSensor) continue;
                fixture.Shape.ComputeAABB(out var box, ref at, 0);
                box.LowerBound -= new AVector2(reach, reach);
                box.UpperBound += new AVector2(reach, reach);
                if (AnyFixedShapeIn(ref box)) return true;
            }
        }
        return false;
    }

    private bool AnyFixedShapeIn(ref AABB area)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var body = placed[i].Body;
            if (!body.Enabled) continue;
            body.GetTransform(out var at);
            for (int f = 0; f < body.FixtureList.Count; f++)
            {
                var fixture = body.FixtureList[f];
                if (fixture.IsSensor) continue;
                fixture.Shape.ComputeAABB(out var box, ref at, 0);
                if (AABB.TestOverlap(ref box, ref area)) return true;
            }
        }
        return false;
    }

    private void SyncToScene()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b.Body.Enabled) continue;
            var p = b.Body.Position;
            var n = b.Node;
            n.Position = new Vector3(p.X, p.Y, n.Position.Z);
            n.WorldRotation = b.Body.Rotation * (180f / MathF.PI);
            var back = n.Position;
            b.writtenPosition = new Vector2(back.X, back.Y);
            b.writtenRotation = n.WorldRotation;
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        if (a.Tag is not SceneNode na || b.Tag is not SceneNode nb) return true;
        bool trigger = a.IsSensor || b.IsSensor;
        // Each side hears of the other: the body's node and, for a shape of its own, the shape's node.
        var la = (SceneNode)a.Body.Tag;
        var lb = (SceneNode)b.Body.Tag;
        pending.Add(new ContactEvent(la, nb, trigger));
        pending.Add(new ContactEvent(lb, na, trigger));
        return true;
    }

    private void Dispatch()
    {
        if (pending.Count == 0) return;
        dispatching.Clear();
        dispatching.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            var components = e.Listener.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (e.Trigger) { if (components[k] is ITriggerEnter t) t.OnTriggerEnter(e.Other); }
                else if (components[k] is ICollisionEnter c) c.OnCollisionEnter(e.Other);
            }
        }
        dispatching.Clear();
    }

    internal static float Rad(float degrees) => degrees * (MathF.PI / 180f);
}

/// <summary>
/// A box or circle of the physics on a scene node: solid, or a trigger that only reports what enters it.
/// A disabled shape takes part in nothing until it is enabled again.
/// </summary>
public sealed class CollisionShape
{
    private bool isEnabled = true;
    private Fixture? fixture;
    private PhysicsWorld? world;

    public CollisionShape(bool is2D) => Is2D = is2D;

    /// <summary>A box of the given size, centred on the node plus the offset.</summary>
    public static CollisionShape Box(float width, float height, float offsetX = 0, float offsetY = 0, bool trigger = false) =>
        new(is2D: false) { Size = new Vector2(width, height), Offset = new Vector2(offsetX, offsetY), isTrigger = trigger };

    public static CollisionShape Circle(float radius, float offsetX = 0, float offsetY = 0, bool trigger = false) =>
        new(is2D: false) { Radius = radius, Offset = new Vector2(offsetX, offsetY), isTrigger = trigger };

    public bool Is2D { get; }
    public bool isTrigger { get; init; }
    public Vector2 Size { get; init; }
    public Vector2 Offset { get; init; }
    /// <summary>A circle of this radius when above 0, else a box of <see cref="Size"/>.</summary>
    public float Radius { get; init; }
    public float Density { get; init; } = 1f;
    public float friction { get; init; } = 0.6f;
    public float bounciness { get; init; }
    /// <summary>The shape's layer, 0 to 30.</summary>
    public int layer { get; init; }
    /// <summary>The layers the shape meets, one bit a layer (every layer by default); two shapes meet when each meets the other's layer.</summary>
    public int meetsLayers { get; init; } = -1;

    /// <summary>The node the shape sits on, once the physics has it.</summary>
    public SceneNode? Node { get; private set; }

    public bool enabled
    {
        get => isEnabled;
        set
        {
            // The engine refilters the shape's contacts on every change; a change to the same is none.
            if (isEnabled == value && fixture != null) return;
            isEnabled = value;
            if (fixture == null) return;
            world?.Changed();
            fixture.CollisionCategories = value ? (Category)(1 << Math.Clamp(layer, 0, 30)) : Category.None;
            fixture.CollidesWith = value ? (Category)meetsLayers : Category.None;
        }
    }

    internal void Attach(SceneNode node, Fixture f, PhysicsWorld world)
    {
        Node = node;
        fixture = f;
        this.world = world;
        bool on = isEnabled;
        isEnabled = !on;
        enabled = on;
    }
}
