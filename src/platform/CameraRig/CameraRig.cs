/*
 * Each frame OnAfterFrame takes the virtual camera chosen by PickLive, advances its pose and
 * writes position, rotation and lens to the drawn camera. That target is Output while it exists,
 * otherwise whatever FindCamera turns up. The blend fields hold the starting view and elapsed time
 * of a transition from one frame to the next.
 */
using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Drives the scene's <see cref="Camera"/> from the live <see cref="VirtualCamera"/> after every
/// frame's hooks, so that follow targets have already moved. When the live camera changes, pose and
/// lens blend over <see cref="BlendSeconds"/> with an ease-in-out. Virtual cameras register with it
/// when they are attached; one on an engine without a rig is an error.
/// </summary>
public sealed class CameraRig : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<VirtualCamera> _cameras = new();
    private VirtualCamera? _live;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation = Quaternion.Identity;
    private float _blendFromFov;
    private float _blendFromSize;
    /// <summary>
    /// Infinity is never below BlendSeconds, so no blend runs until a switch between two live
    /// cameras sets this to 0.
    /// </summary>
    private float _blendTime = float.PositiveInfinity;

    public CameraRig(Engine engine) => _engine = engine;

    public float BlendSeconds { get; set; } = 0.8f;

    public VirtualCamera? Live => _live;

    /// <summary>The camera that is drawn: the one given, or the first active one found each frame.</summary>
    public Camera? Output { get; set; }

    internal void Register(VirtualCamera camera) => _cameras.Add(camera);

    internal void Unregister(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        // With no live camera, the next one picked is snapped into place and starts no new blend.
        if (_live == camera) _live = null;
    }

    public void OnPhysicsStep(float step) { }

    public void OnSceneUnloaded()
    {
        _live = null;
        Output = null;
    }

    public void OnAfterFrame()
    {
        var next = PickLive();
        var camera = Output is not null && Component.Exists(Output) ? Output : FindCamera();
        // Returning before _live changes leaves the switch to be noticed on a later frame that has
        // both cameras.
        if (next is null || camera is null) return;
        float delta = _engine.Time.FrameDeltaTime;
        if (next != _live)
        {
            if (_live is not null)
            {
                // Starting from the drawn view, not the old camera's pose, keeps a switch in
                // mid-blend from jumping.
                _blendFromPosition = camera.Transform.Position;
                _blendFromRotation = camera.Transform.Rotation;
                _blendFromFov = camera.FieldOfView;
                _blendFromSize = camera.OrthographicSize;
                _blendTime = 0f;
            }
            else
            {
                next.Snap();
            }
            _live = next;
        }
        next.UpdatePose(delta);
        var position = next.PosePosition;
        var rotation = next.PoseRotation;
        float fov = next.FieldOfView;
        float size = next.OrthographicSize;
        // A BlendSeconds of 0 fails this test, which also avoids dividing by zero. With 0.8 and a
        // first delta of 0.2, t is 0.25 and eases to 0.156; a field of view going from 60 to 40 is
        // then about 56.9.
        if (_blendTime < BlendSeconds)
        {
            _blendTime += delta;
            float t = Math.Clamp(_blendTime / BlendSeconds, 0f, 1f);
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(_blendFromPosition, position, t);
            rotation = Quaternion.Slerp(_blendFromRotation, rotation, t);
            fov += (_blendFromFov - fov) * (1f - t);
            size += (_blendFromSize - size) * (1f - t);
        }
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        camera.FieldOfView = fov;
        camera.OrthographicSize = size;
        camera.Orthographic = next.Orthographic;
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var candidate = _cameras[i];
            if (!candidate.IsActiveAndEnabled) continue;
            // The strict comparison lets the camera registered earlier win a tie.
            if (best is null || candidate.Priority > best.Priority) best = candidate;
        }
        return best;
    }

    private Camera? FindCamera()
    {
        var roots = _engine.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindCamera(roots[i].Transform);
            // Storing the result in Output spares later frames the search while that camera
            // exists.
            if (found is not null) return Output = found;
        }
        return null;
    }

    private static Camera? FindCamera(Transform node)
    {
        // An inactive object rules out its whole subtree, whereas a disabled camera still lets its
        // children be searched.
        if (!node.GameObject.ActiveInHierarchy) return null;
        var own = node.GameObject.GetComponent<Camera>();
        if (own is { Enabled: true }) return own;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = FindCamera(node.GetChild(i));
            if (found is not null) return found;
        }
        return null;
    }
}
