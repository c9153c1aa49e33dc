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
    private readonly FileLocation _file;
    private readonly ObjectReferences _references;
    private readonly ValueReader _values;
    private readonly List<(Component Component, JsonElement Json, FileLocation At)> _fields = new();

    public SceneFileBuilder(Engine engine, ComponentTypes types, AudioClips clips, ContentAssets assets, Func<string, FileLocation, GameObject> template, string file, bool asTemplates)
    {
        _engine = engine;
        _types = types;
        _template = template;
        _asTemplates = asTemplates;
        _file = new FileLocation(file, null, null);
        _references = new ObjectReferences(template, types);
        _values = new ValueReader(_references, clips, assets);
    }

    public IReadOnlyList<GameObject> Roots => _references.Roots;

    /// <summary>First pass for one top-level object; <paramref name="defaultName"/> names it when the file does not.</summary>
    public GameObject AddRoot(JsonElement json, string? defaultName = null)
    {
        return Place(json, null, null, defaultName);
    }

    /// <summary>Second pass: the configured fields of every component, in file order.</summary>
    public void ApplyFields()
    {
        foreach (var (component, json, at) in _fields) _values.ReadMembers(component, json, at, component.GameObject, skip: "type");
    }

    /// <summary>
    /// Attaches every component of a live root's hierarchy, now that its fields are in place. A
    /// component that needs a system the engine lacks is a mistake at its object in this file.
    /// </summary>
    public void Attach(GameObject root) => Attach(root, root.Name);

    private void Attach(GameObject gameObject, string path)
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
                throw _file.AtObject(path).AtField(component.GetType().Name).Error(missing.Problem, missing);
            }
        }
        foreach (var child in gameObject.Transform.Children) Attach(child.GameObject, path + "/" + child.GameObject.Name);
    }

    private GameObject Place(JsonElement json, Transform? parent, string? parentPath, string? defaultName)
    {
        var at = _file.AtObject(parentPath is null ? "(top level)" : parentPath + "/?");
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
        at = _file.AtObject(Join(parentPath, name ?? template!));

        GameObject gameObject;
        if (template is not null)
        {
            var original = _template(template, at.AtField("template"));
            gameObject = ObjectCloner.Clone(_engine, original, _asTemplates, attach: false);
            if (name is not null) gameObject.Name = name;
            if (parent is not null) gameObject.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            gameObject = _engine.CreateDetached(name!, _asTemplates, parent, active);
        }
        var path = Join(parentPath, gameObject.Name);
        // Known as a root at once, so that a failed build can take it down again.
        if (parent is null) _references.Roots.Add(gameObject);
        Apply(gameObject, keys, path, merging: template is not null);
        return gameObject;
    }

    private static string Join(string? parentPath, string name) => parentPath is null ? name : parentPath + "/" + name;

    private void Apply(GameObject gameObject, List<JsonProperty> keys, string path, bool merging)
    {
        var at = _file.AtObject(path);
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
                    gameObject.Transform.LocalPosition = (Vector3)_values.Read(key.Value, typeof(Vector3), field, gameObject)!;
                    break;
                case "rotation":
                    gameObject.Transform.LocalRotation = (Quaternion)_values.Read(key.Value, typeof(Quaternion), field, gameObject)!;
                    break;
                case "scale":
                    gameObject.Transform.LocalScale = (Vector3)_values.Read(key.Value, typeof(Vector3), field, gameObject)!;
                    break;
                case "components":
                    AddComponents(gameObject, key.Value, field, merging);
                    break;
                case "children":
                    AddChildren(gameObject, key.Value, field, path, merging);
                    break;
                default:
                    throw field.Error($"unknown key; an object may have {string.Join(", ", ObjectKeys)}");
            }
        }
    }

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

    private void AddChildren(GameObject gameObject, JsonElement list, FileLocation at, string path, bool merging)
    {
        if (list.ValueKind != JsonValueKind.Array) throw at.Error("expected a list of child objects [ { ... } ]");
        foreach (var entry in list.EnumerateArray())
        {
            var existing = merging ? ExistingChild(gameObject, entry) : null;
            if (existing is null)
            {
                Place(entry, gameObject.Transform, path, null);
                continue;
            }
            var childPath = Join(path, existing.Name);
            Apply(existing, JsonObjects.Properties(entry, _file.AtObject(childPath)), childPath, merging: true);
        }
    }

    // A child entry without its own template changes the placed template's child of that name.
    private static GameObject? ExistingChild(GameObject gameObject, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object || entry.TryGetProperty("template", out _)) return null;
        if (!entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return null;
        var child = gameObject.Transform.Find(name.GetString()!);
        return child is not null && child.Parent == gameObject.Transform ? child.GameObject : null;
    }
}
