namespace SquadTrail.Platform;

/// <summary>
/// The body of a stickman, drawn from the limb objects below this object (see <see cref="Stickman"/>):
/// slot 0 colours the limbs and the chest, slot 1 the head (slot 0 when there is no second slot).
/// Blend shape 0, "Bulk", thickens every limb: weight 0 is slim, 100 is 60 % thicker.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const int BlendShapeCount = 1;
    public const int BodySlot = 0;
    public const int HeadSlot = 1;

    private readonly float[] _blendShapeWeights = new float[BlendShapeCount];

    /// <summary>The limbs it draws, found when first drawn.</summary>
    internal StickmanLimbs? Limbs;

    /// <summary>Radius of the limbs' capsules before blend shapes, in scene units.</summary>
    [Configured] public float LimbRadius { get; set; } = 0.075f;

    public float GetBlendShapeWeight(int index) => _blendShapeWeights[CheckIndex(index)];

    /// <summary>Weights are in the range 0 to 100; values outside are kept as given.</summary>
    public void SetBlendShapeWeight(int index, float weight) => _blendShapeWeights[CheckIndex(index)] = weight;

    /// <summary>The limb radius with the blend shapes applied.</summary>
    public float EffectiveLimbRadius => LimbRadius * (1f + 0.6f * _blendShapeWeights[0] / 100f);

    private static int CheckIndex(int index) =>
        index is >= 0 and < BlendShapeCount ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"A stickman has {BlendShapeCount} blend shape.");
}
