using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The stickman's limb layout. A character root holds "Model", which holds "Hips"; each limb's
/// origin is the joint it turns about, and it extends along local -y (arms, legs) or +y (chest).
/// Animation sets the limbs' local rotations; the same objects carry the ragdoll's bodies.
/// </summary>
public static class Stickman
{
    public const string Model = "Model";
    public const string Hips = "Hips";
    public const string Chest = "Chest";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArmL";
    public const string UpperArmR = "UpperArmR";
    public const string LowerArmL = "LowerArmL";
    public const string LowerArmR = "LowerArmR";
    public const string UpperLegL = "UpperLegL";
    public const string UpperLegR = "UpperLegR";
    public const string LowerLegL = "LowerLegL";
    public const string LowerLegR = "LowerLegR";

    public const float HipsHeight = 0.95f;
    public const float ChestLength = 0.55f;
    public const float HeadRadius = 0.16f;
    public const float HeadAboveChest = 0.2f;
    public const float ShoulderOffset = 0.2f;
    public const float UpperArmLength = 0.32f;
    public const float LowerArmLength = 0.3f;
    public const float HipOffset = 0.12f;
    public const float UpperLegLength = 0.47f;
    public const float LowerLegLength = 0.47f;

    /// <summary>Builds Model and its limbs under <paramref name="character"/>, in the rest pose.</summary>
    public static StickmanLimbs Build(Engine engine, Transform character)
    {
        var model = engine.CreateObject(Model, character).Transform;
        var hips = Limb(engine, Hips, model, new Vector3(0f, HipsHeight, 0f));
        var chest = Limb(engine, Chest, hips, Vector3.Zero);
        var head = Limb(engine, Head, chest, new Vector3(0f, ChestLength + HeadAboveChest, 0f));
        var upperArmL = Limb(engine, UpperArmL, chest, new Vector3(-ShoulderOffset, ChestLength, 0f));
        var upperArmR = Limb(engine, UpperArmR, chest, new Vector3(ShoulderOffset, ChestLength, 0f));
        var lowerArmL = Limb(engine, LowerArmL, upperArmL, new Vector3(0f, -UpperArmLength, 0f));
        var lowerArmR = Limb(engine, LowerArmR, upperArmR, new Vector3(0f, -UpperArmLength, 0f));
        var upperLegL = Limb(engine, UpperLegL, hips, new Vector3(-HipOffset, 0f, 0f));
        var upperLegR = Limb(engine, UpperLegR, hips, new Vector3(HipOffset, 0f, 0f));
        var lowerLegL = Limb(engine, LowerLegL, upperLegL, new Vector3(0f, -UpperLegLength, 0f));
        var lowerLegR = Limb(engine, LowerLegR, upperLegR, new Vector3(0f, -UpperLegLength, 0f));
        return new StickmanLimbs(model, hips, chest, head, upperArmL, upperArmR, lowerArmL, lowerArmR, upperLegL, upperLegR, lowerLegL, lowerLegR);
    }

    /// <summary>The limbs below <paramref name="node"/> (the character, its Model or Hips' parent), or null when it is no stickman.</summary>
    public static StickmanLimbs? FindLimbs(Transform node)
    {
        var model = node.Find(Model) ?? (node.Find(Hips) is not null ? node : null);
        if (model is null) return null;
        var hips = model.Find(Hips);
        var chest = hips?.Find(Chest);
        var armL = chest?.Find(UpperArmL);
        var armR = chest?.Find(UpperArmR);
        var legL = hips?.Find(UpperLegL);
        var legR = hips?.Find(UpperLegR);
        var head = chest?.Find(Head);
        var lowerArmL = armL?.Find(LowerArmL);
        var lowerArmR = armR?.Find(LowerArmR);
        var lowerLegL = legL?.Find(LowerLegL);
        var lowerLegR = legR?.Find(LowerLegR);
        if (hips is null || chest is null || head is null || armL is null || armR is null || legL is null || legR is null
            || lowerArmL is null || lowerArmR is null || lowerLegL is null || lowerLegR is null)
        {
            return null;
        }
        return new StickmanLimbs(model, hips, chest, head, armL, armR, lowerArmL, lowerArmR, legL, legR, lowerLegL, lowerLegR);
    }

    private static Transform Limb(Engine engine, string name, Transform parent, Vector3 localPosition)
    {
        var limb = engine.CreateObject(name, parent).Transform;
        limb.LocalPosition = localPosition;
        return limb;
    }
}

/// <summary>The limb transforms of one stickman.</summary>
public sealed record StickmanLimbs(
    Transform Model, Transform Hips, Transform Chest, Transform Head,
    Transform UpperArmL, Transform UpperArmR, Transform LowerArmL, Transform LowerArmR,
    Transform UpperLegL, Transform UpperLegR, Transform LowerLegL, Transform LowerLegR);
