using System.Globalization;
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The trigger volume around the leader that lists the enemies inside it, in order of entry, for the
/// ray search of <see cref="EnemiesSearcher"/>. Enemy leaders ("Enemy") and enemy soldiers
/// ("EnemySoldier") are listed; an enemy leaves the list when one of its colliders leaves the volume
/// (a destroyed or despawned enemy leaves at the next physics step).
/// </summary>
public sealed class PlayerSearchSphere : Behaviour
{
    [Configured] private Collider? _searchCollider;

    /// <summary>Enemies inside the volume, in order of entry, each once.</summary>
    public readonly List<GameObject> ActiveEnemyList = new();

    protected override void OnCreate() => Engine.RegisterInstance(this);

    /// <summary>Switches the volume on or off.</summary>
    public void ChangeSearchStatus(bool status)
    {
        if (_searchCollider is not null) _searchCollider.Enabled = status;
    }

    /// <summary>Scales the volume to <paramref name="size"/> on all three axes.</summary>
    public void SetSphereSize(float size) => Transform.LocalScale = new Vector3(size, size, size);

    public void TryToRemoveDeadEnemy(GameObject enemy) => ActiveEnemyList.Remove(enemy);

    protected override void OnContactEnter(Collider other)
    {
        var enemy = other.GameObject;
        if (!IsEnemy(enemy) || ActiveEnemyList.Contains(enemy)) return;
        float distance = Vector3.DistanceSquared(Transform.Position, enemy.Transform.Position);
        Log.Detail("Add enemy on " + distance.ToString(CultureInfo.InvariantCulture));
        ActiveEnemyList.Add(enemy);
    }

    protected override void OnContactLeave(Collider other)
    {
        var enemy = other.GameObject;
        if (IsEnemy(enemy)) ActiveEnemyList.Remove(enemy);
    }

    private static bool IsEnemy(GameObject gameObject) => gameObject.CompareTag("Enemy") || gameObject.CompareTag("EnemySoldier");
}
