using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Scenery motion for pick-ups and the helicopter's rotor: turns about the up axis and bobs. With an
/// animation controller on the same object it turns only while that controller is enabled, and its
/// "Taken" flag shrinks the object away. It bobs about the pose it has at its first frame, and about
/// the new one after each spawn from the pool.
/// </summary>
public sealed class Turntable : Behaviour
{
    [Configured] public float DegreesPerSecond = 90f;
    [Configured] public float BobHeight;
    [Configured] public float BobSpeed = 2f;
    [Configured] public float ShrinkSeconds = 0.25f;

    private Animator? _animator;
    private Vector3 _restPosition;
    private Vector3 _restScale;
    private float _phase;
    private bool _settled;

    // A reused copy settles again at its next frame, where its spawner has put it.
    protected override void OnSpawn() => _settled = false;

    protected override void OnFrame()
    {
        if (!_settled) Settle();
        float delta = Time.DeltaTime;
        if (_animator is not null && _animator.GetBool(AnimatorNames.Taken))
        {
            var shrunk = Transform.LocalScale - _restScale * (delta / ShrinkSeconds);
            Transform.LocalScale = shrunk.X <= 0f ? Vector3.Zero : shrunk;
            return;
        }
        if (_animator is { Enabled: false }) return;
        Transform.Rotate(WorldAxes.Up, DegreesPerSecond * delta, worldSpace: true);
        if (BobHeight == 0f) return;
        _phase += delta * BobSpeed;
        Transform.LocalPosition = _restPosition + new Vector3(0f, MathF.Sin(_phase) * BobHeight, 0f);
    }

    private void Settle()
    {
        _settled = true;
        _animator = GetComponent<Animator>();
        _restPosition = Transform.LocalPosition;
        _restScale = Transform.LocalScale;
        _phase = 0f;
    }
}
