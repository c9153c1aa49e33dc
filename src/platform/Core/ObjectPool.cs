using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Reuses copies of templates. Spawning takes a despawned copy of the same template when there is
/// one and makes a new copy otherwise; either way the copy is placed by one rule and its behaviours
/// hear the spawn hook. Despawning tells them, deactivates the copy and keeps it for the next spawn.
/// The pool empties when a scene unloads, since its copies go with it; but it remembers the most
/// copies of each template that were out at once, and the next scene's load makes that many ready
/// again (<see cref="WarmUp"/>), so play does not make them one by one.
/// </summary>
public sealed class ObjectPool
{
    private readonly Engine _engine;
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> _despawned = new(ReferenceEqualityComparer.Instance);
    private readonly List<(GameObject Copy, double Due)> _scheduled = new();
    private readonly Dictionary<GameObject, int> _out = new(ReferenceEqualityComparer.Instance);
    /// <summary>Per template, the most copies out at once; kept in the order the templates were first spawned.</summary>
    private readonly Dictionary<GameObject, int> _peak = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _warming = new();
    /// <summary>Where copies made ready wait for their first-enabled hooks and their bodies, far from any scene.</summary>
    private static readonly Vector3 WarmUpPlace = new(0f, -10_000f, 0f);

    internal ObjectPool(Engine engine) => _engine = engine;

    public int FreeCount(GameObject template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// A copy of <paramref name="template"/> at a world position and rotation, under
    /// <paramref name="parent"/> when one is given, with the template's own scale. A reused copy and
    /// a new one are placed the same way; then every behaviour of the copy hears
    /// <see cref="Behaviour.OnSpawn"/> (a new copy after its creation hooks, which see it placed).
    /// </summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = TakeFree(template);
        if (copy is not null)
        {
            ForgetScheduled(copy);
            Place(copy, template, position, rotation, parent);
            copy.SetActive(true);
        }
        else
        {
            using (_engine.BeginCreation())
            {
                copy = _engine.Instantiate(template);
                Place(copy, template, position, rotation, parent);
            }
            _templateOf[copy] = template;
        }
        CountOut(template, 1);
        _engine.Lifecycle.RunSpawned(copy);
        return copy;
    }

    private void CountOut(GameObject template, int change)
    {
        int now = _out.GetValueOrDefault(template) + change;
        _out[template] = now;
        if (now > _peak.GetValueOrDefault(template)) _peak[template] = now;
    }

    /// <summary>
    /// Between two scenes, once the old one is gone and before the new one is built: copies of every
    /// template up to the most that were out at once, spawned out of the way, given their
    /// first-enabled hooks and their bodies in the physics, and parked in the pool again. Done before
    /// the scene's random numbers start and before any of its bodies, the scene plays as it would
    /// without them.
    /// </summary>
    internal void WarmUp()
    {
        // Spawning up to a peak never raises it, so the peaks stand still while they are walked.
        foreach (var (template, peak) in _peak)
        {
            if (template.IsDestroyed) continue;
            int ready = FreeCount(template) + _out.GetValueOrDefault(template);
            for (int i = ready; i < peak; i++) _warming.Add(Spawn(template, WarmUpPlace, Quaternion.Identity));
        }
        if (_warming.Count == 0) return;
        foreach (var copy in _warming) _engine.Lifecycle.RunFirstEnablesIn(copy);
        _engine.GetSystem<PhysicsWorld>()?.AddQueued();
        foreach (var copy in _warming) Despawn(copy);
        _warming.Clear();
    }

    public GameObject Spawn(GameObject template) => Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    private GameObject? TakeFree(GameObject template)
    {
        if (!_free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var reused = stack.Pop();
            _despawned.Remove(reused);
            if (!reused.IsDestroyed) return reused;
        }
        return null;
    }

    private static void Place(GameObject copy, GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var transform = copy.Transform;
        transform.SetParent(parent, keepWorldPose: false);
        // A copy may have been scaled in its last use (a pick-up shrinking away).
        transform.LocalScale = template.Transform.LocalScale;
        transform.Position = position;
        transform.Rotation = rotation;
    }

    /// <summary>
    /// Returns a copy to the pool at once: its behaviours hear <see cref="Behaviour.OnDespawn"/>, then
    /// it is deactivated and taken off its parent. An object the pool did not make is destroyed instead.
    /// </summary>
    public void Despawn(GameObject copy)
    {
        if (copy.IsDestroyed) return;
        if (!_templateOf.TryGetValue(copy, out var template))
        {
            _engine.Destroy(copy);
            return;
        }
        // Membership, not the active flag, tells a pooled copy: game code may have hidden it first.
        if (!_despawned.Add(copy)) return;
        CountOut(template, -1);
        _engine.Lifecycle.RunDespawning(copy);
        if (copy.IsDestroyed)
        {
            // A despawn hook destroyed it: nothing is left to reuse.
            _despawned.Remove(copy);
            _templateOf.Remove(copy);
            return;
        }
        copy.SetActive(false);
        if (copy.Transform.Parent is not null) copy.Transform.SetParent(null);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    /// <summary>Returns a copy to the pool after this many seconds of scaled time (checked each frame, see <see cref="Engine.Step"/>).</summary>
    public void Despawn(GameObject copy, float seconds) => _scheduled.Add((copy, _engine.Time.TimeExact + seconds));

    /// <summary>The engine's delayed-despawn phase: despawns whose time has come.</summary>
    internal void RunDueDespawns()
    {
        if (_scheduled.Count == 0) return;
        double now = _engine.Time.TimeExact;
        int write = 0;
        for (int read = 0; read < _scheduled.Count; read++)
        {
            var entry = _scheduled[read];
            if (entry.Due <= now) Despawn(entry.Copy);
            else _scheduled[write++] = entry;
        }
        _scheduled.RemoveRange(write, _scheduled.Count - write);
    }

    // A copy spawned again must not be taken back by a despawn meant for its previous use.
    private void ForgetScheduled(GameObject copy)
    {
        for (int i = _scheduled.Count - 1; i >= 0; i--)
        {
            if (_scheduled[i].Copy == copy) _scheduled.RemoveAt(i);
        }
    }

    internal void Clear()
    {
        // The stacks stay for the templates' next copies; the copies themselves went with the scene.
        foreach (var stack in _free.Values) stack.Clear();
        _out.Clear();
        _templateOf.Clear();
        _despawned.Clear();
        _scheduled.Clear();
    }
}
