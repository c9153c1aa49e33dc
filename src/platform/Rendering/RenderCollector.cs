using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Walks the active scene objects and fills a <see cref="RenderFrame"/>: meshes with their world
/// matrices and colours, stickman bodies as capsules from their limb objects, shadows, particles,
/// sprites, 3D texts and canvases. The first camera and the first light found are the ones used.
/// </summary>
public sealed class RenderCollector
{
    /// <summary>Below this height above the ground a thing casts a blob shadow, fading with height.</summary>
    private const float ShadowReach = 3f;

    /// <summary>Things wider than this (scene units) cast no blob shadow.</summary>
    private const float MaxBlobFootprint = 4f;

    public void Collect(Engine engine, RenderFrame frame)
    {
        frame.Clear();
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i].Transform, frame);
        UIEventSystem.SortStable(frame.ScreenCanvases);
    }

    private static void Visit(Transform node, RenderFrame frame)
    {
        var gameObject = node.GameObject;
        if (!gameObject.ActiveInHierarchy) return;
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } mesh:
                    AddMesh(mesh, frame);
                    break;
                case SkinnedMeshRenderer { Enabled: true } body:
                    AddStickman(body, frame);
                    break;
                case ParticleEffect { ParticleCount: > 0 } effect:
                    frame.Particles.Add(effect);
                    break;
                case SpriteRenderer { Enabled: true, Sprite: not null } sprite:
                    frame.Sprites.Add(sprite);
                    break;
                case TextMesh { Enabled: true } text when text.Text.Length > 0:
                    frame.Texts.Add(text);
                    break;
                case Canvas canvas:
                    (canvas.Mode == CanvasMode.WorldSpace ? frame.WorldCanvases : frame.ScreenCanvases).Add(canvas);
                    break;
                case Camera { Enabled: true } camera when frame.Camera is null:
                    frame.Camera = camera;
                    break;
                case DirectionalLight light when frame.Light is null:
                    frame.Light = light;
                    break;
            }
        }
        for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), frame);
    }

    private static void AddMesh(MeshRenderer renderer, RenderFrame frame)
    {
        var material = renderer.SharedMaterial;
        var world = renderer.Transform.WorldMatrix;
        if (renderer.Mesh == PrimitiveMesh.Capsule)
        {
            // Unit capsule: radius 0.5 and height 2 along y, scaled by the transform.
            var scale = renderer.Transform.LossyScale;
            float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var up = renderer.Transform.Up * MathF.Max(0f, MathF.Abs(scale.Y) - radius);
            var centre = renderer.Transform.Position;
            AddCapsule(centre - up, centre + up, radius, material, frame);
        }
        else
        {
            frame.Meshes.Add(new MeshDraw(ShapeOf(renderer.Mesh), world, material.Color, material.EmissionColor, material.Glossiness));
        }
        if (renderer.CastShadows && renderer.Mesh != PrimitiveMesh.Plane)
        {
            // A round blob suits compact things only; a long kerb or a wall would darken the whole road.
            var scale = renderer.Transform.LossyScale;
            float wide = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            float narrow = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            if (wide <= MaxBlobFootprint && narrow >= wide * 0.35f) AddShadow(renderer.Transform.Position, 0.3f * (wide + narrow), frame);
        }
    }

    private static DrawShape ShapeOf(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Sphere => DrawShape.Sphere,
        PrimitiveMesh.Cylinder => DrawShape.Cylinder,
        PrimitiveMesh.Plane => DrawShape.Plane,
        PrimitiveMesh.Cone => DrawShape.Cone,
        _ => DrawShape.Box,
    };

    private static void AddStickman(SkinnedMeshRenderer body, RenderFrame frame)
    {
        var limbs = FindLimbsCached(body);
        if (limbs is null) return;
        var skin = body.MaterialForSlot(SkinnedMeshRenderer.BodySlot);
        var head = body.MaterialForSlot(SkinnedMeshRenderer.HeadSlot);
        float radius = body.EffectiveLimbRadius;
        // One tube per limb and one sphere per joint: shared joints are drawn once.
        var chestTop = Tube(limbs.Chest, Stickman.ChestLength, radius * 1.35f, skin, frame, up: true);
        Joint(limbs.Chest.Position, radius * 1.35f, skin, frame);
        Joint(chestTop, radius * 1.35f, skin, frame);
        Arm(limbs.UpperArmL, limbs.LowerArmL, radius, skin, frame);
        Arm(limbs.UpperArmR, limbs.LowerArmR, radius, skin, frame);
        Leg(limbs.UpperLegL, limbs.LowerLegL, radius, skin, frame);
        Leg(limbs.UpperLegR, limbs.LowerLegR, radius, skin, frame);
        var headWorld = Matrix4x4.CreateScale(Stickman.HeadRadius * 2f) * Matrix4x4.CreateTranslation(limbs.Head.Position);
        frame.Meshes.Add(new MeshDraw(DrawShape.Sphere, headWorld, head.Color, head.EmissionColor, head.Glossiness));
        AddShadow(limbs.Hips.Position, 0.45f, frame);
    }

    private static void Arm(Transform upper, Transform lower, float radius, Material material, RenderFrame frame)
    {
        Joint(upper.Position, radius, material, frame);
        var elbow = Tube(upper, Stickman.UpperArmLength, radius, material, frame);
        Joint(elbow, radius, material, frame);
        Joint(Tube(lower, Stickman.LowerArmLength, radius * 0.92f, material, frame), radius * 0.92f, material, frame);
    }

    private static void Leg(Transform upper, Transform lower, float radius, Material material, RenderFrame frame)
    {
        Joint(upper.Position, radius * 1.1f, material, frame);
        var knee = Tube(upper, Stickman.UpperLegLength, radius * 1.1f, material, frame);
        Joint(knee, radius * 1.05f, material, frame);
        Joint(Tube(lower, Stickman.LowerLegLength, radius, material, frame), radius, material, frame);
    }

    /// <summary>The tube of a limb from its joint along its length; returns the far end.</summary>
    private static Vector3 Tube(Transform limb, float length, float radius, Material material, RenderFrame frame, bool up = false)
    {
        var start = limb.Position;
        var end = limb.TransformPoint(new Vector3(0f, up ? length : -length, 0f));
        AddTube(start, end, radius, material, frame);
        return end;
    }

    private static void Joint(Vector3 centre, float radius, Material material, RenderFrame frame) =>
        frame.Meshes.Add(new MeshDraw(DrawShape.Joint, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(centre),
            material.Color, material.EmissionColor, material.Glossiness));

    /// <summary>A capsule between two points: a tube with a sphere on each end.</summary>
    private static void AddCapsule(Vector3 start, Vector3 end, float radius, Material material, RenderFrame frame)
    {
        var sphere = Matrix4x4.CreateScale(radius * 2f);
        frame.Meshes.Add(new MeshDraw(DrawShape.Sphere, sphere * Matrix4x4.CreateTranslation(start), material.Color, material.EmissionColor, material.Glossiness));
        frame.Meshes.Add(new MeshDraw(DrawShape.Sphere, sphere * Matrix4x4.CreateTranslation(end), material.Color, material.EmissionColor, material.Glossiness));
        AddTube(start, end, radius, material, frame);
    }

    private static void AddTube(Vector3 start, Vector3 end, float radius, Material material, RenderFrame frame)
    {
        var axis = end - start;
        float length = axis.Length();
        if (length < 1e-5f) return;
        var turn = TurnUpTo(axis / length);
        var world = Matrix4x4.CreateScale(radius * 2f, length / 2f, radius * 2f) * Matrix4x4.CreateFromQuaternion(turn)
            * Matrix4x4.CreateTranslation((start + end) / 2f);
        frame.Meshes.Add(new MeshDraw(DrawShape.Tube, world, material.Color, material.EmissionColor, material.Glossiness));
    }

    /// <summary>The shortest turn from +y to <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion TurnUpTo(Vector3 direction)
    {
        float dot = Vector3.Dot(WorldAxes.Up, direction);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(WorldAxes.Right, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(WorldAxes.Up, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private static void AddShadow(Vector3 above, float radius, RenderFrame frame)
    {
        float height = above.Y;
        if (height < -0.5f || height > ShadowReach) return;
        float strength = 1f - Math.Clamp(height / ShadowReach, 0f, 1f) * 0.7f;
        frame.Shadows.Add(new BlobShadow(new Vector3(above.X, 0.015f, above.Z), radius * (1f + height * 0.15f), strength));
    }

    private static StickmanLimbs? FindLimbsCached(SkinnedMeshRenderer body)
    {
        var cached = body.Limbs;
        if (cached is not null && Component.IsAlive(cached.Hips) && cached.Hips.GameObject.ActiveInHierarchy) return cached;
        body.Limbs = Stickman.FindLimbs(body.Transform) ?? (body.Transform.Parent is { } parent ? Stickman.FindLimbs(parent) : null);
        return body.Limbs;
    }
}
