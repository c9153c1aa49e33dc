namespace SquadTrail.Platform;

/// <summary>
/// Resolves references written in a file. An object is written as its path from the file's roots
/// ("Player/Model/Hips"), or from the object being configured ("." itself, "./Model/Hips"). For a
/// component-typed field the field's type picks the component on that object; "path#TypeName"
/// names the class when the field's type alone is not enough. "template:Name" is a template from
/// the templates folder (or, for a component-typed field, that template's component).
/// </summary>
internal sealed class ObjectReferences
{
    private const string TemplatePrefix = "template:";
    private readonly Func<string, FileLocation, GameObject> _template;
    private readonly ComponentTypes _types;

    public ObjectReferences(Func<string, FileLocation, GameObject> template, ComponentTypes types)
    {
        _template = template;
        _types = types;
    }

    /// <summary>The objects at the top of the file being built.</summary>
    public List<GameObject> Roots { get; } = new();

    public object Resolve(string text, Type type, FileLocation at, GameObject self)
    {
        string path = text;
        Type? named = null;
        int hash = text.IndexOf('#');
        if (hash >= 0)
        {
            path = text[..hash];
            named = _types.Find(text[(hash + 1)..], at);
            if (!type.IsAssignableFrom(named)) throw at.Error($"'{named.Name}' in \"{text}\" is not a {type.Name}");
        }
        var target = path.StartsWith(TemplatePrefix, StringComparison.Ordinal)
            ? _template(path[TemplatePrefix.Length..], at)
            : FindObject(path, at, self);
        if (type == typeof(GameObject)) return named is null ? target : throw at.Error($"a GameObject field takes a plain path, not \"{text}\"");
        if (type == typeof(Transform)) return target.Transform;
        return PickComponent(target, named ?? type, text, at);
    }

    private GameObject FindObject(string path, FileLocation at, GameObject self)
    {
        if (path == ".") return self;
        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            return Descend(self, path[2..], path, at) ?? throw at.Error($"'{self.Name}' has no descendant at \"{path[2..]}\"");
        }
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        GameObject? root = null;
        foreach (var candidate in Roots)
        {
            if (candidate.Name != rootName) continue;
            if (root is not null) throw Ambiguous(at, path, rootName, "top-level objects");
            root = candidate;
        }
        var found = root is null ? null : slash < 0 ? root : Descend(root, path[(slash + 1)..], path, at);
        return found ?? throw at.Error($"there is no object at \"{path}\" (paths start at a top-level object of this file, or at \".\" for this object)");
    }

    /// <summary>Walks down by child names; two children of one name on the way make the path ambiguous.</summary>
    private static GameObject? Descend(GameObject from, string relative, string path, FileLocation at)
    {
        var current = from.Transform;
        foreach (var part in relative.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.Children)
            {
                if (child.Name != part) continue;
                if (next is not null) throw Ambiguous(at, path, part, $"children of '{current.GameObject.Path}'");
                next = child;
            }
            if (next is null) return null;
            current = next;
        }
        return current.GameObject;
    }

    private static SceneFileException Ambiguous(FileLocation at, string path, string name, string where) =>
        at.Error($"\"{path}\" is ambiguous: two {where} are named '{name}', so which one is meant is unknowable");

    private static Component PickComponent(GameObject target, Type type, string text, FileLocation at)
    {
        Component? match = null;
        foreach (var component in target.Components)
        {
            if (!type.IsInstanceOfType(component)) continue;
            if (match is not null) throw at.Error($"'{target.Path}' has more than one {type.Name}; write \"{text}#ClassName\"");
            match = component;
        }
        return match ?? throw at.Error($"'{target.Path}' has no {type.Name}");
    }
}
