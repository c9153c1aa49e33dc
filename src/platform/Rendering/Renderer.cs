namespace SquadTrail.Platform;

/// <summary>
/// Something drawn with materials. <see cref="Material"/> is slot 0 as this object's own instance:
/// the first read copies the shared material, so changing it never touches other objects that use
/// the same material asset. Copies of an object (templates, the pool) start sharing again.
/// </summary>
public abstract class Renderer : Component, ISlotted
{
    private bool _firstSlotIsInstance;
    private bool _enabled = true;
    private bool _attached;

    /// <summary>Place in the engine's render list, or -1 while not drawn.</summary>
    internal int ListSlot = -1;

    int ISlotted.Slot { get => ListSlot; set => ListSlot = value; }

    [Configured]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Refresh();
        }
    }

    [Configured] public bool CastShadows { get; set; } = true;

    /// <summary>The material slots, one per part of the body that is drawn.</summary>
    [Configured] public Material[] Materials { get; set; } = [new Material()];

    /// <summary>Slot 0 as it is, possibly shared with other objects.</summary>
    public Material SharedMaterial
    {
        get
        {
            if (Materials.Length == 0) Materials = [new Material()];
            return Materials[0];
        }
    }

    /// <summary>Slot 0 as an instance of this object.</summary>
    public Material Material
    {
        get
        {
            var shared = SharedMaterial;
            if (!_firstSlotIsInstance)
            {
                Materials[0] = shared.Clone();
                _firstSlotIsInstance = true;
            }
            return Materials[0];
        }
        set
        {
            if (Materials.Length == 0) Materials = [value];
            else Materials[0] = value;
            _firstSlotIsInstance = true;
        }
    }

    /// <summary>The material of a part; a part beyond the last slot uses the last slot.</summary>
    public Material MaterialForSlot(int slot) => Materials.Length == 0 ? SharedMaterial : Materials[Math.Min(slot, Materials.Length - 1)];

    protected internal override void OnAttached()
    {
        _attached = true;
        Refresh();
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy) => Refresh();

    protected internal override void OnDetached()
    {
        _attached = false;
        Engine.Renders.Show(this, false);
    }

    /// <summary>Joins or leaves the render list; only attached renderers (never a template's) are listed.</summary>
    private void Refresh()
    {
        if (_attached) Engine.Renders.Show(this, _enabled && GameObject.ActiveInHierarchy);
    }
}
