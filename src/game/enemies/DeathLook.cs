using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// How an enemy, leader or soldier, looks once it has fallen: the ring under it goes out and its body
/// takes the death paint. A component of the enemy's object beside the enemy's own, so that both kinds
/// of enemy share these fields by the same names; without it a fallen enemy keeps its look.
/// </summary>
public sealed class DeathLook : Component
{
    [Configured] private GameObject? _snakeFx;
    [Configured] private SkinnedMeshRenderer? _skinMesh;
    [Configured] private MeshRenderer[] _meshedToPaint = [];
    [Configured] private Material? _deathMaterial;

    /// <summary>Ring out, and the death paint when there is one.</summary>
    public void Show()
    {
        _snakeFx?.SetActive(false);
        if (_deathMaterial is not null) CharacterPaint.Apply(_deathMaterial, _skinMesh, _meshedToPaint);
    }
}
