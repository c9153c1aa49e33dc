namespace SquadTrail.Platform;

/// <summary>
/// The named physics layers of the project, numbered 0 to 31. "Default" is 0; further names are
/// registered once at start-up (the table is process-wide, like a project setting).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "UI";
        Names[2] = "EnemyRaycast";
        Names[3] = "Ignore Raycast";
    }

    /// <summary>The layer number for <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    public static string NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? layer.ToString() : layer.ToString();

    /// <summary>Adds a layer name in the first free slot and returns its number; an existing name keeps its number.</summary>
    public static int Register(string name)
    {
        int existing = IndexOf(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] is null)
            {
                Names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException($"No free physics layer for '{name}': all 32 are named.");
    }
}

/// <summary>A set of physics layers, one bit per layer number.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask All = new(-1);
    public static readonly LayerMask None = new(0);

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;

    public static LayerMask Of(params string[] names)
    {
        int bits = 0;
        foreach (var name in names)
        {
            int index = Layers.IndexOf(name);
            if (index < 0) throw new ArgumentException($"Unknown physics layer '{name}'.", nameof(names));
            bits |= 1 << index;
        }
        return new LayerMask(bits);
    }
}
