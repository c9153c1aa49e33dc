namespace SquadTrail.Platform;

/// <summary>
/// The named physics layers of one engine, numbered 0 to 31 in the order they are declared
/// ("Default" is 0), and which pairs of layers touch. Solid contacts and trigger contacts happen only
/// between layers that touch; rays ignore the table and use their own <see cref="LayerMask"/>. The game
/// reads its table from the content folder's layers file (<see cref="PhysicsLayersFile"/>).
/// </summary>
public sealed class PhysicsLayers
{
    public const int Default = 0;
    public const int MaxCount = 32;

    private readonly string[] _names;
    // Bit b of entry a is set when layers a and b touch; the matrix is symmetric.
    private readonly int[] _touches;

    internal PhysicsLayers(string[] names, int[] touches)
    {
        _names = names;
        _touches = touches;
    }

    /// <summary>Only "Default", touching itself: the table of an engine built without one.</summary>
    public static PhysicsLayers DefaultOnly { get; } = new(new[] { "Default" }, new[] { 1 });

    public int Count => _names.Length;

    /// <summary>The layer number for <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    public bool IsDefined(int layer) => layer >= 0 && layer < _names.Length;

    public string NameOf(int layer) => IsDefined(layer) ? _names[layer] : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether colliders on these two layers make contacts (solid or trigger).</summary>
    public bool Touch(int a, int b) => (_touches[a] & (1 << b)) != 0;
}

/// <summary>A set of physics layers, one bit per layer number.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask All = new(-1);
    public static readonly LayerMask None = new(0);

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;

    /// <summary>The layers of <paramref name="layers"/> with these names; an unknown name throws.</summary>
    public static LayerMask Of(PhysicsLayers layers, params string[] names)
    {
        int bits = 0;
        foreach (var name in names)
        {
            int index = layers.IndexOf(name);
            if (index < 0) throw new ArgumentException($"Unknown physics layer '{name}'.", nameof(names));
            bits |= 1 << index;
        }
        return new LayerMask(bits);
    }
}
