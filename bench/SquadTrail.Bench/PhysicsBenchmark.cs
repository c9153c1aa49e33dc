using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// The physics layer against Jitter2 alone on the same world: 300 bodies (154 limbs of 14 fallen,
/// sleeping ragdolls, 96 resting crates, 50 walking agents with kinematic bodies), 100 trigger
/// volumes, 60 bullets moved by position at 100 units/s and swept, 40 pooled bullets of which 4 are
/// despawned and spawned again at a muzzle every step, and 50 navigation agents. The Jitter-alone
/// world has the same bodies, joints and triggers and does by hand what the game needs from the
/// layer, by the layer's own method: it moves the agents and bullets, takes a reused bullet's shape
/// off its body and puts it back at the muzzle (ending its contacts), steps, and finds trigger
/// contacts for what moved only (each moved body queries the tree with its shapes' boxes, an exact
/// overlap test, a sweep for the bullets), carrying over the contacts of two still bodies. Both
/// warm up until their figures settle (at least 1.5 s, and two blocks in a row within 3 %), then
/// alternate in blocks, each side first in every other block. Prints the median block's microseconds
/// per physics step for both, the median of the blocks' ratios with its middle half, and the bytes;
/// exits 1 when a steady step of either allocates, 2 when not built in Release.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const float StepSeconds = 0.02f;
    private const int Block = 250;
    private static readonly TimeSpan MinimumWarmUp = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan MaximumWarmUp = TimeSpan.FromSeconds(20);
    private const int Ragdolls = 14;
    private const int Crates = 96;
    private const int Agents = 50;
    private const int Triggers = 100;
    private const int Bullets = 60;
    private const int PooledBullets = 40;
    private const int RespawnsPerStep = 4;
    private const float BulletSpeed = 100f;
    private const float FieldHalf = 50f;

    public string Name => "physics";

    public string Description => "physics step: 300 bodies, 100 triggers, 60 bullets, 40 pooled bullets, 50 agents; beside Jitter2 alone [--steps N]";

    public int Run(string[] args)
    {
        int steps = args.Length == 2 && args[0] == "--steps" && int.TryParse(args[1], out int n) && n > 0 ? n : 10000;
        if (IsDebugBuild())
        {
            Console.Error.WriteLine("physics: build in Release (dotnet run -c Release ...); a Debug build's figures mean nothing.");
            return 2;
        }

        using var layer = new LayerWorld();
        using var raw = new RawWorld();
        var (warmUpSteps, warmUpTime) = WarmUp(layer, raw);

        // Alternate the two in blocks so that both meet the same machine noise, each going first in
        // every other block; the ratio is the median of the blocks' ratios, so that a block hit by a
        // burst of other work on the machine does not move it.
        var layerTotal = default(Figures);
        var rawTotal = default(Figures);
        var layerBlocks = new List<double>();
        var rawBlocks = new List<double>();
        var ratios = new List<double>();
        for (int done = 0; done < steps; done += Block)
        {
            int count = Math.Min(Block, steps - done);
            Figures layerBlock, rawBlock;
            if (done / Block % 2 == 0)
            {
                layerBlock = MeasureLayer(layer, count);
                rawBlock = Measure(raw.Step, count);
            }
            else
            {
                rawBlock = Measure(raw.Step, count);
                layerBlock = MeasureLayer(layer, count);
            }
            layerTotal += layerBlock;
            rawTotal += rawBlock;
            layerBlocks.Add(layerBlock.Time.TotalMicroseconds / count);
            rawBlocks.Add(rawBlock.Time.TotalMicroseconds / count);
            ratios.Add(layerBlocks[^1] / rawBlocks[^1]);
        }

        double layerStep = Median(layerBlocks);
        double rawStep = Median(rawBlocks);
        double ratio = Median(ratios);
        ratios.Sort();
        Console.WriteLine($"physics: {steps} steps of {StepSeconds} s after {warmUpSteps} steps ({warmUpTime.TotalSeconds:0.0} s) of warm-up, in {ratios.Count} blocks of {Block}");
        Console.WriteLine($"  layer:        {layer.Describe()}");
        Console.WriteLine($"  Jitter alone: {raw.Describe()}");
        Console.WriteLine($"  layer        {layerStep,8:0.0} us per physics step (median block), {ratio:0.00}x Jitter alone ({(ratio - 1) * 100:+0;-0} %, " +
                          $"median of the blocks' ratios; middle half {Quartile(ratios, 1):0.00} to {Quartile(ratios, 3):0.00}x), " +
                          $"{layerTotal.Bytes / (double)steps:0.###} bytes per steady step" +
                          $" (the whole frame, with agents and bullets moving: {layerTotal.Frames.TotalMicroseconds / steps:0.0} us)");
        Console.WriteLine($"  Jitter alone {rawStep,8:0.0} us per physics step (median block), {rawTotal.Bytes / (double)steps:0.###} bytes per steady step");
        return layerTotal.Bytes == 0 && rawTotal.Bytes == 0 ? 0 : 1;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>The first or third quartile of sorted <paramref name="values"/> (the nearest block's value).</summary>
    private static double Quartile(List<double> sorted, int quarter) => sorted[Math.Min(sorted.Count - 1, sorted.Count * quarter / 4)];

    private static bool IsDebugBuild() =>
        new[] { typeof(PhysicsBenchmark).Assembly, typeof(PhysicsWorld).Assembly }
            .Any(a => a.GetCustomAttributes(typeof(DebuggableAttribute), false).OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled));

    /// <summary>
    /// Steps both worlds in blocks until at least <see cref="MinimumWarmUp"/> has passed and two
    /// blocks in a row agree within 3 % on each side (the JIT's later tiers and the sleeping of the
    /// ragdolls have settled); gives up waiting for agreement at <see cref="MaximumWarmUp"/>.
    /// </summary>
    private static (int Steps, TimeSpan Time) WarmUp(LayerWorld layer, RawWorld raw)
    {
        long start = Stopwatch.GetTimestamp();
        int steps = 0;
        Figures lastLayer = default, lastRaw = default;
        while (true)
        {
            var nextLayer = MeasureLayer(layer, Block);
            var nextRaw = Measure(raw.Step, Block);
            steps += Block;
            var elapsed = Stopwatch.GetElapsedTime(start);
            bool agree = steps > Block && Agree(lastLayer.Time, nextLayer.Time) && Agree(lastRaw.Time, nextRaw.Time);
            if ((elapsed >= MinimumWarmUp && agree) || elapsed >= MaximumWarmUp) return (steps, elapsed);
            (lastLayer, lastRaw) = (nextLayer, nextRaw);
        }
    }

    private static bool Agree(TimeSpan a, TimeSpan b) => Math.Abs(a.TotalMicroseconds - b.TotalMicroseconds) <= 0.03 * Math.Min(a.TotalMicroseconds, b.TotalMicroseconds);

    /// <summary>Time in the physics system (and the pooled respawns), the whole frames' time and the bytes they allocated.</summary>
    private readonly record struct Figures(TimeSpan Time, TimeSpan Frames, long Bytes)
    {
        public static Figures operator +(Figures a, Figures b) => new(a.Time + b.Time, a.Frames + b.Frames, a.Bytes + b.Bytes);
    }

    private static Figures MeasureLayer(LayerWorld layer, int count)
    {
        var physicsBefore = layer.PhysicsTime;
        var frames = Measure(layer.Step, count);
        return frames with { Time = layer.PhysicsTime - physicsBefore };
    }

    private static Figures Measure(Action step, int count)
    {
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) step();
        var time = Stopwatch.GetElapsedTime(start);
        return new Figures(time, time, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }

    /// <summary>Where things stand, shared by both worlds so that they hold the same scene.</summary>
    private static class Layout
    {
        public static Vector3 Ragdoll(int i) => new(-40f + i * 6f, 0f, 40f);

        public static Vector3 Crate(int i) => new(-30f + i % 12 * 5f, 0.5f, -30f + i / 12 * 2.5f);

        public static Vector3 Trigger(int i) => new(-45f + i % 10 * 10f, 1f, -45f + i / 10 * 10f);

        public static Vector3 Bullet(int i) => new(-FieldHalf + i * 1.6f, 1f, -20f + i * 0.7f);

        public static Vector3 AgentStart(int i) => new(-35f + i % 10 * 7f, 0f, -10f + i / 10 * 7f);

        /// <summary>A closed square route of side 5 from the agent's start.</summary>
        public static Vector3 RoutePoint(int agent, int point) =>
            AgentStart(agent) + point switch { 0 => new Vector3(5f, 0f, 0f), 1 => new Vector3(5f, 0f, 5f), 2 => new Vector3(0f, 0f, 5f), _ => Vector3.Zero };

        /// <summary>Where pooled shot number <paramref name="shot"/> leaves its muzzle; it flies along +z through the agents.</summary>
        public static Vector3 Muzzle(int shot) => new(-35f + shot * 7.3f % 63f, 0.9f, -22f);

        /// <summary>A bullet that left the field comes back at the other side: a teleport, not a sweep.</summary>
        public static Vector3 Advance(Vector3 bullet, float seconds)
        {
            bullet.X += BulletSpeed * seconds;
            if (bullet.X > FieldHalf) bullet.X -= 2f * FieldHalf;
            return bullet;
        }
    }

    /// <summary>The stickman limbs: parent index, local position, mass, capsule (or head sphere) and joint.</summary>
    private static readonly Limb[] StickmanLimbs =
    {
        new("Hips", -1, new(0f, 0.95f, 0f), 10f, CapsuleAxis.X, 0.34f, 0.1f, Vector3.Zero, JointKind.None),
        new("Chest", 0, Vector3.Zero, 12f, CapsuleAxis.Y, 0.55f, 0.12f, new(0f, 0.275f, 0f), JointKind.Ball, WorldAxes.Up, 30f, 20f),
        new("Head", 1, new(0f, 0.55f, 0f), 4f, CapsuleAxis.Y, 0f, 0.16f, new(0f, 0.2f, 0f), JointKind.Ball, WorldAxes.Up, 40f, 40f),
        new("UpperArmL", 1, new(-0.2f, 0.55f, 0f), 2.5f, CapsuleAxis.Y, 0.32f, 0.05f, new(0f, -0.16f, 0f), JointKind.Ball, -WorldAxes.Up, 80f, 30f),
        new("LowerArmL", 3, new(0f, -0.32f, 0f), 2f, CapsuleAxis.Y, 0.3f, 0.045f, new(0f, -0.15f, 0f), JointKind.Hinge, WorldAxes.Right, 0f, 130f),
        new("UpperArmR", 1, new(0.2f, 0.55f, 0f), 2.5f, CapsuleAxis.Y, 0.32f, 0.05f, new(0f, -0.16f, 0f), JointKind.Ball, -WorldAxes.Up, 80f, 30f),
        new("LowerArmR", 5, new(0f, -0.32f, 0f), 2f, CapsuleAxis.Y, 0.3f, 0.045f, new(0f, -0.15f, 0f), JointKind.Hinge, WorldAxes.Right, 0f, 130f),
        new("UpperLegL", 0, new(-0.12f, 0f, 0f), 8f, CapsuleAxis.Y, 0.47f, 0.07f, new(0f, -0.235f, 0f), JointKind.Ball, -WorldAxes.Up, 60f, 20f),
        new("LowerLegL", 7, new(0f, -0.47f, 0f), 5f, CapsuleAxis.Y, 0.47f, 0.06f, new(0f, -0.235f, 0f), JointKind.Hinge, WorldAxes.Right, -130f, 0f),
        new("UpperLegR", 0, new(0.12f, 0f, 0f), 8f, CapsuleAxis.Y, 0.47f, 0.07f, new(0f, -0.235f, 0f), JointKind.Ball, -WorldAxes.Up, 60f, 20f),
        new("LowerLegR", 9, new(0f, -0.47f, 0f), 5f, CapsuleAxis.Y, 0.47f, 0.06f, new(0f, -0.235f, 0f), JointKind.Hinge, WorldAxes.Right, -130f, 0f),
    };

    private enum JointKind
    {
        None,
        Ball,
        Hinge,
    }

    /// <summary>One limb; a height of 0 is the head's sphere. For a hinge the limits are its min and max angle.</summary>
    private sealed record Limb(string Name, int Parent, Vector3 Local, float Mass, CapsuleAxis Axis, float Height, float Radius, Vector3 Center,
        JointKind Joint, Vector3 JointAxis = default, float LimitA = 0f, float LimitB = 0f)
    {
        /// <summary>The limb's origin in the stickman's frame (the layout has no turned limbs).</summary>
        public Vector3 ModelPosition => Parent < 0 ? Local : StickmanLimbs[Parent].ModelPosition + Local;
    }

    /// <summary>The scene built from components, stepped through the engine one physics step per frame.</summary>
    private sealed class LayerWorld : IDisposable
    {
        private readonly Engine _engine = BenchEngines.Create();
        private readonly StepClock _clock = new();
        private readonly PhysicsWorld _physics;
        private readonly List<Rigidbody> _bodies = new();
        private readonly Gun _gun;

        public LayerWorld()
        {
            _physics = _engine.GetSystem<PhysicsWorld>()!;
            _engine.AddSystem(_clock.Stopper);
            using (_engine.BeginCreation())
            {
                Build();
                // Created after the scene, so its physics-step hook is the last but one before the systems' physics phase...
                _engine.CreateObject("Clock").AddComponent<ClockStart>().Clock = _clock;
                // ...and the gun's the last: its despawns and spawns are timed with the physics they cause.
                _gun = _engine.CreateObject("Gun").AddComponent<Gun>();
                _gun.Template = PooledBulletTemplate();
            }
        }

        public void Dispose() => _engine.Dispose();

        /// <summary>Time spent in the physics system alone, over every step so far.</summary>
        public TimeSpan PhysicsTime => _clock.Elapsed;

        /// <summary>One frame of exactly one physics step.</summary>
        public void Step() => _engine.Step(StepSeconds);

        public string Describe() =>
            $"{_bodies.Count} bodies ({_bodies.Count(b => b.IsSleeping)} asleep), {_physics.Colliders.Count} colliders, " +
            $"{_physics.TriggerContactCount} trigger contacts open, {ContactCounter.Heard} enter and leave hooks called on the fixed triggers, " +
            $"{_gun.Shots} pooled shots ({_engine.Pool.FreeCount(_gun.Template!)} copies free)";

        private GameObject PooledBulletTemplate()
        {
            var template = _engine.CreateTemplate("PooledBullet");
            template.Tag = "Bullet";
            var sphere = template.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            sphere.IsTrigger = true;
            template.AddComponent<PooledFlight>();
            return template;
        }

        private void Build()
        {
            var ground = _engine.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            var surface = _engine.CreateObject("Walkable");
            surface.AddComponent<NavSurface>().Size = new Vector3(120f, 1f, 120f);
            for (int r = 0; r < Ragdolls; r++) BuildRagdoll(Layout.Ragdoll(r));
            for (int c = 0; c < Crates; c++)
            {
                var crate = _engine.CreateObject("Crate" + c);
                crate.Transform.Position = Layout.Crate(c);
                crate.AddComponent<BoxCollider>();
                _bodies.Add(crate.AddComponent<Rigidbody>());
            }
            for (int t = 0; t < Triggers; t++)
            {
                var trigger = _engine.CreateObject("Trigger" + t);
                trigger.Transform.Position = Layout.Trigger(t);
                var box = trigger.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 2f, 1f);
                box.IsTrigger = true;
                trigger.AddComponent<ContactCounter>();
            }
            for (int b = 0; b < Bullets; b++)
            {
                var bullet = _engine.CreateObject("Bullet" + b);
                bullet.Tag = "Bullet";
                bullet.Transform.Position = Layout.Bullet(b);
                var sphere = bullet.AddComponent<SphereCollider>();
                sphere.Radius = 0.05f;
                sphere.IsTrigger = true;
                bullet.AddComponent<BulletFlight>();
            }
            for (int a = 0; a < Agents; a++)
            {
                var enemy = _engine.CreateObject("Agent" + a);
                enemy.Transform.Position = Layout.AgentStart(a);
                var capsule = enemy.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0f, 0.9f, 0f);
                capsule.Radius = 0.4f;
                capsule.Height = 1.8f;
                var body = enemy.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                _bodies.Add(body);
                enemy.AddComponent<NavAgent>();
                enemy.AddComponent<Patrol>().Index = a;
            }
        }

        private void BuildRagdoll(Vector3 feet)
        {
            var root = _engine.CreateObject("Stickman");
            root.Transform.Position = feet;
            var limbs = new GameObject[StickmanLimbs.Length];
            for (int i = 0; i < StickmanLimbs.Length; i++)
            {
                var limb = StickmanLimbs[i];
                var parent = limb.Parent < 0 ? root.Transform : limbs[limb.Parent].Transform;
                var gameObject = _engine.CreateObject(limb.Name, parent);
                gameObject.Transform.LocalPosition = limb.Local;
                if (limb.Height == 0f)
                {
                    var sphere = gameObject.AddComponent<SphereCollider>();
                    sphere.Radius = limb.Radius;
                    sphere.Center = limb.Center;
                }
                else
                {
                    var capsule = gameObject.AddComponent<CapsuleCollider>();
                    capsule.Direction = limb.Axis;
                    capsule.Height = limb.Height;
                    capsule.Radius = limb.Radius;
                    capsule.Center = limb.Center;
                }
                var body = gameObject.AddComponent<Rigidbody>();
                body.Mass = limb.Mass;
                _bodies.Add(body);
                limbs[i] = gameObject;
                if (limb.Joint == JointKind.Ball)
                {
                    var ball = gameObject.AddComponent<BallJoint>();
                    ball.Axis = limb.JointAxis;
                    ball.SwingLimit = limb.LimitA;
                    ball.TwistLimit = limb.LimitB;
                    ball.ConnectedBody = limbs[limb.Parent].GetComponent<Rigidbody>();
                }
                else if (limb.Joint == JointKind.Hinge)
                {
                    var hinge = gameObject.AddComponent<SquadTrail.Platform.HingeJoint>();
                    hinge.MinAngle = limb.LimitA;
                    hinge.MaxAngle = limb.LimitB;
                    hinge.ConnectedBody = limbs[limb.Parent].GetComponent<Rigidbody>();
                }
            }
            limbs[0].GetComponent<Rigidbody>()!.Velocity = new Vector3(2f, 3f, 0f);
        }
    }

    /// <summary>The same scene in Jitter2 alone, with the work the game needs from the layer done by hand, by the layer's method.</summary>
    private sealed class RawWorld : IDisposable
    {
        private const float MaxSweepDistance = 25f;

        private readonly World _world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 2 };
        private readonly List<RigidBody> _bodies = new();
        private readonly RigidBody[] _agents = new RigidBody[Agents];
        private readonly int[] _agentPoint = new int[Agents];
        private readonly float[] _agentHeading = new float[Agents];
        private readonly RigidBody[] _bullets = new RigidBody[Bullets + PooledBullets];
        private readonly RigidBodyShape[] _pooledShapes = new RigidBodyShape[PooledBullets];
        private readonly List<RigidBody> _movers = new();
        private readonly List<IDynamicTreeProxy> _candidates = new();
        private List<Pair> _pairs = new();
        private List<Pair> _found = new();
        private HashSet<(ulong, ulong)> _pairKeys = new(PairKeyComparer.Instance);
        private HashSet<(ulong, ulong)> _foundKeys = new(PairKeyComparer.Instance);
        private int _step;
        private int _next;
        private int _shots;
        private long _changes;

        public void Dispose() => _world.Dispose();

        public RawWorld()
        {
            // As the layer does: pairs are decided once, in the tree, so refused ones never reach the narrow phase.
            _world.DynamicTree.Filter = AcceptsPair;
            Add(new BoxShape(200f, 1f, 200f), new Vector3(0f, -0.5f, 0f), MotionType.Static, BodyInfo.Solid());
            for (int r = 0; r < Ragdolls; r++) BuildRagdoll(Layout.Ragdoll(r), r);
            for (int c = 0; c < Crates; c++) _bodies.Add(Dynamic(new BoxShape(1f), Layout.Crate(c), 1f, BodyInfo.Solid()));
            for (int t = 0; t < Triggers; t++) Add(new BoxShape(1f, 2f, 1f), Layout.Trigger(t), MotionType.Static, BodyInfo.Trigger());
            for (int b = 0; b < Bullets; b++) _bullets[b] = Add(new SphereShape(0.05f), Layout.Bullet(b), MotionType.Static, BodyInfo.Trigger());
            for (int p = 0; p < PooledBullets; p++)
            {
                // A pooled bullet keeps its body and shape; out of use the shape is off the body.
                var body = _world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                body.Tag = BodyInfo.Trigger();
                _bullets[Bullets + p] = body;
                _pooledShapes[p] = new SphereShape(0.05f);
            }
            for (int a = 0; a < Agents; a++)
            {
                _agents[a] = Add(new CapsuleShape(0.4f, 1f), Layout.AgentStart(a) + new Vector3(0f, 0.9f, 0f), MotionType.Kinematic, BodyInfo.Solid());
                _agents[a].AffectedByGravity = false;
                _bodies.Add(_agents[a]);
            }
        }

        public string Describe() =>
            $"{_bodies.Count} bodies ({_bodies.Count(b => !b.IsActive)} asleep), {_pairs.Count} trigger contacts open, " +
            $"{_changes} pair changes found (every pair, bullets with agents too), {_shots} pooled shots";

        public void Step()
        {
            _step++;
            _movers.Clear();
            // Like a component entering the simulation, every body counts as moved in the first step.
            if (_step == 1)
            {
                foreach (var body in _world.RigidBodies)
                {
                    if (body.Tag is BodyInfo) Moved(body); // not Jitter's null body
                }
            }
            Respawn();
            for (int a = 0; a < Agents; a++) WalkAgent(a);
            for (int b = 0; b < _bullets.Length; b++)
            {
                var bullet = _bullets[b];
                if (bullet.Shapes.Count == 0) continue;
                var info = (BodyInfo)bullet.Tag!;
                if (info.MovedStep == _step) continue; // shot this step
                info.From = bullet.Position;
                bullet.Position = b < Bullets ? Layout.Advance(bullet.Position, StepSeconds) : bullet.Position + new JVector(0f, 0f, BulletSpeed * StepSeconds);
                Moved(bullet);
            }
            _world.Step(StepSeconds, false);
            foreach (var body in _bodies)
            {
                if (body.MotionType == MotionType.Dynamic && body.IsActive) Moved(body);
            }
            FindTriggerContacts();
        }

        private void Moved(RigidBody body)
        {
            var info = (BodyInfo)body.Tag!;
            if (info.MovedStep == _step) return;
            info.MovedStep = _step;
            _movers.Add(body);
        }

        /// <summary>The oldest pooled bullets go back (their contacts end) and are shot again from a muzzle.</summary>
        private void Respawn()
        {
            for (int i = 0; i < RespawnsPerStep; i++)
            {
                var body = _bullets[Bullets + _next];
                var shape = _pooledShapes[_next];
                if (body.Shapes.Count > 0)
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    Purge(shape);
                }
                body.Position = Layout.Muzzle(_shots++);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                ((BodyInfo)body.Tag!).From = body.Position;
                Moved(body);
                _next = (_next + 1) % PooledBullets;
            }
        }

        /// <summary>
        /// Walks an agent along its square route at the agents' default speed, turning it to face where it
        /// goes at their default angular speed (as the game's agents do), and places its body.
        /// </summary>
        private void WalkAgent(int a)
        {
            var body = _agents[a];
            var target = Layout.RoutePoint(a, _agentPoint[a]) + new Vector3(0f, 0.9f, 0f);
            var position = (Vector3)body.Position;
            var toTarget = target - position;
            float distance = toTarget.Length();
            const float travel = 3.5f * StepSeconds;
            const float maxTurn = 120f * MathF.PI / 180f * StepSeconds;
            float difference = MathF.IEEERemainder(MathF.Atan2(toTarget.X, toTarget.Z) - _agentHeading[a], 2f * MathF.PI);
            float turn = Math.Clamp(difference, -maxTurn, maxTurn);
            if (distance > travel && turn != 0f)
            {
                // As the layer does: the new orientation goes into the body's data and the position's
                // setter below updates the broad phase once for both.
                _agentHeading[a] += turn;
                body.Data.Orientation = Quaternion.CreateFromAxisAngle(WorldAxes.Up, _agentHeading[a]);
            }
            if (distance <= travel)
            {
                _agentPoint[a] = (_agentPoint[a] + 1) % 4;
                body.Position = target;
            }
            else body.Position = position + toTarget / distance * travel;
            body.SetActivationState(true);
            Moved(body);
        }

        private void Purge(RigidBodyShape shape)
        {
            for (int i = _pairs.Count - 1; i >= 0; i--)
            {
                var pair = _pairs[i];
                if (pair.A != shape && pair.B != shape) continue;
                _pairKeys.Remove(pair.Key);
                _pairs.RemoveAt(i);
                _changes++;
            }
        }

        /// <summary>Contacts of two still bodies carry over; every body that moved queries the tree with its shapes.</summary>
        private void FindTriggerContacts()
        {
            _found.Clear();
            _foundKeys.Clear();
            foreach (var pair in _pairs)
            {
                if (Info(pair.A).MovedStep == _step || Info(pair.B).MovedStep == _step) continue;
                _found.Add(pair);
                _foundKeys.Add(pair.Key);
            }
            foreach (var body in _movers)
            {
                foreach (var shape in body.Shapes) Search(shape);
            }
            foreach (var pair in _found)
            {
                if (!_pairKeys.Contains(pair.Key)) _changes++;
            }
            foreach (var pair in _pairs)
            {
                if (!_foundKeys.Contains(pair.Key)) _changes++;
            }
            (_pairs, _found) = (_found, _pairs);
            (_pairKeys, _foundKeys) = (_foundKeys, _pairKeys);
        }

        private void Search(RigidBodyShape shape)
        {
            var body = shape.RigidBody;
            var info = Info(shape);
            var box = shape.WorldBoundingBox;
            var travel = JVector.Zero;
            if (body.MotionType == MotionType.Static)
            {
                travel = body.Position - info.From;
                if (travel.Length() > MaxSweepDistance) travel = JVector.Zero;
                var start = box;
                start.Min -= travel;
                start.Max -= travel;
                JBoundingBox.CreateMerged(start, box, out box);
            }
            _candidates.Clear();
            var sink = new Sink(_candidates);
            _world.DynamicTree.Query(ref sink, box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == body) continue;
                if (!info.IsTrigger && !Info(other).IsTrigger) continue;
                var key = shape.ShapeId < other.ShapeId ? (shape.ShapeId, other.ShapeId) : (other.ShapeId, shape.ShapeId);
                if (_foundKeys.Contains(key) || !Touches(shape, other, travel)) continue;
                _found.Add(new Pair(shape, other, key));
                _foundKeys.Add(key);
            }
        }

        private static BodyInfo Info(RigidBodyShape shape) => (BodyInfo)shape.RigidBody.Tag!;

        private static bool Touches(RigidBodyShape a, RigidBodyShape b, JVector travel)
        {
            var bodyA = a.RigidBody;
            var bodyB = b.RigidBody;
            if (NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position)) return true;
            if (travel == JVector.Zero) return false;
            var still = JVector.Zero;
            return NarrowPhase.Sweep(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position - travel, bodyB.Position, travel, still,
                out _, out _, out _, out float lambda) && lambda <= 1f;
        }

        private void BuildRagdoll(Vector3 feet, int group)
        {
            var limbs = new RigidBody[StickmanLimbs.Length];
            for (int i = 0; i < StickmanLimbs.Length; i++)
            {
                var limb = StickmanLimbs[i];
                var origin = feet + limb.ModelPosition;
                RigidBodyShape shape = limb.Height == 0f
                    ? new SphereShape(limb.Radius)
                    : new CapsuleShape(limb.Radius, limb.Height - 2f * limb.Radius);
                if (limb.Axis == CapsuleAxis.X) shape = new TransformedShape(shape, JMatrix.CreateRotationZ(-MathF.PI / 2f));
                var body = Dynamic(shape, origin + limb.Center, limb.Mass, new BodyInfo(false, group));
                limbs[i] = body;
                _bodies.Add(body);
                if (limb.Joint == JointKind.Ball)
                {
                    var socket = _world.CreateConstraint<BallSocket>(limbs[limb.Parent], body);
                    socket.Initialize(origin);
                    _world.CreateConstraint<ConeLimit>(limbs[limb.Parent], body).Initialize(limb.JointAxis, AngularLimit.FromDegree(0f, limb.LimitA));
                    _world.CreateConstraint<TwistAngle>(limbs[limb.Parent], body).Initialize(limb.JointAxis, limb.JointAxis, AngularLimit.FromDegree(-limb.LimitB, limb.LimitB));
                }
                else if (limb.Joint == JointKind.Hinge)
                {
                    _ = new Jitter2.Dynamics.Constraints.HingeJoint(_world, limbs[limb.Parent], body, origin, limb.JointAxis,
                        AngularLimit.FromDegree(limb.LimitA, limb.LimitB), JointDrive.None);
                }
            }
            limbs[0].Velocity = new Vector3(2f, 3f, 0f);
        }

        private RigidBody Dynamic(RigidBodyShape shape, Vector3 position, float mass, BodyInfo info)
        {
            var body = Add(shape, position, MotionType.Dynamic, info);
            body.SetMassInertia(mass);
            body.EnableCcd = true;
            body.Damping = (0f, 1f - MathF.Exp(-0.05f * StepSeconds));
            return body;
        }

        private RigidBody Add(RigidBodyShape shape, Vector3 position, MotionType motion, BodyInfo info)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(shape);
            body.Position = position;
            body.MotionType = motion;
            body.Tag = info;
            return body;
        }

        /// <summary>What the filters and the contact search need to know of a body; the step in which it last moved.</summary>
        private sealed class BodyInfo(bool isTrigger, int group)
        {
            public bool IsTrigger { get; } = isTrigger;

            public int Group { get; } = group;

            public int MovedStep { get; set; } = -1;

            /// <summary>A bullet's position before this step's move, the start of the segment it swept.</summary>
            public JVector From { get; set; }

            public static BodyInfo Trigger() => new(true, -1);

            public static BodyInfo Solid() => new(false, -1);
        }

        private readonly record struct Pair(RigidBodyShape A, RigidBodyShape B, (ulong, ulong) Key);

        /// <summary>The layer's fixed mix of the two ids (the tuple's own hash is seeded per process, so its cost varies by run).</summary>
        private sealed class PairKeyComparer : IEqualityComparer<(ulong, ulong)>
        {
            public static readonly PairKeyComparer Instance = new();

            public bool Equals((ulong, ulong) x, (ulong, ulong) y) => x == y;

            public int GetHashCode((ulong, ulong) key)
            {
                ulong mixed = unchecked((key.Item1 * 0x9E3779B97F4A7C15UL) ^ key.Item2);
                return (int)(mixed ^ (mixed >> 32));
            }
        }

        /// <summary>Not two shapes of one body; triggers make no contacts, and the limbs of one ragdoll do not collide.</summary>
        private static bool AcceptsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
            if (proxyA is not RigidBodyShape { RigidBody.Tag: BodyInfo a } || proxyB is not RigidBodyShape { RigidBody.Tag: BodyInfo b }) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return a.Group < 0 || a.Group != b.Group;
        }

        private readonly struct Sink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
        {
            public void Add(in IDynamicTreeProxy item) => items.Add(item);
        }
    }

    /// <summary>
    /// Times only the physics system: <see cref="ClockStart"/>, the last physics-step hook, starts it,
    /// and the stopper, a system added after the game's own, stops it (the systems between the physics
    /// world and it have no physics-step work).
    /// </summary>
    private sealed class StepClock
    {
        private long _start;

        public StepClock() => Stopper = new Marker(() => Elapsed += Stopwatch.GetElapsedTime(_start));

        public IEngineSystem Stopper { get; }

        public TimeSpan Elapsed { get; private set; }

        public void Start() => _start = Stopwatch.GetTimestamp();

        private sealed class Marker(Action onStep) : IEngineSystem
        {
            public void OnPhysicsStep(float step) => onStep();

            public void OnAfterFrame() { }

            public void OnSceneUnloaded() { }
        }
    }

    private sealed class ClockStart : Behaviour
    {
        public StepClock? Clock;

        protected override void OnPhysicsStep() => Clock!.Start();
    }

    private sealed class BulletFlight : Behaviour
    {
        protected override void OnFrame() => Transform.Position = Layout.Advance(Transform.Position, Time.DeltaTime);
    }

    /// <summary>Keeps <see cref="PooledBullets"/> pooled bullets in flight: each step the oldest few go back to the pool and are shot again.</summary>
    private sealed class Gun : Behaviour
    {
        public GameObject? Template;
        private readonly GameObject?[] _live = new GameObject?[PooledBullets];
        private int _next;

        public int Shots { get; private set; }

        protected override void OnPhysicsStep()
        {
            var pool = Engine.Pool;
            for (int i = 0; i < RespawnsPerStep; i++)
            {
                if (_live[_next] is { } old) pool.Despawn(old);
                _live[_next] = pool.Spawn(Template!, Layout.Muzzle(Shots++), Quaternion.Identity);
                _next = (_next + 1) % PooledBullets;
            }
        }
    }

    private sealed class PooledFlight : Behaviour
    {
        protected override void OnFrame() => Transform.Position += new Vector3(0f, 0f, BulletSpeed * Time.DeltaTime);
    }

    private sealed class Patrol : Behaviour
    {
        public int Index;
        private int _point;

        protected override void OnFirstEnable() => GetComponent<NavAgent>()!.SetDestination(Layout.RoutePoint(Index, _point));

        protected override void OnFrame()
        {
            var agent = GetComponent<NavAgent>()!;
            if (agent.HasPath) return;
            _point = (_point + 1) % 4;
            agent.SetDestination(Layout.RoutePoint(Index, _point));
        }
    }

    /// <summary>A trigger's behaviour that hears its contacts, so the hooks are really called.</summary>
    private sealed class ContactCounter : Behaviour
    {
        public static long Heard;

        protected override void OnContactEnter(Collider other) => Heard++;

        protected override void OnContactLeave(Collider other) => Heard++;
    }
}
