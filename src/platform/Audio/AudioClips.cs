namespace SquadTrail.Platform;

/// <summary>
/// Clips by name, so that scene and template files can name a clip (an <see cref="AudioClip"/>
/// field written as <c>"Shot.Pistol.0"</c>). The game registers its clips here before it loads a
/// scene; a file naming a clip that is not registered stops the load.
/// </summary>
public sealed class AudioClips
{
    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AudioClip> All => _byName.Values;

    /// <summary>Adds a clip under its name; registering the same clip again is harmless, another clip of that name is an error.</summary>
    public void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (string.IsNullOrWhiteSpace(clip.Name)) throw new ArgumentException("A registered clip needs a name.", nameof(clip));
        if (_byName.TryGetValue(clip.Name, out var known))
        {
            if (!ReferenceEquals(known, clip)) throw new InvalidOperationException($"Another clip is already registered as '{clip.Name}'.");
            return;
        }
        _byName.Add(clip.Name, clip);
    }

    public bool TryGet(string name, out AudioClip clip) => _byName.TryGetValue(name, out clip!);

    /// <summary>For an error message: a few known names sharing all of <paramref name="name"/> before its last dot, else the first few known.</summary>
    public string Describe(string name)
    {
        if (_byName.Count == 0) return "no clips are registered";
        int dot = name.LastIndexOf('.');
        string prefix = dot > 0 ? name[..(dot + 1)] : name;
        var near = _byName.Keys.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).Take(8).ToList();
        if (near.Count == 0) near = _byName.Keys.Order(StringComparer.Ordinal).Take(8).ToList();
        return "known clips include " + string.Join(", ", near);
    }
}
