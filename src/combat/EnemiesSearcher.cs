using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The detection that names the one current target of the player's side. Until the search comes
/// with the enemies there is none.
/// </summary>
public sealed class EnemiesSearcher : Behaviour
{
    public static EnemiesSearcher? Instance;

    public GameObject? ClosestEnemy;

    public bool SearchMode = true;

    protected override void OnCreate() => Instance = this;

    public void StopSearchMode() => SearchMode = false;
}
