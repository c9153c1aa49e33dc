using System.Reflection;
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// The data assets (classes marked <see cref="ContentAssetAttribute"/>) of one content folder, each
/// read on first use and then shared. A missing file or a bad value is a mistake at the field that
/// names the asset, and the message names the asset's own file and field too. Engines on several
/// threads may share one folder's assets, so a look-up holds a lock.
/// </summary>
internal sealed class ContentAssets(ContentFolder content)
{
    private readonly Dictionary<(Type, string), object> _loaded = new();
    private readonly Lock _lock = new();

    public static string? FolderOf(Type type) => type.GetCustomAttribute<ContentAssetAttribute>()?.Folder;

    /// <summary>The asset <paramref name="name"/> of <paramref name="type"/>, named at <paramref name="at"/>.</summary>
    public object Get(Type type, string name, FileLocation at, Func<JsonElement, FileLocation, object> read)
    {
        lock (_lock) return Load(type, name, at, read);
    }

    private object Load(Type type, string name, FileLocation at, Func<JsonElement, FileLocation, object> read)
    {
        if (_loaded.TryGetValue((type, name), out var known)) return known;
        var folder = FolderOf(type) ?? throw new ArgumentException($"{type.Name} is not a content asset.", nameof(type));
        var problem = ContentFolder.ProblemWithName(name);
        if (problem is not null) throw at.Error($"bad {type.Name} name: {problem}");
        var file = ContentFolder.Label(folder, name);
        if (!content.Has(folder, name)) throw at.Error($"there is no {type.Name} named \"{name}\" ({file}{Known(folder)})");
        object asset;
        try
        {
            using var document = JsonObjects.Parse(File.ReadAllText(content.PathOf(folder, name)), file);
            asset = read(document.RootElement, new FileLocation(file, null, null));
        }
        catch (SceneFileException e)
        {
            throw at.Error($"{type.Name} \"{name}\": {e.Message}", e);
        }
        _loaded.Add((type, name), asset);
        return asset;
    }

    private string Known(string folder)
    {
        var path = Path.Combine(content.Root, folder);
        if (!Directory.Exists(path)) return $"; there is no folder {folder}/";
        var names = Directory.GetFiles(path, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        return names.Count == 0 ? $"; {folder}/ is empty" : "; known: " + string.Join(", ", names);
    }
}
