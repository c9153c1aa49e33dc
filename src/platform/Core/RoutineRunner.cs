using System.Collections;

namespace SquadTrail.Platform;

/// <summary>A routine's ticket; carries a generation so a stale handle never stops a later routine in the same slot.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static readonly RoutineHandle None;

    public bool IsNone => Generation == 0;
}

/// <summary>
/// A routine that works on the clock itself (the time scale, the physics step) rather than on a
/// scene object, so it has no object to reach the engine through: the runner hands it its clock
/// before the first advance.
/// </summary>
public interface IClockRoutine : IEnumerator
{
    void UseClock(GameTime clock);
}

/// <summary>
/// Advances routines (C# iterators) once per frame. A routine is advanced once inside
/// <see cref="Start"/>, then each frame after that: yielding null asks for the next frame, a
/// <see cref="Wait"/> for the first frame on which that many scaled seconds have passed (a wait of 0
/// resumes on the next frame). A routine that ends, is stopped, or whose owner is deactivated or
/// destroyed is dropped and never advanced again. Routines go on while their owner is only disabled.
/// Within a frame, routines are advanced in slot order.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameTime _time;
    private readonly List<Slot> _slots = new();
    private readonly Stack<int> _free = new();
    private int _nextGeneration = 1;

    internal RoutineRunner(GameTime time) => _time = time;

    public int RunningCount { get; private set; }

    public bool IsRunning(RoutineHandle handle) =>
        !handle.IsNone && handle.Slot < _slots.Count && _slots[handle.Slot].Generation == handle.Generation && _slots[handle.Slot].Routine is not null;

    public RoutineHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            index = _slots.Count;
            _slots.Add(default);
        }
        int generation = _nextGeneration++;
        if (_nextGeneration == int.MaxValue) _nextGeneration = 1;
        _slots[index] = new Slot(routine, owner, double.NegativeInfinity, generation, _time.FrameCount);
        RunningCount++;
        var handle = new RoutineHandle(index, generation);
        if (routine is IClockRoutine clocked) clocked.UseClock(_time);
        Advance(index, generation);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle)) Free(handle.Slot);
    }

    public void StopAllOf(Behaviour owner)
    {
        if (RunningCount == 0) return;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Routine is not null && _slots[i].Owner == owner) Free(i);
        }
    }

    internal void StopAll()
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Routine is not null) Free(i);
        }
    }

    internal void RunDue()
    {
        if (RunningCount == 0) return;
        double now = _time.TimeExact;
        long frame = _time.FrameCount;
        // Routines started during this walk were advanced in Start and wait for the next frame.
        int count = _slots.Count;
        for (int i = 0; i < count; i++)
        {
            var slot = _slots[i];
            if (slot.Routine is null || slot.LastFrame == frame || slot.ResumeAt > now) continue;
            Advance(i, slot.Generation);
        }
    }

    private void Advance(int index, int generation)
    {
        var slot = _slots[index];
        var routine = slot.Routine!;
        slot.LastFrame = _time.FrameCount;
        _slots[index] = slot;
        bool more = routine.MoveNext();
        // The step may have stopped this routine, or ended the owner; then nothing more to do.
        if (_slots[index].Generation != generation || _slots[index].Routine is null) return;
        if (!more)
        {
            Free(index);
            return;
        }
        slot = _slots[index];
        slot.ResumeAt = routine.Current is Wait wait ? _time.TimeExact + wait.Seconds : double.NegativeInfinity;
        _slots[index] = slot;
    }

    private void Free(int index)
    {
        var slot = _slots[index];
        _slots[index] = new Slot(null, null, 0, slot.Generation, 0);
        _free.Push(index);
        RunningCount--;
    }

    private record struct Slot(IEnumerator? Routine, Behaviour? Owner, double ResumeAt, int Generation, long LastFrame);
}
