using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Fills a <see cref="RenderFrame"/> from the engine's render list (things join it as they are
/// enabled, so nothing is searched for): meshes with their world matrices and colours, stickman
/// bodies as tubes and joint spheres placed from their limbs' kept world matrices, shadows,
/// particles, sprites, 3D texts and canvases. The first camera and the first light are the ones used.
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
        var list = engine.Renders;
        var others = list.Others;
        for (int i = 0; i < others.Count; i++) AddOther(others[i], frame);
        var meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++) AddMesh((MeshRenderer)meshes[i], frame);
        var bodies = list.Bodies;
        for (int i = 0; i < bodies.Count; i++) AddStickman((SkinnedMeshRenderer)bodies[i], frame);
        UIEventSystem.SortStable(frame.ScreenCanvases);
    }

    private static void AddOther(Component component, RenderFrame frame)
    {
        if (!component.GameObject.ActiveInHierarchy) return;
        switch (component)
        {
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
        var skin = new Surface(body.MaterialForSlot(SkinnedMeshRenderer.BodySlot));
        var headSurface = new Surface(body.MaterialForSlot(SkinnedMeshRenderer.HeadSlot));
        float radius = body.EffectiveLimbRadius;
        // Each limb's kept world matrix is read once; tubes and joints are built from its rows, so
        // they follow the limb's turn and the character's scale without walking parents again.
        // One tube per limb and one joint dome per joint, facing out of the tube it closes: the
        // dome's other half would lie inside the tube. At a bend the dome on the upper limb's end
        // covers the outside of the elbow or knee; the inside of the bend is within both tubes.
        var chest = limbs.Chest.WorldMatrix;
        Joint(chest, chest.Translation, -1f, radius * 1.35f, skin, frame);
        Joint(chest, Tube(chest, Stickman.ChestLength, radius * 1.35f, skin, frame), 1f, radius * 1.35f, skin, frame);
        Limb(limbs.UpperArmL, limbs.LowerArmL, Stickman.UpperArmLength, Stickman.LowerArmLength, radius, 1f, 1f, 0.92f, skin, frame);
        Limb(limbs.UpperArmR, limbs.LowerArmR, Stickman.UpperArmLength, Stickman.LowerArmLength, radius, 1f, 1f, 0.92f, skin, frame);
        Limb(limbs.UpperLegL, limbs.LowerLegL, Stickman.UpperLegLength, Stickman.LowerLegLength, radius, 1.1f, 1.05f, 1f, skin, frame);
        Limb(limbs.UpperLegR, limbs.LowerLegR, Stickman.UpperLegLength, Stickman.LowerLegLength, radius, 1.1f, 1.05f, 1f, skin, frame);
        var head = limbs.Head.WorldMatrix;
        frame.Meshes.Add(headSurface.Draw(DrawShape.Sphere, Round(head, head.Translation, 1f, Stickman.HeadRadius * 2f)));
        // The hips' matrix is already worked out as the chest's parent.
        AddShadow(limbs.Hips.WorldMatrix.Translation, 0.45f, frame);
    }

    /// <summary>An arm or a leg: the upper tube, the lower one, and domes at the root, the bend and the far end (radii as shares of the limb radius).</summary>
    private static void Limb(Transform upper, Transform lower, float upperLength, float lowerLength, float radius,
        float upperShare, float bendShare, float lowerShare, in Surface surface, RenderFrame frame)
    {
        var top = upper.WorldMatrix;
        Joint(top, top.Translation, 1f, radius * upperShare, surface, frame);
        Joint(top, Tube(top, -upperLength, radius * upperShare, surface, frame), -1f, radius * bendShare, surface, frame);
        var bottom = lower.WorldMatrix;
        Joint(bottom, Tube(bottom, -lowerLength, radius * lowerShare, surface, frame), -1f, radius * lowerShare, surface, frame);
    }

    /// <summary>
    /// The tube of a limb from its joint along its local y by <paramref name="length"/> (negative
    /// points down the limb); returns the far end.
    /// </summary>
    private static Vector3 Tube(in Matrix4x4 limb, float length, float radius, in Surface surface, RenderFrame frame)
    {
        var world = Round(limb, limb.Translation, MathF.Sign(length), radius * 2f);
        var along = new Vector3(limb.M21, limb.M22, limb.M23) * (length / 2f);
        var middle = limb.Translation + along;
        world.M21 = along.X;
        world.M22 = along.Y;
        world.M23 = along.Z;
        world.Translation = middle;
        frame.Meshes.Add(surface.Draw(DrawShape.Tube, world));
        return middle + along;
    }

    /// <summary>A joint dome facing along the limb's y (<paramref name="facing"/> 1) or against it (-1).</summary>
    private static void Joint(in Matrix4x4 limb, Vector3 centre, float facing, float radius, in Surface surface, RenderFrame frame) =>
        frame.Meshes.Add(surface.Draw(DrawShape.Joint, Round(limb, centre, facing, radius * 2f)));

    /// <summary>
    /// A unit round shape of that diameter at <paramref name="centre"/>, turned and scaled as the
    /// limb is. Facing -1 turns it half about z, so its y points the other way without a mirror
    /// (a mirrored matrix would turn its faces inside out).
    /// </summary>
    private static Matrix4x4 Round(in Matrix4x4 limb, Vector3 centre, float facing, float diameter)
    {
        float turned = facing * diameter;
        return new Matrix4x4(
            limb.M11 * turned, limb.M12 * turned, limb.M13 * turned, 0f,
            limb.M21 * turned, limb.M22 * turned, limb.M23 * turned, 0f,
            limb.M31 * diameter, limb.M32 * diameter, limb.M33 * diameter, 0f,
            centre.X, centre.Y, centre.Z, 1f);
    }

    /// <summary>A material's look read once per stickman, not once per part.</summary>
    private readonly struct Surface(Material material)
    {
        private readonly Color _color = material.Color;
        private readonly Color _emission = material.EmissionColor;
        private readonly float _glossiness = material.Glossiness;

        public MeshDraw Draw(DrawShape shape, Matrix4x4 world) => new(shape, world, _color, _emission, _glossiness);
    }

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
        if (cached is not null && Component.Exists(cached.Hips) && cached.Hips.GameObject.ActiveInHierarchy) return cached;
        body.Limbs = Stickman.FindLimbs(body.Transform) ?? (body.Transform.Parent is { } parent ? Stickman.FindLimbs(parent) : null);
        return body.Limbs;
    }
}
