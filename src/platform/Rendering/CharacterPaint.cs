namespace SquadTrail.Platform;

/// <summary>
/// Paints a character (a soldier joining the squad, anyone falling): every slot of its skinned meshes
/// and the material of its other meshes.
/// Each skinned mesh gets a slot list of its own, since the old one may be shared with the template
/// and the character's other copies.
/// </summary>
public static class CharacterPaint
{
    public static void Apply(Material material, SkinnedMeshRenderer? skin, MeshRenderer[] others)
    {
        if (skin is not null) FillSlots(skin, material);
        foreach (var mesh in others) mesh.Material = material;
    }

    public static void Apply(Material material, SkinnedMeshRenderer[] skins, MeshRenderer[] others)
    {
        foreach (var skin in skins) FillSlots(skin, material);
        foreach (var mesh in others) mesh.Material = material;
    }

    private static void FillSlots(Renderer renderer, Material material)
    {
        var slots = new Material[renderer.Materials.Length];
        Array.Fill(slots, material);
        renderer.Materials = slots;
    }
}
