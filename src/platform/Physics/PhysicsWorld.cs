using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SquadTrail.Platform;

/// <summary>
/// The physics of one engine, on Jitter2, stepped single-threaded and deterministically so that the
/// same inputs give the same run. Each physics step: components added, enabled or resized since the
/// last step enter the simulation; dynamic bodies moved by code jump to their transforms; Jitter
/// steps; dynamic bodies write their poses to their transforms (parents first); kinematic and static
/// bodies and every trigger take the pose of their transforms; then trigger hooks and collision
/// hooks are called. Jitter therefore sees a kinematic body where its transform was at the end of the
/// previous step. An inert body (kinematic, without shapes, tied by no joint to a dynamic body: an
/// animated character's ragdoll limbs) is not moved at all, since nothing can meet or feel it; it is
/// placed at its transform once that changes, before anything sees it.
///
/// Contacts: a trigger contact exists while two colliders overlap, at least one is a trigger and
/// their objects' layers touch (<see cref="PhysicsLayers"/>; layers are read at every step, so a
/// layer change counts at the next one); solid bodies collide only on layers that touch too;
/// both objects hear the enter and the leave (and the objects of the rigid bodies they belong to);
/// colliders of one object or of one rigid body never touch each other.
/// Disabling a collider, or deactivating or destroying its object, ends its contacts at once; the
/// other side hears the leave at the next physics step, and the collider enters afresh when it comes
/// back. Solid bodies call the collision hook when a contact between them begins. Bodies of one
/// hierarchy (a character and its ragdoll limbs) never collide with each other.
///
/// Rays meet solid colliders only: trigger volumes (a search sphere, a pick-up zone) never hide
/// what is behind them, and a collider that contains the ray's origin is not hit.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly SimulationBodies _bodies = new();
    private readonly List<ShapeCollider> _colliders = new();
    private readonly List<Component> _queue = new();
    private readonly List<Joint> _joints = new();
    private readonly List<PhysicsBody> _movers = new();
    private readonly List<ShapeCollider> _scratch = new();
    private readonly List<Arbiter> _arbiters = new();
    private readonly HashSet<PhysicsBody> _feltByDynamic = new();
    private readonly TriggerContacts _triggers;
    private readonly CollisionEvents _collisions = new();
    private readonly PairFilter _pairFilter;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _acceptsPair;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayInsideFilter;
    private World _world;
    /// <summary>How often the Jitter world was emptied; bodies made before are no longer in it.</summary>
    private int _era;
    private LayerMask _rayMask;
    private bool _depthOrderStale;
    private bool _inertiaStale;
    private bool _stepping;
    private int _step;
    private long _lastContactId;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>The physics of <paramref name="engine"/>, filtering contacts by the engine's layers; add it to the engine as a system.</summary>
    public PhysicsWorld(Engine engine)
    {
        _triggers = new TriggerContacts(engine.Layers);
        _pairFilter = new PairFilter(engine.Layers);
        _acceptsPair = _pairFilter.Accepts;
        _rayFilter = AcceptsRay;
        _rayInsideFilter = static result => result.Lambda > 0f;
        _world = CreateJitterWorld();
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value;
        }
    }

    /// <summary>Length of the last physics step in seconds (drag is worked out per step).</summary>
    public float StepLength { get; private set; } = 0.02f;

    /// <summary>Colliders in the simulation, for debug drawing.</summary>
    public IReadOnlyList<ShapeCollider> Colliders => _colliders;

    /// <summary>Joints the world keeps (in the simulation or waiting for their bodies).</summary>
    internal int JointCount => _joints.Count;

    /// <summary>Number of trigger contacts now open.</summary>
    public int TriggerContactCount => _triggers.Count;

    /// <summary>The Jitter world, for joints and for measurements.</summary>
    internal World Jitter => _world;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/>, against solid colliders whose object's layer is in
    /// <paramref name="mask"/>. A distance of 0 or less never hits. Rays see the poses of the last
    /// physics step, and colliders created since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || !(direction.LengthSquared() > 1e-12f)) return false;
        Flush();
        var unit = Vector3.Normalize(direction);
        _rayMask = mask;
        if (!_world.DynamicTree.RayCast(origin, unit, maxDistance, _rayFilter, _rayInsideFilter, out var proxy, out var normal, out float distance)) return false;
        hit = new RaycastHit(ColliderShape.Of(proxy)!.Collider, origin + unit * distance, normal, distance);
        return true;
    }

    /// <summary>Whether two colliders are in a trigger contact now.</summary>
    public bool AreTouching(ShapeCollider a, ShapeCollider b) => _triggers.Touching(a, b);

    public void OnPhysicsStep(float step)
    {
        if (step != StepLength)
        {
            StepLength = step;
            foreach (var body in _bodies.Stepped) body.ApplyDrag();
            foreach (var body in _bodies.Inert) body.ApplyDrag();
        }
        _step++;
        _stepping = true;
        Flush();
        RefreshInertia();
        SortByDepth();
        FollowMovedDynamicBodies();
        _world.Step(step, false);
        // Dynamic bodies first, so that what follows a transform below one (a trigger on a
        // character) is placed where the character is now.
        var stepped = _bodies.Stepped;
        foreach (var body in stepped)
        {
            if (body.IsDynamic) WriteBack(body);
        }
        foreach (var body in stepped)
        {
            if (!body.IsDynamic) Follow(body);
        }
        Flush();
        _movers.Clear();
        foreach (var body in stepped)
        {
            if (body.MovedStep == _step) _movers.Add(body);
        }
        _triggers.Update(_world.DynamicTree, _movers, _step);
        _stepping = false;
        _triggers.Deliver();
        _collisions.Deliver();
    }

    public void OnAfterFrame() { }

    /// <summary>
    /// The scene's objects are gone: the Jitter world is emptied, keeping the storage it grew (a new
    /// world for every scene allocated large arrays each time, and those made the runtime collect
    /// everything every few levels); survivors enter it anew.
    /// </summary>
    public void OnSceneUnloaded()
    {
        foreach (var collider in _colliders)
        {
            collider.Shape = null;
            collider.SpareShape = null;
            collider.OwnBody = null;
            collider.SimulationIndex = -1;
            Queue(collider);
        }
        QueueAnew(_bodies.Stepped);
        QueueAnew(_bodies.Inert);
        // Only the joints of survivors enter the new world; the scene's are gone with their objects.
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var joint = _joints[i];
            Unbuild(joint);
            if (joint.GameObject.IsDestroyed) _joints.RemoveAt(i);
            else Queue(joint);
        }
        _colliders.Clear();
        _bodies.Clear();
        _triggers.Clear();
        _collisions.Clear();
        _world.Clear();
        _era++;
    }

    /// <summary>The rigid bodies of a world being emptied enter the next one afresh.</summary>
    private void QueueAnew(List<PhysicsBody> bodies)
    {
        foreach (var body in bodies)
        {
            if (body.Component is not { } rigidbody) continue;
            rigidbody.Body = null;
            rigidbody.SpareBody = null;
            Queue(rigidbody);
        }
    }

    /// <summary>Frees the Jitter world's unmanaged memory; the engine calls it when it is disposed.</summary>
    public void Dispose() => _world.Dispose();

    internal void Queue(Component component)
    {
        switch (component)
        {
            case ShapeCollider collider:
                if (collider.ContactId == 0) collider.ContactId = ++_lastContactId;
                if (collider.QueuedForSync) return;
                collider.QueuedForSync = true;
                break;
            case Rigidbody rigidbody:
                if (rigidbody.QueuedForSync) return;
                rigidbody.QueuedForSync = true;
                break;
            case Joint joint:
                if (joint.QueuedForSync) return;
                joint.QueuedForSync = true;
                break;
        }
        _queue.Add(component);
    }

    /// <summary>A component's object or flag changed: leave the simulation at once, or enter it at the next step.</summary>
    internal void Refresh(ShapeCollider collider)
    {
        if (collider.Shape is not null && !collider.WantsSimulation) RemoveCollider(collider, endContacts: true);
        else Queue(collider);
    }

    internal void Refresh(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null && !rigidbody.WantsSimulation) RemoveBody(rigidbody);
        else Queue(rigidbody);
    }

    internal void Refresh(Joint joint)
    {
        if (joint.WantsSimulation) Queue(joint);
        else
        {
            Unbuild(joint);
            _joints.Remove(joint);
        }
    }

    /// <summary>
    /// A collider's object changed layer. Jitter keeps a pair of shapes it has already found, so the
    /// shape leaves and enters again at the next step: its solid pairs pass the layer filter afresh,
    /// and its trigger contacts are looked at again as if it had moved (kept, ended or opened).
    /// </summary>
    internal void LayerChanged(ShapeCollider collider)
    {
        if (collider.Shape is null) return;
        RemoveCollider(collider, endContacts: false);
        Queue(collider);
    }

    /// <summary>
    /// A collider turned trigger or solid. It keeps its body; Jitter's tree decides a pair once, when
    /// their boxes first overlap, so every pair is decided again (a rare, whole rebuild), the body's
    /// Jitter contacts are dropped (Jitter finds the ones that still hold at the next step), and its
    /// trigger contacts are looked at again as if it had moved.
    /// </summary>
    internal void TriggerChanged(ShapeCollider collider)
    {
        if (collider.Shape is not { } shape) return;
        _world.DynamicTree.Filter = _acceptsPair;
        var jitter = shape.Body.Jitter;
        _arbiters.Clear();
        foreach (var arbiter in jitter.Contacts) _arbiters.Add(arbiter);
        foreach (var arbiter in _arbiters)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            _world.Remove(arbiter);
        }
        _arbiters.Clear();
        shape.Body.MovedStep = ContactStep;
    }

    /// <summary>A joint's settings changed: it is built again from the bodies' poses at the next step.</summary>
    internal void Rebuild(Joint joint)
    {
        Unbuild(joint);
        Queue(joint);
    }

    /// <summary>
    /// Adds to the simulation now what was queued since the last step, as the next step would first
    /// do: a host calls it where it has time to spare (a start before its window shows), so that a
    /// freshly loaded level's first step does not also add all of its bodies.
    /// </summary>
    public void AddQueued() => Flush();

    /// <summary>Brings the simulation up to date with the components queued since the last call.</summary>
    internal void Flush()
    {
        if (_queue.Count == 0) return;
        for (int i = 0; i < _queue.Count; i++)
        {
            switch (_queue[i])
            {
                case Rigidbody { Body: not null, WantsSimulation: false } rigidbody:
                    RemoveBody(rigidbody);
                    break;
                case Rigidbody { Body: null } rigidbody when rigidbody.GameObject.IsDestroyed:
                    Discard(rigidbody);
                    break;
                case ShapeCollider { Shape: not null } collider when !collider.WantsSimulation || collider.NeedsRebuild:
                    RemoveCollider(collider, endContacts: !collider.WantsSimulation);
                    break;
                case ShapeCollider { Shape: null } collider when collider.GameObject.IsDestroyed:
                    Discard(collider);
                    break;
                // A joint's object hears its detach before it is marked destroyed, so it was queued
                // as if it stayed; here it is known gone (kept, it held its whole ragdoll alive).
                case Joint { WantsSimulation: false } joint when _joints.Contains(joint):
                    Unbuild(joint);
                    _joints.Remove(joint);
                    break;
            }
        }
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i] is Rigidbody { Body: null, WantsSimulation: true } rigidbody) AddBody(rigidbody);
        }
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i] is ShapeCollider { Shape: null, WantsSimulation: true } collider) AddCollider(collider);
        }
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i] is Joint { WantsSimulation: true } joint && !_joints.Contains(joint)) _joints.Add(joint);
        }
        // Joints wait until both of their bodies are in; bodies only arrive through the queue.
        foreach (var joint in _joints)
        {
            if (!joint.InSimulation && joint.TryBuild(_world)) _inertiaStale = true;
        }
        foreach (var component in _queue)
        {
            switch (component)
            {
                case ShapeCollider collider: collider.QueuedForSync = false; break;
                case Rigidbody rigidbody: rigidbody.QueuedForSync = false; break;
                case Joint joint: joint.QueuedForSync = false; break;
            }
        }
        _queue.Clear();
    }

    /// <summary>
    /// The step whose contact search sees what enters now: this one inside a step, the next one when a
    /// ray brings the simulation up to date between steps (so a still newcomer is still searched).
    /// </summary>
    private int ContactStep => _stepping ? _step : _step + 1;

    private World CreateJitterWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            Gravity = _gravity,
        };
        world.DynamicTree.Filter = _acceptsPair;
        return world;
    }

    private void AddBody(Rigidbody rigidbody)
    {
        var pose = WorldPose.Of(rigidbody.Transform);
        _scratch.Clear();
        rigidbody.GameObject.GetComponentsInChildren(_scratch);
        var body = rigidbody.SpareBody is { } spare && IsHome(spare) ? spare : NewBody(rigidbody.GameObject, rigidbody);
        rigidbody.SpareBody = null;
        body.Enter(CenterOfMass(rigidbody, pose));
        body.Sync(pose);
        body.SetPose(pose);
        body.PreviousPosition = body.Jitter.Position;
        rigidbody.Body = body;
        body.ApplySettings();
        body.ApplyMass();
        AddToBodies(body);
        // Colliders below that were on another body (or alone) now belong to this one.
        foreach (var collider in _scratch)
        {
            if (collider.Shape is { } shape && shape.Rigidbody != NearestRigidbody(collider))
            {
                RemoveCollider(collider, endContacts: false);
                Queue(collider);
            }
        }
    }

    private void RemoveBody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
        {
            var collider = body.Shapes[i].Collider;
            bool stays = collider.WantsSimulation;
            RemoveCollider(collider, endContacts: !stays);
            if (stays) Queue(collider);
        }
        foreach (var joint in _joints)
        {
            if (joint.Uses(body)) Unbuild(joint);
        }
        RemoveFromBodies(body);
        rigidbody.Body = null;
        body.Park();
        rigidbody.SpareBody = body;
        if (rigidbody.GameObject.IsDestroyed) Discard(rigidbody);
    }

    /// <summary>Whether a kept body is still in the Jitter world (made in it, and since its last emptying).</summary>
    private bool IsHome(PhysicsBody body) => body.Home == _world && body.Era == _era;

    private PhysicsBody NewBody(GameObject owner, Rigidbody? rigidbody)
    {
        var body = new PhysicsBody(this, _world, _era, owner, rigidbody);
        if (rigidbody is not null) body.Jitter.BeginCollide += _collisions.OnBeginCollide;
        return body;
    }

    /// <summary>A destroyed rigid body's kept Jitter body leaves its world (unless that world is already gone).</summary>
    private void Discard(Rigidbody rigidbody)
    {
        if (rigidbody.SpareBody is { } spare && IsHome(spare)) _world.Remove(spare.Jitter);
        rigidbody.SpareBody = null;
    }

    private void Discard(ShapeCollider collider)
    {
        if (collider.OwnBody is { } own && IsHome(own)) _world.Remove(own.Jitter);
        collider.OwnBody = null;
        collider.SpareShape = null;
    }

    private void AddCollider(ShapeCollider collider)
    {
        var rigidbody = NearestRigidbody(collider);
        var pose = WorldPose.Of(collider.Transform);
        PhysicsBody body;
        if (rigidbody?.Body is { } owned && !collider.IsTrigger)
        {
            body = owned;
            PlaceIfInert(body);
        }
        else
        {
            if (collider.OwnBody is not { } kept || !IsHome(kept)) collider.OwnBody = NewBody(collider.GameObject, null);
            body = collider.OwnBody;
            body.Enter(Vector3.Zero);
            body.Sync(pose);
            body.SetPose(pose);
            body.PreviousPosition = body.Jitter.Position;
            body.ApplySettings();
            AddToBodies(body);
        }
        var jitter = body.Jitter;
        var toBody = Quaternion.Inverse(jitter.Orientation);
        var center = pose.TransformPoint(collider.Center);
        var translation = Vector3.Transform(center - (Vector3)jitter.Position, toBody);
        JQuaternion rotation = toBody * pose.Rotation * collider.PrimitiveRotation;
        var owner = rigidbody?.Body is null ? null : rigidbody;
        float reach = center.Length();
        ColliderShape shape;
        if (collider.SpareShape is { } spare && spare.Fits(body, owner, pose.Scale, translation, rotation, reach))
        {
            shape = spare;
            shape.Place(translation, rotation);
        }
        else shape = new ColliderShape(collider, body, owner, pose.Scale, translation, rotation, reach);
        collider.SpareShape = null;
        // Known to the body first: Jitter's tree asks the pair filter about the new shape's overlaps
        // inside AddShape, and a shape the filter cannot place is accepted (a trigger bullet against
        // every crate it met, kept in the tree's pairs until both sides moved apart).
        body.Add(shape);
        jitter.AddShape(shape.Jitter, MassInertiaUpdateMode.Preserve);
        body.ApplyMass();
        body.MovedStep = ContactStep;
        collider.Shape = shape;
        collider.NeedsRebuild = false;
        _colliders.AddSlotted(collider);
    }

    private void RemoveCollider(ShapeCollider collider, bool endContacts)
    {
        var shape = collider.Shape!;
        var body = shape.Body;
        if (endContacts) _triggers.Purge(collider);
        // A trigger's or a lone collider's own body is never inert: the bullets coming and going change nothing.
        if (body.Component is not null) _inertiaStale = true;
        body.Jitter.RemoveShape(shape.Jitter, MassInertiaUpdateMode.Preserve);
        body.Remove(shape);
        if (body.Component is null) RemoveFromBodies(body);
        else
        {
            body.ApplyMass();
            body.Jitter.SetActivationState(true);
        }
        // Swapped with the last: a search of the list cost a pooled bullet a walk over every collider.
        _colliders.RemoveSlotted(collider);
        collider.Shape = null;
        collider.SpareShape = collider.NeedsRebuild ? null : shape;
        if (collider.GameObject.IsDestroyed) Discard(collider);
    }

    private void AddToBodies(PhysicsBody body)
    {
        body.MovedStep = ContactStep;
        _bodies.Add(body);
        if (body.Component is not null) _inertiaStale = true;
        // Only dynamic bodies' order counts: a pooled trigger bullet coming and going leaves it as it was.
        if (body.IsDynamic) _depthOrderStale = true;
    }

    /// <summary>Takes the body out of the step; its Jitter body stays, shapeless, for the next use.</summary>
    private void RemoveFromBodies(PhysicsBody body)
    {
        if (_bodies.Remove(body)) _depthOrderStale = true;
    }

    private void SortByDepth()
    {
        if (!_depthOrderStale) return;
        _depthOrderStale = false;
        // Only dynamic bodies write poses, so only their order counts.
        if (DynamicBodiesInDepthOrder()) return;
        _bodies.SortByDepth();
    }

    private bool DynamicBodiesInDepthOrder()
    {
        int depth = 0;
        foreach (var body in _bodies.Stepped)
        {
            if (!body.IsDynamic) continue;
            if (body.Depth < depth) return false;
            depth = body.Depth;
        }
        return true;
    }

    /// <summary>A body turned between dynamic and kinematic: dynamic bodies may now be out of depth order.</summary>
    internal void MotionChanged()
    {
        _depthOrderStale = true;
        _inertiaStale = true;
    }

    private void Unbuild(Joint joint)
    {
        if (joint.InSimulation) _inertiaStale = true;
        joint.Unbuild(_world);
    }

    /// <summary>
    /// Works out again which bodies are inert, after a change of shapes, motion or joints (a level's
    /// start, a character going limp): kinematic, without shapes, and tied by no built joint to a
    /// dynamic body. A body that stops being inert is placed at its transform at once.
    /// </summary>
    private void RefreshInertia()
    {
        if (!_inertiaStale) return;
        _feltByDynamic.Clear();
        foreach (var joint in _joints)
        {
            if (joint.OwnBody is not { } own || joint.ConnectedPhysicsBody is not { } connected) continue;
            if (own.IsDynamic) _feltByDynamic.Add(connected);
            if (connected.IsDynamic) _feltByDynamic.Add(own);
        }
        // Backwards over the bodies that were in each list: one moved to the other list lands at its
        // end, and the one swapped into its place has been looked at already.
        var inert = _bodies.Inert;
        for (int i = inert.Count - 1; i >= 0; i--)
        {
            if (!IsInert(inert[i])) PlaceIfInert(inert[i]);
        }
        var stepped = _bodies.Stepped;
        for (int i = stepped.Count - 1; i >= 0; i--)
        {
            if (IsInert(stepped[i]) && _bodies.MakeInert(stepped[i])) _depthOrderStale = true;
        }
        _feltByDynamic.Clear();
        _inertiaStale = false;
    }

    private bool IsInert(PhysicsBody body) => body.Component is { IsKinematic: true } && body.Shapes.Count == 0 && !_feltByDynamic.Contains(body);

    /// <summary>
    /// An inert body was left where it was: it takes its transform's pose now, before anything sees
    /// it (a shape about to be put on it, a joint about to measure its limits from it, a body about to
    /// move). It jumps there, so the contact search does not sweep it from where it was left.
    /// </summary>
    internal void PlaceIfInert(PhysicsBody body)
    {
        if (!body.IsInert) return;
        _bodies.Wake(body);
        if (body.IsDynamic) _depthOrderStale = true;
        _inertiaStale = true;
        if (!body.OwnerMayHaveMoved) return;
        var pose = WorldPose.Of(body.Owner.Transform);
        if (pose != body.Synced)
        {
            body.SetPose(pose);
            body.Jitter.SetActivationState(true);
        }
        body.Sync(pose);
        body.PreviousPosition = body.Jitter.Position;
        body.MovedStep = ContactStep;
    }

    /// <summary>A dynamic body whose transform was moved by code since the last step jumps there.</summary>
    private void FollowMovedDynamicBodies()
    {
        foreach (var body in _bodies.Stepped)
        {
            if (!body.IsDynamic || !body.OwnerMayHaveMoved) continue;
            var pose = WorldPose.Of(body.Owner.Transform);
            if (pose == body.Synced)
            {
                body.Sync(pose);
                continue;
            }
            RebuildIfScaled(body, pose);
            body.Sync(pose);
            body.SetPose(pose);
            body.Jitter.SetActivationState(true);
        }
    }

    private void WriteBack(PhysicsBody body)
    {
        if (!body.Jitter.IsActive) return;
        var transform = body.Owner.Transform;
        transform.Position = body.OwnerPosition(out var rotation);
        transform.Rotation = rotation;
        body.Sync(WorldPose.Of(transform));
        body.MovedStep = _step;
    }

    private void Follow(PhysicsBody body)
    {
        if (!body.OwnerMayHaveMoved) return;
        var pose = WorldPose.Of(body.Owner.Transform);
        if (pose == body.Synced)
        {
            body.Sync(pose);
            return;
        }
        // Only a body that moves now is swept, from where it was; one placed anew set it on entry.
        body.PreviousPosition = body.Jitter.Position;
        RebuildIfScaled(body, pose);
        body.Sync(pose);
        body.SetPose(pose);
        if (body.Component is not null) body.Jitter.SetActivationState(true);
        body.MovedStep = _step;
    }

    private void RebuildIfScaled(PhysicsBody body, in WorldPose pose)
    {
        if (pose.Scale == body.Synced.Scale) return;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].Collider.NeedsRebuild = true;
            Queue(shapes[i].Collider);
        }
    }

    private Vector3 CenterOfMass(Rigidbody rigidbody, in WorldPose pose)
    {
        var sum = Vector3.Zero;
        float total = 0f;
        foreach (var collider in _scratch)
        {
            if (collider.IsTrigger || NearestRigidbody(collider) != rigidbody) continue;
            var colliderPose = WorldPose.Of(collider.Transform);
            float volume = collider.Volume(colliderPose.Scale);
            sum += colliderPose.TransformPoint(collider.Center) * volume;
            total += volume;
        }
        if (total <= 0f) return Vector3.Zero;
        return Vector3.Transform(sum / total - pose.Position, Quaternion.Inverse(pose.Rotation));
    }

    private static Rigidbody? NearestRigidbody(ShapeCollider collider)
    {
        for (var transform = collider.Transform; transform is not null; transform = transform.Parent)
        {
            if (transform.GameObject.GetComponent<Rigidbody>() is { } rigidbody) return rigidbody;
        }
        return null;
    }

    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        ColliderShape.Of(proxy) is { } shape && !shape.Collider.IsTrigger && _rayMask.Contains(shape.Collider.GameObject.Layer);

    /// <summary>
    /// Decides, once per pair of overlapping boxes in Jitter's tree, whether two shapes may make contact:
    /// not two shapes of one body, not a trigger, not layers that do not touch, not two bodies of one
    /// hierarchy. Refused pairs never reach Jitter's narrow phase, so they cost nothing per step. Each
    /// of these holds until the shape enters again (a layer change re-enters it) except the trigger
    /// flag, whose change has every pair decided again (<see cref="TriggerChanged"/>).
    /// </summary>
    private sealed class PairFilter(PhysicsLayers layers)
    {
        public bool Accepts(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
            if (ColliderShape.Of(proxyA) is not { } a) return true;
            if (a.Collider.IsTrigger) return ColliderShape.Of(proxyB) is null;
            if (ColliderShape.Of(proxyB) is not { } b) return true;
            if (b.Collider.IsTrigger) return false;
            if (a.Body.Group is { } group && group == b.Body.Group) return false;
            return layers.Touch(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer);
        }
    }
}
