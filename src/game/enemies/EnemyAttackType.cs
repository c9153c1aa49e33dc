namespace SquadTrail.Game;

/// <summary>The kind of an enemy leader: a melee attacker or a gun-carrying squad leader.</summary>
public enum EnemyAttackType
{
    Melee = 0,
    Gun = 1,
}
