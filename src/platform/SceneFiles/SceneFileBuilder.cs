using System.Numerics;
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// Builds the objects of one file in two passes: first the hierarchy (objects, placed templates,
/// components), then the configured fields, so that a reference may point at any object of the file.
/// A placed template is copied and then changed by the keys written beside "template"; its children
/// are matched by name and its components by class, and whatever does not match is added.
/// </summary>
internal sealed class SceneFileBuilder
{
    private static readonly string[] ObjectKeys = { "name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    private readonly Engine _engine;
    private readonly ComponentTypes _types;
    private readonly Func<string, FileLocation, GameObject> _template;
    private readonly bool _asTemplates;
    private readonly ObjectReferences _references;
    private readonly ValueReader _values;
    private readonly List<(Component Component, JsonElement Json, FileLocation At)> _fields = new();
    private readonly List<(ISceneCompleteCheck Component, FileLocation At)> _completeChecks = new();
    // A scene over a base holds roots of several files; a mistake found at attach names the right one.
    private readonly Dictionary<GameObject, string> _fileOfRoot = new(ReferenceEqualityComparer.Instance);

    public SceneFileBuilder(Engine engine, ComponentTypes types, AudioClips clips, ContentAssets assets, Func<string, FileLocation, GameObject> template, bool asTemplates)
    {
        _engine = engine;
        _types = types;
        _template = template;
        _asTemplates = asTemplates;
        _references = new ObjectReferences(template, types);
        _values = new ValueReader(_references, clips, assets);
    }

    public IReadOnlyList<GameObject> Roots => _references.Roots;

    /// <summary>First pass for one top-level object of <paramref name="file"/>; <paramref name="defaultName"/> names it when the file does not.</summary>
    public GameObject AddRoot(JsonElement json, string file, string? defaultName = null)
    {
        return Place(json, null, null, defaultName, new FileLocation(file, null, null));
    }

    /// <summary>
    /// First pass for a top-level object of a scene built over a base: an entry without its own
    /// template that is named like one of the first <paramref name="baseCount"/> roots (the base's)
    /// changes that object; any other entry adds one.
    /// </summary>
    public void AddOrOverrideRoot(JsonElement json, string file, int baseCount)
    {
        var at = new FileLocation(file, null, null);
        var name = OverrideName(json);
        var existing = name is null ? null : Unique(_references.Roots.Take(baseCount), name, at.AtObject(name), "top-level objects of the base");
        if (existing is null)
        {
            Place(json, null, null, null, at);
            return;
        }
        Apply(existing, JsonObjects.Properties(json, at.AtObject(name!)), name!, merging: true, at);
    }

    /// <summary>
    /// Second pass: the configured fields of every component, in file order; then each component's
    /// own load check, once every field it might compare with is set.
    /// </summary>
    public void ApplyFields()
    {
        foreach (var (component, json, at) in _fields) _values.ReadMembers(component, json, at, component.GameObject, skip: "type");
        foreach (var (component, _, at) in _fields)
        {
            if (component is IConfiguredCheck checks) checks.CheckConfigured(new ConfiguredCheck(_engine, at));
        }
    }

    /// <summary>The held top-level objects become the scene's, in the order they were placed.</summary>
    public void ReleaseRoots()
    {
        foreach (var root in _references.Roots) _engine.Lifecycle.AddRoot(root);
    }

    /// <summary>
    /// Attaches every component of a live root's hierarchy, now that its fields are in place. A
    /// component that needs a system the engine lacks is a mistake at its object in this file.
    /// </summary>
    public void Attach(GameObject root) => Attach(new FileLocation(_fileOfRoot[root], null, null), root, root.Name);

    /// <summary>Runs every attached component's check against the whole scene, once all its roots are attached.</summary>
    public void CheckComplete()
    {
        foreach (var (component, at) in _completeChecks) component.CheckSceneComplete(new ConfiguredCheck(_engine, at));
    }

    private void Attach(FileLocation file, GameObject gameObject, string path)
    {
        foreach (var component in gameObject.Components)
        {
            if (component is Transform) continue;
            try
            {
                _engine.Lifecycle.Attach(component);
            }
            catch (MissingSystemException missing)
            {
                throw file.AtObject(path).AtField(component.GetType().Name).Error(missing.Problem, missing);
            }
            if (component is ISceneCompleteCheck checks) _completeChecks.Add((checks, file.AtObject(path).AtField(component.GetType().Name)));
        }
        foreach (var child in gameObject.Transform.Children) Attach(file, child.GameObject, path + "/" + child.GameObject.Name);
    }

    private GameObject Place(JsonElement json, Transform? parent, string? parentPath, string? defaultName, FileLocation file)
    {
        var at = file.AtObject(parentPath is null ? "(top level)" : parentPath + "/?");
        var keys = JsonObjects.Properties(json, at);
        string? name = null;
        string? template = null;
        bool active = true;
        foreach (var key in keys)
        {
            if (key.Name == "name") name = JsonObjects.RequireString(key.Value, at.AtField("name"));
            if (key.Name == "template") template = JsonObjects.RequireString(key.Value, at.AtField("template"));
            if (key.Name == "active") active = JsonObjects.RequireBool(key.Value, at.AtField("active"));
        }
        // A template file's root is named after the file, even when it is a variant of another template.
        name ??= defaultName;
        if (name is null && template is null) throw at.Error("an object needs a \"name\" (or a \"template\")");
        at = file.AtObject(Join(parentPath, name ?? template!));

        GameObject gameObject;
        if (template is not null)
        {
            var original = _template(template, at.AtField("template"));
            gameObject = ObjectCloner.Clone(_engine, original, _asTemplates, attach: false, parent, held: true);
            if (name is not null) gameObject.Name = name;
        }
        else
        {
            gameObject = _engine.CreateDetached(name!, _asTemplates, parent, active, held: true);
        }
        var path = Join(parentPath, gameObject.Name);
        // Made outside the scene's roots, so the scene before sees nothing of it until the build is
        // complete (ReleaseRoots); known as a root of the build at once, so a failed build can take it down again.
        if (parent is null)
        {
            _references.Roots.Add(gameObject);
            _fileOfRoot[gameObject] = file.File;
        }
        Apply(gameObject, keys, path, merging: template is not null, file);
        return gameObject;
    }

    private static string Join(string? parentPath, string name) => parentPath is null ? name : parentPath + "/" + name;

    private void Apply(GameObject gameObject, List<JsonProperty> keys, string path, bool merging, FileLocation file)
    {
        var at = file.AtObject(path);
        foreach (var key in keys)
        {
            var field = at.AtField(key.Name);
            switch (key.Name)
            {
                case "name":
                    gameObject.Name = JsonObjects.RequireString(key.Value, field);
                    break;
                case "template":
                    break;
                case "active":
                    gameObject.SetActive(JsonObjects.RequireBool(key.Value, field));
                    break;
                case "tag":
                    gameObject.Tag = JsonObjects.RequireString(key.Value, field);
                    break;
                case "layer":
                    var layer = JsonObjects.RequireString(key.Value, field);
                    int index = _engine.Layers.IndexOf(layer);
                    if (index < 0) throw field.Error($"there is no physics layer named '{layer}'");
                    gameObject.Layer = index;
                    break;
                case "position":
                    gameObject.Transform.LocalPosition = WithinWorld((Vector3)_values.Read(key.Value, typeof(Vector3), field, gameObject)!, field);
                    break;
                case "rotation":
                    gameObject.Transform.LocalRotation = (Quaternion)_values.Read(key.Value, typeof(Quaternion), field, gameObject)!;
                    break;
                case "scale":
                    gameObject.Transform.LocalScale = WithinWorld((Vector3)_values.Read(key.Value, typeof(Vector3), field, gameObject)!, field);
                    break;
                case "components":
                    AddComponents(gameObject, key.Value, field, merging);
                    break;
                case "children":
                    AddChildren(gameObject, key.Value, field, path, merging, file);
                    break;
                default:
                    throw field.Error($"unknown key; an object may have {string.Join(", ", ObjectKeys)}");
            }
        }
    }

    private static Vector3 WithinWorld(Vector3 value, FileLocation at) =>
        ConfiguredCheck.InWorld(value) ? value : throw at.Error(ConfiguredCheck.OutsideWorld(value));

    private void AddComponents(GameObject gameObject, JsonElement list, FileLocation at, bool merging)
    {
        if (list.ValueKind != JsonValueKind.Array) throw at.Error("expected a list of components [ { \"type\": ... } ]");
        var matched = new List<Component>();
        foreach (var entry in list.EnumerateArray())
        {
            var typeKey = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("type", out var t) ? t : default;
            if (typeKey.ValueKind != JsonValueKind.String) throw at.Error("each component needs a \"type\" naming its class");
            var typeName = typeKey.GetString()!;
            var type = _types.Find(typeName, at.Within($"[{typeName}]"));
            var component = merging ? FindUnmatched(gameObject, type, matched) : null;
            if (component is null)
            {
                component = (Component)Activator.CreateInstance(type)!;
                component.GameObject = gameObject;
                gameObject.AddComponentWithoutAttach(component);
            }
            matched.Add(component);
            _fields.Add((component, entry, at.AtField(type.Name)));
        }
    }

    private static Component? FindUnmatched(GameObject gameObject, Type type, List<Component> matched)
    {
        foreach (var component in gameObject.Components)
        {
            if (component.GetType() == type && !matched.Contains(component)) return component;
        }
        return null;
    }

    private void AddChildren(GameObject gameObject, JsonElement list, FileLocation at, string path, bool merging, FileLocation file)
    {
        if (list.ValueKind != JsonValueKind.Array) throw at.Error("expected a list of child objects [ { ... } ]");
        foreach (var entry in list.EnumerateArray())
        {
            // A child entry without its own template changes the placed template's child of that name.
            var name = merging ? OverrideName(entry) : null;
            var existing = name is null ? null : Unique(gameObject.Transform.Children.Select(c => c.GameObject), name, file.AtObject(Join(path, name)), $"children of '{path}'");
            if (existing is null)
            {
                Place(entry, gameObject.Transform, path, null, file);
                continue;
            }
            var childPath = Join(path, existing.Name);
            Apply(existing, JsonObjects.Properties(entry, file.AtObject(childPath)), childPath, merging: true, file);
        }
    }

    /// <summary>The name an entry would change an existing object by: its name, unless it places a template of its own.</summary>
    private static string? OverrideName(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object || entry.TryGetProperty("template", out _)) return null;
        return entry.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() : null;
    }

    /// <summary>The one object called <paramref name="name"/>, or null; two of that name make the override's target unknowable.</summary>
    private static GameObject? Unique(IEnumerable<GameObject> candidates, string name, FileLocation at, string where)
    {
        GameObject? found = null;
        foreach (var candidate in candidates)
        {
            if (candidate.Name != name) continue;
            if (found is not null) throw at.Error($"two {where} are named '{name}', so which one this changes is unknowable");
            found = candidate;
        }
        return found;
    }
}
