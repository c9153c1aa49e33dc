using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// A scene file and the base scenes it is built over, read and parsed, deepest base first. A base
/// that is missing, not a plain name, or already in the chain stops the read at the "base" key of
/// the file that names it.
/// </summary>
internal sealed class SceneChain : IDisposable
{
    private readonly List<SceneFile> _files = new();

    private SceneChain()
    {
    }

    /// <summary>The deepest base first, the scene asked for last.</summary>
    public IReadOnlyList<SceneFile> Files => _files;

    public static SceneChain Read(SceneLibrary library, string name)
    {
        var chain = new SceneChain();
        try
        {
            string? next = name;
            while (next is not null)
            {
                var file = SceneFile.Read(library, next);
                chain._files.Insert(0, file);
                next = file.Base;
                if (next is null) break;
                var at = new FileLocation(file.Label, null, "base");
                var problem = ContentFolder.ProblemWithName(next);
                if (problem is not null) throw at.Error($"bad base scene name: {problem}");
                if (!library.HasScene(next)) throw at.Error($"there is no base scene '{next}' ({ContentFolder.Label(ContentFolder.ScenesFolder, next)})");
                if (chain._files.Exists(f => f.Name == next))
                {
                    var names = string.Join(" -> ", chain._files.Select(f => f.Name).Reverse());
                    throw at.Error($"scene '{next}' is its own base ({names} -> {next})");
                }
            }
            return chain;
        }
        catch
        {
            chain.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        foreach (var file in _files) file.Document.Dispose();
    }
}

/// <summary>One parsed scene file: its top-level objects and the base it names, if any.</summary>
internal sealed record SceneFile(string Name, string Label, JsonDocument Document, string? Base, List<JsonElement> Objects)
{
    public static SceneFile Read(SceneLibrary library, string name)
    {
        var label = ContentFolder.Label(ContentFolder.ScenesFolder, name);
        var document = JsonObjects.Parse(library.ReadFile(ContentFolder.ScenesFolder, name), label);
        try
        {
            var at = new FileLocation(label, null, null);
            var objects = new List<JsonElement>();
            string? baseName = null;
            foreach (var key in JsonObjects.Properties(document.RootElement, at))
            {
                switch (key.Name)
                {
                    case "objects":
                        if (key.Value.ValueKind != JsonValueKind.Array) throw at.AtField("objects").Error("expected a list of objects [ { ... } ]");
                        objects.AddRange(key.Value.EnumerateArray());
                        break;
                    case "base":
                        baseName = JsonObjects.RequireString(key.Value, at.AtField("base"));
                        break;
                    default:
                        throw at.AtField(key.Name).Error("unknown key; a scene file holds \"objects\": [ ... ] and may name a \"base\" scene");
                }
            }
            return new SceneFile(name, label, document, baseName, objects);
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }
}
