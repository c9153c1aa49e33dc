namespace SquadTrail.Platform;

/// <summary>
/// How a surface looks: a main colour, an emission colour (light the surface gives off by itself)
/// and further named colour properties. "_Color" and "_EmissionColor" are the names of the first two.
/// A material may be shared by many renderers; a renderer's <c>Material</c> property gives it its own copy.
/// </summary>
public sealed class Material
{
    public const string MainColorName = "_Color";
    public const string EmissionColorName = "_EmissionColor";

    private Dictionary<string, Color>? _namedColors;

    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>0 is matte, 1 is glossy: the strength of the light's highlight.</summary>
    public float Glossiness { get; set; } = 0.3f;

    public void SetColor(string name, Color color)
    {
        switch (name)
        {
            case MainColorName:
                Color = color;
                break;
            case EmissionColorName:
                EmissionColor = color;
                break;
            default:
                (_namedColors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = color;
                break;
        }
    }

    /// <summary>The colour of that name; a name never set reads as black, as an unset shader property would.</summary>
    public Color GetColor(string name) => name switch
    {
        MainColorName => Color,
        EmissionColorName => EmissionColor,
        _ => _namedColors is not null && _namedColors.TryGetValue(name, out var color) ? color : Color.Black,
    };

    public bool HasColor(string name) => name is MainColorName or EmissionColorName || (_namedColors?.ContainsKey(name) ?? false);

    /// <summary>An independent copy: changing it leaves this material alone.</summary>
    public Material Clone()
    {
        var copy = new Material { Name = Name + " (Instance)", Color = Color, EmissionColor = EmissionColor, Glossiness = Glossiness };
        if (_namedColors is not null) copy._namedColors = new Dictionary<string, Color>(_namedColors, StringComparer.Ordinal);
        return copy;
    }
}
