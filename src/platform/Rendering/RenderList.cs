namespace SquadTrail.Platform;

/// <summary>
/// The things one engine may draw, kept as they change rather than searched for each frame.
/// Mesh and stickman renderers are in their lists only while enabled on an active object, and
/// leave by swapping with the last one, so order there means nothing. Cameras, lights, canvases,
/// texts, sprites and particle effects are few and their order matters (the first camera wins,
/// canvases of one sort order keep theirs): they stay listed from attach to destroy, in the order
/// they were attached, and the collector reads their state.
/// </summary>
internal sealed class RenderList
{
    private readonly List<Renderer> _meshes = new();
    private readonly List<Renderer> _bodies = new();
    private readonly List<Component> _others = new();

    public IReadOnlyList<Renderer> Meshes => _meshes;

    public IReadOnlyList<Renderer> Bodies => _bodies;

    public IReadOnlyList<Component> Others => _others;

    /// <summary>Puts a renderer in or out of its list; asking twice for the same state does nothing.</summary>
    public void Show(Renderer renderer, bool shown)
    {
        var list = renderer is SkinnedMeshRenderer ? _bodies : _meshes;
        if (shown == renderer.ListSlot >= 0) return;
        if (shown) list.AddSlotted(renderer);
        else list.RemoveSlotted(renderer);
    }

    /// <summary>Called for every component attached to a live object; keeps the ones drawn in order.</summary>
    public void Attached(Component component)
    {
        if (IsOrdered(component)) _others.Add(component);
    }

    public void Detached(Component component)
    {
        if (IsOrdered(component)) _others.Remove(component);
    }

    private static bool IsOrdered(Component component) =>
        component is Camera or DirectionalLight or Canvas or TextMesh or SpriteRenderer or ParticleEffect;
}
