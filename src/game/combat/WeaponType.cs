namespace SquadTrail.Game;

/// <summary>The kinds of gun; the value is also the index into every per-kind array (models, sounds).</summary>
public enum WeaponType
{
    Pistol = 0,
    Shotgun = 1,
    Semi = 2,
    Auto = 3,
}
