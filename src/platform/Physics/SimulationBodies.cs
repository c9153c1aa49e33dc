namespace SquadTrail.Platform;

/// <summary>
/// The bodies in the simulation, in two lists: those a physics step looks at, and the inert ones it
/// passes over (<see cref="PhysicsBody.IsInert"/>), so that a crowd's animated ragdoll limbs cost a
/// step nothing. A body's <see cref="PhysicsBody.Slot"/> is its place in its list; taking
/// one out moves the last of that list into its place (<see cref="SlotList"/>).
/// </summary>
internal sealed class SimulationBodies
{
    private readonly List<PhysicsBody> _stepped = new();
    private readonly List<PhysicsBody> _inert = new();

    /// <summary>The bodies a step moves, follows and searches for contacts; dynamic ones in the order <see cref="SortByDepth"/> left them.</summary>
    public List<PhysicsBody> Stepped => _stepped;

    /// <summary>The inert bodies, which a step leaves where they are.</summary>
    public List<PhysicsBody> Inert => _inert;

    /// <summary>A body entering the simulation; it is looked at by the steps until it is found inert.</summary>
    public void Add(PhysicsBody body)
    {
        body.IsInert = false;
        _stepped.AddSlotted(body);
    }

    /// <summary>Takes a body out; true when a dynamic body took its place in the stepped list (the depth order may be broken).</summary>
    public bool Remove(PhysicsBody body)
    {
        bool wasInert = body.IsInert;
        var moved = (wasInert ? _inert : _stepped).RemoveSlotted(body);
        body.IsInert = false;
        return !wasInert && moved is { IsDynamic: true };
    }

    /// <summary>Moves a stepped body to the inert list; true when a dynamic body took its place (the depth order may be broken).</summary>
    public bool MakeInert(PhysicsBody body)
    {
        var moved = _stepped.RemoveSlotted(body);
        body.IsInert = true;
        _inert.AddSlotted(body);
        return moved is { IsDynamic: true };
    }

    /// <summary>Moves an inert body back to the end of the stepped list.</summary>
    public void Wake(PhysicsBody body)
    {
        _inert.RemoveSlotted(body);
        body.IsInert = false;
        _stepped.AddSlotted(body);
    }

    /// <summary>Sorts the stepped bodies by their depth below the scene's roots, so that dynamic parents write their poses before their children.</summary>
    public void SortByDepth()
    {
        _stepped.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 0; i < _stepped.Count; i++) _stepped[i].Slot = i;
    }

    public void Clear()
    {
        _stepped.Clear();
        _inert.Clear();
    }
}
