using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The enemy leader as the soldiers and the fire control see it: its squad, its fire control,
/// whether it is engaged and its state. The leader's own behaviour (route, engagement, damage and
/// death) lives on the enemy branch, whose file replaces this one.
/// </summary>
public sealed class Enemy : Behaviour
{
    /// <summary>The leader's fire control; gun leaders have one.</summary>
    [Configured] public EnemyShotSystem? MyShotSystem;

    /// <summary>The squad in joining order; the last entry is the tail.</summary>
    public List<EnemySoldier> EnemySoldiersList = new();

    /// <summary>The leader is engaged and its fire control may fire.</summary>
    public bool IsReadyToShot;

    public States State;
}
