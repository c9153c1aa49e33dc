using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>A column of shooters that a fire control ripples through, read afresh at each step.</summary>
public interface IFireColumn
{
    /// <summary>How many shooters the column holds now.</summary>
    int ColumnCount { get; }

    /// <summary>One shot request by the shooter at <paramref name="index"/>.</summary>
    void ColumnShoot(int index);
}

/// <summary>
/// The ripples of one fire control: after each accepted shot, shooter i fires after i + 1 pauses
/// drawn afresh from [<see cref="MinPause"/>, <see cref="MaxPause"/>] s, with the column read
/// before each shooter (joins are reached, a death shifts the rest down). Ripples are hand-written
/// routines kept for reuse, and they wait by polling the clock, which resumes on the frame a
/// <see cref="Wait"/> would, so steady fire allocates nothing once warm.
/// </summary>
public sealed class FireRipples
{
    public const float MinPause = 0.05f;
    public const float MaxPause = 0.12f;

    private readonly Behaviour _owner;
    private readonly IFireColumn _column;
    private readonly Stack<Ripple> _idle = new();

    public FireRipples(Behaviour owner, IFireColumn column)
    {
        _owner = owner;
        _column = column;
    }

    /// <summary>A ripple from the head of the column, to be started as a routine of the owner.</summary>
    public IEnumerator Next()
    {
        var ripple = _idle.Count > 0 ? _idle.Pop() : new Ripple(this);
        ripple.Begin();
        return ripple;
    }

    private sealed class Ripple : IEnumerator
    {
        private readonly FireRipples _ripples;
        private int _next;
        private double _resumeAt;
        private bool _waiting;
        private bool _ending;

        public Ripple(FireRipples ripples) => _ripples = ripples;

        public object? Current => null;

        public void Begin()
        {
            _next = 0;
            _waiting = false;
            _ending = false;
        }

        public bool MoveNext()
        {
            if (_ending)
            {
                _ripples._idle.Push(this);
                return false;
            }
            var engine = _ripples._owner.Engine;
            var column = _ripples._column;
            if (_waiting)
            {
                if (engine.Time.TimeExact < _resumeAt) return true;
                _waiting = false;
                if (_next < column.ColumnCount) column.ColumnShoot(_next);
                _next++;
            }
            if (_next >= column.ColumnCount)
            {
                // The last step waits one frame, then the ripple ends.
                _ending = true;
                return true;
            }
            _resumeAt = engine.Time.TimeExact + engine.Random.Range(MinPause, MaxPause);
            _waiting = true;
            return true;
        }

        public void Reset() => Begin();
    }
}
