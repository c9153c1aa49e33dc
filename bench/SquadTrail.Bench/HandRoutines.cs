using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// Routines advanced by a plain loop, the peer of the engine's runner: each resumes on the next
/// frame, or once its <see cref="Wait"/> is over; one that ends is dropped.
/// </summary>
internal sealed class HandRoutines(int capacity)
{
    private readonly IEnumerator[] _routines = new IEnumerator[capacity];
    private readonly float[] _wakeAt = new float[capacity];
    private int _count;
    private float _time;

    public int Count => _count;

    /// <summary>Advances once at once, as a start does.</summary>
    public void Start(IEnumerator routine)
    {
        _routines[_count] = routine;
        if (Advance(_count)) _count++;
    }

    public void Step(float delta)
    {
        _time += delta;
        for (int i = 0; i < _count; i++)
        {
            if (_time < _wakeAt[i] || Advance(i)) continue;
            _count--;
            _routines[i] = _routines[_count];
            _wakeAt[i] = _wakeAt[_count];
            i--;
        }
    }

    private bool Advance(int i)
    {
        if (!_routines[i].MoveNext()) return false;
        _wakeAt[i] = _routines[i].Current is Wait wait ? _time + wait.Seconds : _time;
        return true;
    }
}
