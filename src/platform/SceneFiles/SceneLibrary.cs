using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SquadTrail.Platform;

/// <summary>
/// Scenes and templates read from a content folder: content/scenes/NAME.json and
/// content/templates/NAME.json (the format is written down in docs/scene-format.md). Templates are
/// built once per engine as engine templates and shared by every scene that places them. Every
/// mistake in a file throws one <see cref="SceneFileException"/>; a scene that fails leaves none of
/// its objects behind.
/// </summary>
public sealed class SceneLibrary : ISceneSource
{
    private readonly ConditionalWeakTable<Engine, TemplateCache> _templates = new();
    private readonly ContentAssets _assets;
    private readonly ConcurrentDictionary<string, string> _madeScenes = new(StringComparer.Ordinal);

    public SceneLibrary(string contentFolder, params Assembly[] componentAssemblies)
    {
        Content = new ContentFolder(contentFolder);
        _assets = new ContentAssets(Content);
        foreach (var assembly in componentAssemblies) Types.Register(assembly);
    }

    public ContentFolder Content { get; }

    /// <summary>Where component classes are looked up; register the game's assembly here.</summary>
    public ComponentTypes Types { get; } = new();

    /// <summary>Where clip names in files are looked up; the game registers its clips here.</summary>
    public AudioClips Clips { get; } = new();

    public bool HasScene(string name) => _madeScenes.ContainsKey(name) || Content.Has(ContentFolder.ScenesFolder, name);

    /// <summary>
    /// Serves <paramref name="text"/> as the scene file NAME from memory, read through the same
    /// checks as a file of the folder; nothing is written there. Safe from any thread. A name the
    /// folder has already is refused, so a made scene never hides a shipped one; the same name given
    /// again must come with the same text.
    /// </summary>
    public void AddSceneText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (ContentFolder.ProblemWithName(name) is { } problem) throw new ArgumentException($"bad scene name '{name}': {problem}", nameof(name));
        if (Content.Has(ContentFolder.ScenesFolder, name)) throw new ArgumentException($"the content folder has a scene '{name}' already", nameof(name));
        var kept = _madeScenes.GetOrAdd(name, text);
        if (!string.Equals(kept, text, StringComparison.Ordinal)) throw new ArgumentException($"the scene '{name}' was made before with other text", nameof(name));
    }

    public bool HasTemplate(string name) => Content.Has(ContentFolder.TemplatesFolder, name);

    public void BuildScene(Engine engine, string name)
    {
        using var build = Stage(engine, name);
        using (engine.BeginCreation()) build.Complete();
    }

    /// <summary>The scene NAME to be built in steps: read and parsed now, its objects placed as the caller asks.</summary>
    public IStagedScene StageScene(Engine engine, string name) => Stage(engine, name);

    private SceneBuild Stage(Engine engine, string name) =>
        new(this, name, new SceneFileBuilder(engine, Types, Clips, _assets, (template, at) => Template(engine, template, at), asTemplates: false));

    /// <summary>The engine template built from content/templates/NAME.json; built on first use, then shared.</summary>
    public GameObject GetTemplate(Engine engine, string name) =>
        Template(engine, name, new FileLocation(ContentFolder.Label(ContentFolder.TemplatesFolder, name), null, null));

    private GameObject Template(Engine engine, string name, FileLocation at)
    {
        var cache = _templates.GetOrCreateValue(engine);
        if (cache.Built.TryGetValue(name, out var cached) && !cached.IsDestroyed) return cached;
        var problem = ContentFolder.ProblemWithName(name);
        if (problem is not null) throw at.Error($"bad template name: {problem}");
        if (!HasTemplate(name)) throw at.Error($"there is no template '{name}' ({ContentFolder.Label(ContentFolder.TemplatesFolder, name)})");
        if (!cache.Building.Add(name)) throw at.Error($"template '{name}' places itself, directly or through other templates");
        try
        {
            var template = BuildTemplate(engine, name);
            cache.Built[name] = template;
            return template;
        }
        finally
        {
            cache.Building.Remove(name);
        }
    }

    private GameObject BuildTemplate(Engine engine, string name)
    {
        var file = ContentFolder.Label(ContentFolder.TemplatesFolder, name);
        using var document = JsonObjects.Parse(ReadFile(ContentFolder.TemplatesFolder, name), file);
        var builder = new SceneFileBuilder(engine, Types, Clips, _assets, (template, at) => Template(engine, template, at), asTemplates: true);
        var root = builder.AddRoot(document.RootElement, file, defaultName: name);
        builder.ApplyFields();
        return root;
    }

    internal string ReadFile(string folder, string name)
    {
        if (folder == ContentFolder.ScenesFolder && _madeScenes.TryGetValue(name, out var made)) return made;
        var path = Content.PathOf(folder, name);
        if (!File.Exists(path)) throw new SceneFileException(ContentFolder.Label(folder, name), null, null, $"there is no such file in {Content.Root}");
        return File.ReadAllText(path);
    }

    private sealed class TemplateCache
    {
        public Dictionary<string, GameObject> Built { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Building { get; } = new(StringComparer.Ordinal);
    }
}
