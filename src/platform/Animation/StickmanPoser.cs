using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Poses a stickman's limbs procedurally from its animator. Each motion (idle, walk, aim and fire,
/// melee strike, zombie reach, tied up, freed) gives joint angles; a weight per motion eases towards
/// 1 while its parameter or state is on and towards 0 otherwise, and the angles are mixed by these
/// weights, so switching motions never snaps. Angles are degrees as (pitch about x, yaw about y,
/// roll about z) in each limb's parent; a hanging limb swings forward with a negative pitch.
/// </summary>
internal sealed class StickmanPoser
{
    private const int Hips = 0, Chest = 1, Head = 2, UpperArmL = 3, UpperArmR = 4, LowerArmL = 5, LowerArmR = 6;
    private const int UpperLegL = 7, UpperLegR = 8, LowerLegL = 9, LowerLegR = 10, LimbCount = 11;

    /// <summary>How fast weights ease to their targets: about 1/8 s to get most of the way.</summary>
    private const float BlendRate = 8f;
    private const float StepsPerSecond = 1.7f;
    private const float MeleeCycleSeconds = 0.7f;
    private const float FreedCheerSeconds = 0.8f;

    private readonly Transform[] _limbs;
    private readonly Vector3[] _pose = new Vector3[LimbCount];
    private readonly Vector3[] _layer = new Vector3[LimbCount];
    private float _walkWeight;
    private float _aimWeight;
    private float _meleeWeight;
    private float _zombieWeight;
    private float _tiedWeight;
    private float _cheerWeight;
    private float _walkPhase;
    private float _clock;

    public StickmanPoser(StickmanLimbs limbs)
    {
        _limbs = [limbs.Hips, limbs.Chest, limbs.Head, limbs.UpperArmL, limbs.UpperArmR, limbs.LowerArmL, limbs.LowerArmR,
            limbs.UpperLegL, limbs.UpperLegR, limbs.LowerLegL, limbs.LowerLegR];
    }

    public float WalkWeight => _walkWeight;

    /// <summary>Every motion's weight back to 0 and the clocks to the start.</summary>
    public void Reset()
    {
        _walkWeight = _aimWeight = _meleeWeight = _zombieWeight = _tiedWeight = _cheerWeight = 0f;
        _walkPhase = 0f;
        _clock = 0f;
    }

    public float TiedWeight => _tiedWeight;

    public void Update(Animator animator, float delta)
    {
        _clock += delta;
        bool tied = animator.CurrentState == AnimatorNames.TiedUp;
        bool freed = animator.CurrentState == AnimatorNames.UnTiedUp && animator.StateTime < FreedCheerSeconds;
        bool walk = animator.GetBool(AnimatorNames.Walk);
        bool zombie = animator.GetBool(AnimatorNames.Zombie);
        float ease = 1f - MathF.Exp(-BlendRate * delta);
        Ease(ref _tiedWeight, tied ? 1f : 0f, ease);
        Ease(ref _cheerWeight, freed ? 1f : 0f, ease);
        Ease(ref _walkWeight, walk && !tied ? 1f : 0f, ease);
        Ease(ref _aimWeight, animator.GetBool(AnimatorNames.Fire) && !tied ? 1f : 0f, ease);
        Ease(ref _meleeWeight, animator.GetBool(AnimatorNames.MeleeFire) && !tied ? 1f : 0f, ease);
        Ease(ref _zombieWeight, zombie && !tied ? 1f : 0f, ease);
        _walkPhase = (_walkPhase + delta * StepsPerSecond * (zombie ? 0.6f : 1f) * MathF.Tau) % MathF.Tau;

        // A motion eased out adds nothing, so its angles are not worked out (a crowd pays for the motions it plays).
        Idle(_pose);
        if (Blends(_walkWeight)) Mix(Walk(_layer, zombie), _walkWeight);
        if (Blends(_aimWeight)) Mix(Arms(_layer, Aim), _aimWeight);
        if (Blends(_zombieWeight)) Mix(Arms(_layer, Zombie), _zombieWeight);
        if (Blends(_meleeWeight)) Mix(Arms(_layer, Melee), _meleeWeight);
        if (Blends(_cheerWeight)) Mix(Arms(_layer, Cheer), _cheerWeight);
        if (Blends(_tiedWeight)) Mix(TiedUp(_layer), _tiedWeight);

        for (int i = 0; i < LimbCount; i++) _limbs[i].LocalRotation = ToRotation(_pose[i]);
        float bob = 0.035f * _walkWeight * MathF.Abs(MathF.Cos(_walkPhase));
        float crouch = 0.08f * _tiedWeight;
        _limbs[Hips].LocalPosition = new Vector3(0f, Stickman.HipsHeight + bob - crouch, 0f);
    }

    private static void Ease(ref float weight, float target, float ease) => weight += (target - weight) * ease;

    private static bool Blends(float weight) => weight >= 1e-4f;

    private void Mix(Vector3[] layer, float weight)
    {
        for (int i = 0; i < LimbCount; i++) _pose[i] = Vector3.Lerp(_pose[i], layer[i], weight);
    }

    private void Idle(Vector3[] pose)
    {
        float breath = MathF.Sin(_clock * 2.2f);
        pose[Hips] = Vector3.Zero;
        pose[Chest] = new Vector3(2f + breath, 0f, 0f);
        pose[Head] = new Vector3(-2f - breath, 0f, 0f);
        pose[UpperArmL] = new Vector3(-4f, 0f, -9f - breath * 2f);
        pose[UpperArmR] = new Vector3(-4f, 0f, 9f + breath * 2f);
        pose[LowerArmL] = new Vector3(-12f, 0f, 0f);
        pose[LowerArmR] = new Vector3(-12f, 0f, 0f);
        pose[UpperLegL] = new Vector3(0f, 0f, -3f);
        pose[UpperLegR] = new Vector3(0f, 0f, 3f);
        pose[LowerLegL] = new Vector3(2f, 0f, 0f);
        pose[LowerLegR] = new Vector3(2f, 0f, 0f);
    }

    private Vector3[] Walk(Vector3[] pose, bool zombie)
    {
        float s = MathF.Sin(_walkPhase);
        float stride = zombie ? 22f : 34f;
        // A knee bends while its leg swings forward, and stays nearly straight while it carries the body.
        float kneeL = 8f + 50f * MathF.Max(0f, MathF.Sin(_walkPhase + 0.9f));
        float kneeR = 8f + 50f * MathF.Max(0f, MathF.Sin(_walkPhase + MathF.PI + 0.9f));
        pose[Hips] = new Vector3(0f, 6f * s, 0f);
        pose[Chest] = new Vector3(8f, -9f * s, 0f);
        pose[Head] = new Vector3(-6f, 3f * s, 0f);
        pose[UpperArmL] = new Vector3(28f * s, 0f, -8f);
        pose[UpperArmR] = new Vector3(-28f * s, 0f, 8f);
        pose[LowerArmL] = new Vector3(-25f - 10f * MathF.Max(0f, -s), 0f, 0f);
        pose[LowerArmR] = new Vector3(-25f - 10f * MathF.Max(0f, s), 0f, 0f);
        pose[UpperLegL] = new Vector3(-stride * s, 0f, -2f);
        pose[UpperLegR] = new Vector3(stride * s, 0f, 2f);
        pose[LowerLegL] = new Vector3(kneeL, 0f, 0f);
        pose[LowerLegR] = new Vector3(kneeR, 0f, 0f);
        return pose;
    }

    /// <summary>Copies the current pose and lets <paramref name="arms"/> set the upper body.</summary>
    private Vector3[] Arms(Vector3[] layer, Action<StickmanPoser, Vector3[]> arms)
    {
        Array.Copy(_pose, layer, LimbCount);
        arms(this, layer);
        return layer;
    }

    private static readonly Action<StickmanPoser, Vector3[]> Aim = static (poser, pose) =>
    {
        // Both hands forward on the gun, with a short kick now and then as it fires.
        float kick = 7f * MathF.Pow(MathF.Max(0f, MathF.Sin(poser._clock * 9f)), 8f);
        pose[Chest] = new Vector3(4f, 0f, 0f);
        pose[UpperArmL] = new Vector3(-78f - kick, 28f, -6f);
        pose[UpperArmR] = new Vector3(-84f - kick, -6f, 6f);
        pose[LowerArmL] = new Vector3(-18f, 0f, 14f);
        pose[LowerArmR] = new Vector3(-6f, 0f, 0f);
    };

    private static readonly Action<StickmanPoser, Vector3[]> Zombie = static (poser, pose) =>
    {
        float sway = 4f * MathF.Sin(poser._clock * 3f);
        pose[Chest] = new Vector3(10f, sway, 0f);
        pose[Head] = new Vector3(12f, 0f, sway);
        pose[UpperArmL] = new Vector3(-88f + sway, 0f, -4f);
        pose[UpperArmR] = new Vector3(-88f - sway, 0f, 4f);
        pose[LowerArmL] = new Vector3(-4f, 0f, 0f);
        pose[LowerArmR] = new Vector3(-4f, 0f, 0f);
    };

    private static readonly Action<StickmanPoser, Vector3[]> Melee = static (poser, pose) =>
    {
        // Wind up behind and over the shoulder, then a fast downward chop, then recover.
        float t = poser._clock % MeleeCycleSeconds / MeleeCycleSeconds;
        float swing = t < 0.5f ? Smooth(t / 0.5f) * -160f : -160f + Smooth((t - 0.5f) / 0.15f) * 130f + Smooth((t - 0.7f) / 0.3f) * 30f;
        pose[Chest] = new Vector3(t > 0.5f ? 14f : 4f, -20f * (1f - t), 0f);
        pose[UpperArmR] = new Vector3(swing, 0f, 12f);
        pose[LowerArmR] = new Vector3(-30f, 0f, 0f);
        pose[UpperArmL] = new Vector3(-30f, 0f, -20f);
        pose[LowerArmL] = new Vector3(-60f, 0f, 0f);
    };

    private static readonly Action<StickmanPoser, Vector3[]> Cheer = static (poser, pose) =>
    {
        float wave = 10f * MathF.Sin(poser._clock * 14f);
        pose[UpperArmL] = new Vector3(-10f, 0f, -150f + wave);
        pose[UpperArmR] = new Vector3(-10f, 0f, 150f - wave);
        pose[LowerArmL] = new Vector3(0f, 0f, -15f);
        pose[LowerArmR] = new Vector3(0f, 0f, 15f);
        pose[Head] = new Vector3(-15f, 0f, 0f);
    };

    private Vector3[] TiedUp(Vector3[] pose)
    {
        // Hands bound behind the back, knees a little bent, wriggling to get free.
        float wriggle = 6f * MathF.Sin(_clock * 5f);
        pose[Hips] = new Vector3(0f, wriggle * 0.5f, 0f);
        pose[Chest] = new Vector3(6f, -wriggle, wriggle * 0.5f);
        pose[Head] = new Vector3(-10f + wriggle, wriggle, 0f);
        pose[UpperArmL] = new Vector3(30f, 0f, -10f);
        pose[UpperArmR] = new Vector3(30f, 0f, 10f);
        pose[LowerArmL] = new Vector3(15f, 0f, 75f);
        pose[LowerArmR] = new Vector3(15f, 0f, -75f);
        pose[UpperLegL] = new Vector3(-14f, 0f, 2f);
        pose[UpperLegR] = new Vector3(-14f, 0f, -2f);
        pose[LowerLegL] = new Vector3(24f, 0f, 0f);
        pose[LowerLegR] = new Vector3(24f, 0f, 0f);
        return pose;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Quaternion ToRotation(Vector3 degrees) => Quaternion.CreateFromYawPitchRoll(
        degrees.Y * EulerAngles.Deg2Rad, degrees.X * EulerAngles.Deg2Rad, degrees.Z * EulerAngles.Deg2Rad);
}
