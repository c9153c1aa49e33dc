using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A leader's column of followers over its <see cref="Trail"/>, for the player's leader and the
/// enemy leaders alike: the members in joining order (entry 0 nearest the leader, the last one the
/// tail), placed on the trail in each step in which the leader has moved, aimed, walked and fired
/// together, and the tail taking the hits meant for the leader. Members are read by index with the
/// list's length each time, since they join and leave between the leader's steps.
/// </summary>
public sealed class FollowerColumn<T> where T : Follower
{
    private readonly Component _leader;
    private readonly List<T> _members;
    private readonly Trail _trail;
    private readonly float _movedTolerance;
    private Vector3 _lastPosition;

    /// <param name="movedTolerance">The squared distance from the last step's position at which the leader counts as moved.</param>
    public FollowerColumn(Component leader, List<T> members, Trail trail, float movedTolerance)
    {
        _leader = leader;
        _members = members;
        _trail = trail;
        _movedTolerance = movedTolerance;
    }

    /// <summary>The last member, or the leader while the column is empty: where a newcomer runs to.</summary>
    public Transform JoinTarget => _members.Count > 0 ? _members[^1].Transform : _leader.Transform;

    /// <summary>
    /// One trail step: when the leader has moved since the last step it records where it stands and
    /// its world angles, and member i goes to its trail point; the first member without a point, and
    /// every one after it, keeps its place.
    /// </summary>
    public void Step()
    {
        var leader = _leader.Transform;
        var position = leader.Position;
        if (Vector3.DistanceSquared(position, _lastPosition) >= _movedTolerance)
        {
            _trail.Record(position, leader.EulerAnglesDegrees);
            for (int i = 0; i < _members.Count; i++)
            {
                if (!_trail.TryGetFollowerPoint(i, out var point)) break;
                var member = _members[i].Transform;
                member.Position = point.Position;
                member.EulerAnglesDegrees = point.EulerAngles;
            }
        }
        _lastPosition = position;
    }

    /// <summary>The hit goes to the tail while there is one: true then, and the leader is unharmed.</summary>
    public bool PassToTail(float damage)
    {
        if (_members.Count == 0) return false;
        _members[^1].GetDamage(damage);
        return true;
    }

    public void StartMoving() => ForEach(static member => member.StartMoving());

    public void StopMoving() => ForEach(static member => member.StopMoving());

    /// <summary>Every member turns to face <paramref name="target"/> and fires, in column order.</summary>
    public void AimAt(Transform target)
    {
        for (int i = 0; i < _members.Count; i++)
        {
            var member = _members[i];
            member.Transform.LookAt(target);
            member.PlayShoot();
        }
    }

    public void PlayShoot() => ForEach(static member => member.PlayShoot());

    public void StopShoot() => ForEach(static member => member.StopShoot());

    // Static lambdas are made once, so telling the column allocates nothing.
    private void ForEach(Action<T> tell)
    {
        for (int i = 0; i < _members.Count; i++) tell(_members[i]);
    }
}
