using System.Numerics;

namespace SquadTrail.Game;

/// <summary>One recorded step of a leader: where it stood and its world Euler angles in degrees.</summary>
public readonly record struct TrailPoint(Vector3 Position, Vector3 EulerAngles);

/// <summary>
/// The trail a leader records and its followers stand on, as a ring buffer: at most
/// <see cref="Capacity"/> points, the oldest dropped when a new one comes, nothing shifted and
/// nothing allocated after construction. Follower i stands on entry
/// <c>Count − FirstGap − Spacing·i</c> counted from the oldest, so the first follower is
/// <see cref="FirstGap"/> entries behind the newest count and each further one <see cref="Spacing"/>
/// behind the one before it.
/// </summary>
public sealed class Trail
{
    private readonly TrailPoint[] _points;
    private int _oldest;

    public Trail(int capacity, int firstGap, int spacing)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(firstGap);
        ArgumentOutOfRangeException.ThrowIfNegative(spacing);
        _points = new TrailPoint[capacity];
        FirstGap = firstGap;
        Spacing = spacing;
    }

    public int Capacity => _points.Length;

    public int FirstGap { get; }

    public int Spacing { get; }

    public int Count { get; private set; }

    /// <summary>Entry <paramref name="index"/> counted from the oldest (0) to the newest (Count − 1).</summary>
    public TrailPoint this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail holds {Count} entries.");
            return _points[(_oldest + index) % _points.Length];
        }
    }

    public TrailPoint Newest => this[Count - 1];

    /// <summary>Appends a point; when the trail is full the oldest point goes.</summary>
    public void Record(Vector3 position, Vector3 eulerAngles)
    {
        var point = new TrailPoint(position, eulerAngles);
        if (Count < _points.Length)
        {
            _points[(_oldest + Count) % _points.Length] = point;
            Count++;
            return;
        }
        _points[_oldest] = point;
        _oldest = (_oldest + 1) % _points.Length;
    }

    /// <summary>
    /// The point follower <paramref name="follower"/> (0 nearest the leader) stands on, or false while
    /// the trail is too short for it. A follower without a point means every later one has none either.
    /// </summary>
    public bool TryGetFollowerPoint(int follower, out TrailPoint point)
    {
        int entry = Count - FirstGap - Spacing * follower;
        if (follower < 0 || entry < 0)
        {
            point = default;
            return false;
        }
        point = this[entry];
        return true;
    }
}
