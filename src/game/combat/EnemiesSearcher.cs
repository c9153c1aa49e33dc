using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Names the one current target of the player's side. Every <c>_searchDelay</c> seconds it casts a
/// ray from its own position towards each enemy the search sphere holds; a ray counts only when the
/// first thing it meets is "Enemy"-tagged (a wall on a searched layer hides what is behind it), and
/// the nearest such hit becomes <see cref="ClosestEnemy"/>. The object must move with the leader:
/// its position is the rays' origin.
/// </summary>
public sealed class EnemiesSearcher : Behaviour
{
    public const float SearchDistance = 50f;
    private static readonly Color SightLineColor = new(0.2f, 0.45f, 1f);

    [Configured] private LayerMask _searchedLayer;
    [Configured] private float _searchDelay = 0.2f;

    /// <summary>The current target, or none; readers test it before use.</summary>
    public GameObject? ClosestEnemy;

    // Every enemy a ray has confirmed, each once: a record for the scene and the debug view.
    private readonly List<GameObject> _findedEnemiesList = new();
    private RaycastHit _hit;
    private Vector3 _dir;
    private PhysicsWorld? _physics;

    /// <summary>While off, ticks keep coming but <see cref="ClosestEnemy"/> no longer changes.</summary>
    public bool SearchMode { get; set; }

    /// <summary>Enemies rays have confirmed so far.</summary>
    public IReadOnlyList<GameObject> FoundEnemies => _findedEnemiesList;

    protected override void OnCreate()
    {
        Engine.RegisterInstance(this);
        _physics = Engine.RequireSystem<PhysicsWorld>(this);
    }

    protected override void OnFirstEnable()
    {
        SearchMode = true;
        SearchEnemiesRaycast();
    }

    /// <summary>One search, then the next one due in <c>_searchDelay</c> seconds, whether searching is on or not.</summary>
    public void SearchEnemiesRaycast()
    {
        if (SearchMode) FindClosestVisibleEnemy();
        CallLater(nameof(SearchEnemiesRaycast), _searchDelay);
    }

    /// <summary>Searching on and one search at once; its repeats run beside any chain already going.</summary>
    public void StartSearchingEnemies()
    {
        SearchMode = true;
        SearchEnemiesRaycast();
    }

    public void StopSearchMode() => SearchMode = false;

    /// <summary>Forgets an enemy: the target is cleared and the enemy leaves both lists.</summary>
    public void DeleteEnemyFromList(GameObject enemy)
    {
        ClosestEnemy = null;
        _findedEnemiesList.Remove(enemy);
        Engine.Instance<PlayerSearchSphere>()?.TryToRemoveDeadEnemy(enemy);
    }

    private void FindClosestVisibleEnemy()
    {
        ClosestEnemy = null;
        var sphere = Engine.Instance<PlayerSearchSphere>();
        if (sphere is null) return;
        var origin = Transform.Position;
        float best = float.PositiveInfinity;
        var listed = sphere.ActiveEnemyList;
        for (int i = 0; i < listed.Count; i++)
        {
            // An enemy destroyed since the last physics step leaves the list at the next one.
            if (listed[i].IsDestroyed) continue;
            _dir = listed[i].Transform.Position;
            if (!_physics!.Raycast(origin, _dir - origin, SearchDistance, _searchedLayer, out _hit)) continue;
            var seen = _hit.GameObject;
            if (!seen.CompareTag("Enemy")) continue;
            DebugDraw.Line(Engine, origin, _dir, SightLineColor, _searchDelay);
            if (!_findedEnemiesList.Contains(seen)) _findedEnemiesList.Add(seen);
            float distance = Vector3.DistanceSquared(origin, _hit.Point);
            if (distance < best)
            {
                best = distance;
                ClosestEnemy = seen;
            }
        }
    }
}
