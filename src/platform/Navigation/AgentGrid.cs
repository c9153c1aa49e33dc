using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The agents of a navigation world sorted into square ground cells, so an agent looking for others
/// it overlaps reads the nine cells around it instead of every agent. Filled once a frame (on the
/// first question of the frame, or after an agent joined, left or grew), from where the agents stand
/// then; a cell is the widest room two agents keep plus a margin for what they move in one frame, so
/// every agent that overlaps another is in the nine cells around it. Storage is kept from frame to
/// frame: filling allocates nothing once it has seen the most agents.
/// </summary>
internal sealed class AgentGrid
{
    // How far an agent may move within one frame and still be found from the cell it started in.
    private const float MoveMargin = 0.5f;

    private readonly Dictionary<long, int> _firstInCell = new();
    private int[] _nextInCell = new int[16];
    private float _cellSize = 1f;
    private long _filledFrame = -1;
    private bool _stale = true;

    /// <summary>The next fill reads the agents again even within the same frame.</summary>
    public void MarkStale() => _stale = true;

    /// <summary>Sorts the live agents into cells unless that was done this frame and nothing changed since.</summary>
    public void FillIfStale(IReadOnlyList<NavAgent> agents, long frame)
    {
        if (!_stale && frame == _filledFrame) return;
        _stale = false;
        _filledFrame = frame;
        _firstInCell.Clear();
        if (_nextInCell.Length < agents.Count) _nextInCell = new int[Math.Max(agents.Count, _nextInCell.Length * 2)];
        float widest = 0f;
        for (int i = 0; i < agents.Count; i++) widest = MathF.Max(widest, agents[i].Radius);
        _cellSize = 2f * widest + MoveMargin;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.IsActiveAndEnabled) continue;
            long key = KeyOf(CellOf(agent.Transform.Position));
            _nextInCell[i] = _firstInCell.TryGetValue(key, out int first) ? first : -1;
            _firstInCell[key] = i;
        }
    }

    /// <summary>Indices (in the world's agent list) of the agents in the nine cells around a point.</summary>
    public Nearby Near(Vector3 position) => new(this, CellOf(position));

    private (int X, int Z) CellOf(Vector3 position) =>
        ((int)MathF.Floor(position.X / _cellSize), (int)MathF.Floor(position.Z / _cellSize));

    private static long KeyOf((int X, int Z) cell) => ((long)cell.X << 32) | (uint)cell.Z;

    public readonly struct Nearby(AgentGrid grid, (int X, int Z) centre)
    {
        public Enumerator GetEnumerator() => new(grid, centre);
    }

    public struct Enumerator
    {
        private readonly AgentGrid _grid;
        private readonly (int X, int Z) _centre;
        private int _cell;
        private int _current;

        internal Enumerator(AgentGrid grid, (int X, int Z) centre)
        {
            _grid = grid;
            _centre = centre;
            _cell = -1;
            _current = -1;
        }

        public readonly int Current => _current;

        public bool MoveNext()
        {
            if (_current >= 0) _current = _grid._nextInCell[_current];
            while (_current < 0)
            {
                if (++_cell == 9) return false;
                var cell = (_centre.X + _cell % 3 - 1, _centre.Z + _cell / 3 - 1);
                if (_grid._firstInCell.TryGetValue(KeyOf(cell), out int first)) _current = first;
            }
            return true;
        }
    }
}
