namespace SquadTrail.Platform;

/// <summary>
/// A scene being built from its files in two stages. First its top-level objects are placed one at
/// a time and their fields applied: the objects are held outside the scene, attached to nothing, so
/// a host may spread this over the frames before the load while the old scene stays as it is. Then,
/// in the frame that loads it, the held objects become the scene's roots in file order, are
/// attached and checked as a whole. A mistake in a file leaves none of its objects behind.
/// </summary>
internal sealed class SceneBuild : IStagedScene
{
    private readonly SceneChain _chain;
    private readonly SceneFileBuilder _builder;
    private int _file;
    private int _object;
    private int _baseCount;
    private bool _placed;

    public SceneBuild(SceneLibrary library, string name, SceneFileBuilder builder)
    {
        Name = name;
        _chain = SceneChain.Read(library, name);
        _builder = builder;
    }

    public string Name { get; }

    /// <summary>Places the next top-level object, bases first, or after the last applies every field; false once all that is done.</summary>
    public bool PlaceNext()
    {
        if (_placed) return false;
        try
        {
            var files = _chain.Files;
            // Bases first: each scene's own objects change or add to what its bases built.
            while (_file < files.Count && _object == files[_file].Objects.Count)
            {
                _file++;
                _object = 0;
                _baseCount = _builder.Roots.Count;
            }
            if (_file == files.Count)
            {
                _builder.ApplyFields();
                _placed = true;
                return true;
            }
            var file = files[_file];
            var json = file.Objects[_object++];
            if (_file == 0) _builder.AddRoot(json, file.Label);
            else _builder.AddOrOverrideRoot(json, file.Label, _baseCount);
            return true;
        }
        catch (SceneFileException)
        {
            Abandon();
            throw;
        }
    }

    /// <summary>Places what is left, then makes the held objects the scene: roots in file order, attached, checked.</summary>
    public void Complete()
    {
        while (PlaceNext())
        {
        }
        try
        {
            _builder.ReleaseRoots();
            foreach (var root in _builder.Roots) _builder.Attach(root);
            _builder.CheckComplete();
        }
        catch (SceneFileException)
        {
            Abandon();
            throw;
        }
    }

    /// <summary>Destroys everything built so far; destroying detaches what was attached.</summary>
    public void Abandon()
    {
        foreach (var root in _builder.Roots)
        {
            if (!root.IsDestroyed) root.Engine.Destroy(root);
        }
    }

    public void Dispose() => _chain.Dispose();
}
