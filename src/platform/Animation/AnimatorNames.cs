namespace SquadTrail.Platform;

/// <summary>
/// The animator parameter and state names that code, content and the stickman poser share; code
/// says <c>AnimatorNames.Walk</c> rather than spelling the string, so a typo is a build error.
/// </summary>
public static class AnimatorNames
{
    /// <summary>Bool: walking (leader, soldiers, enemies).</summary>
    public const string Walk = "Walk";

    /// <summary>Bool: standing still; set opposite to <see cref="Walk"/>.</summary>
    public const string Idle = "Idle";

    /// <summary>Bool: aiming and firing.</summary>
    public const string Fire = "Fire";

    /// <summary>Bool: a melee strike is on its way.</summary>
    public const string MeleeFire = "MeleeFire";

    /// <summary>Bool: a melee enemy's arms-forward walk, for good.</summary>
    public const string Zombie = "Zombie";

    /// <summary>Bool: a first-aid kit has been taken and shrinks away.</summary>
    public const string Taken = "Taken";

    /// <summary>State: a soldier waiting to be freed.</summary>
    public const string TiedUp = "TiedUp";

    /// <summary>State: a soldier just freed, cheering for a moment.</summary>
    public const string UnTiedUp = "UnTiedUp";
}
