/*
 * Converts parsed JSON into .NET values by the type wanted, and sets them on objects through
 * reflection. ReadMembers walks the keys of one JSON object, finds the configured member for each
 * and has Read make its value. Read picks a branch by type and goes back into itself for list
 * elements and, through ReadMembers, for nested objects, so the nesting of the file drives the
 * recursion. A FileLocation travels down with it and grows at each step, which lets an error deep
 * inside name the exact spot. The reader keeps no state between calls beyond the three lookups it
 * was constructed with.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// Turns a JSON value into a value of a field's type: numbers, bools, text, enumerations by name,
/// vectors [x, y, z], Euler angles for rotations, colours, arrays and lists, nested plain objects,
/// named assets (a class built from its name, a registered clip, a data asset in its own file), operation bindings, and references (see
/// <see cref="ObjectReferences"/>).
/// </summary>
internal sealed class ValueReader
{
    private readonly ObjectReferences _references;
    private readonly AudioClips _clips;
    private readonly ContentAssets _assets;

    public ValueReader(ObjectReferences references, AudioClips clips, ContentAssets assets)
    {
        _references = references;
        _clips = clips;
        _assets = assets;
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; <paramref name="self"/> is the object the field belongs to.</summary>
    public object? Read(JsonElement json, Type type, FileLocation at, GameObject self)
    {
        // Null is settled before any branch looks at the JSON, so the typed readers below need no
        // null case. It passes for reference types and for Nullable types such as int?; a plain
        // int or Vector3 refuses it.
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null) return null;
            throw at.Error($"null is not a {type.Name}");
        }
        // From here int? is read exactly as int; the boxed result can be stored in either.
        type = underlying ?? type;

        // The order of the branches matters. Types with a notation of their own come first,
        // because the general branches near the end go by constructors alone: Vector3 is a struct
        // and would otherwise be accepted as an object { }.
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(at, "text in quotes", json);
        if (type == typeof(bool)) return JsonObjects.RequireBool(json, at);
        // ReadInteger has already held the value within int's range, so the cast loses nothing.
        if (type == typeof(int)) return (int)ReadInteger(json, at, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return ReadInteger(json, at, long.MinValue, long.MaxValue);
        if (type == typeof(float)) return ReadFloat(json, at);
        if (type == typeof(double)) return ReadNumber(json, at);
        if (type.IsEnum) return ReadEnum(json, type, at);
        if (type == typeof(Vector2))
        {
            var v = ReadNumbers(json, at, 2, 2);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadNumbers(json, at, 3, 3);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadNumbers(json, at, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            // Exactly three angles are taken; a list of four raw quaternion components is refused.
            var v = ReadNumbers(json, at, 3, 3);
            return EulerAngles.ToRotation(new Vector3(v[0], v[1], v[2]));
        }
        if (type == typeof(Color)) return ReadColor(json, at);
        if (type == typeof(AudioClip)) return ReadClip(json, at);
        if (type == typeof(LayerMask)) return ReadLayerMask(json, at, self.Engine.Layers);
        // Objects and components are looked up by path, not constructed. This has to stay ahead of
        // the plain-object branch, so that { } in such a field is an error and not a new instance.
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            return json.ValueKind == JsonValueKind.String
                ? _references.Resolve(json.GetString()!, type, at, self)
                : throw Expected(at, "a path such as \"Player/Model\" or \"template:Name\"", json);
        }
        if (type == typeof(OperationBinding)) return ReadBinding(json, at, self);
        if (type.IsArray) return ReadArray(json, type.GetElementType()!, at, self);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(json, type, at, self);
        // An asset type is normally given by name, and its content is then read by ReadAsset under
        // the location of its own file, so mistakes there point at that file. An object written in
        // place falls through to the plain-object branch, unless the type checks itself after
        // loading.
        if (ContentAssets.FolderOf(type) is { } folder)
        {
            if (json.ValueKind == JsonValueKind.String)
            {
                var name = json.GetString()!;
                return _assets.Get(type, name, at, (root, file) => ReadAsset(root, type, name, file, self));
            }
            // Such an asset checks what it names once read from its file; an object in its place would skip that.
            if (typeof(IContentAssetCheck).IsAssignableFrom(type)) throw Expected(at, $"the name of a {type.Name} in {folder}/", json);
        }
        if (json.ValueKind == JsonValueKind.Object && HasDefaultConstructor(type)) return ReadPlainObject(json, type, at, self);
        // Last resort for text: a class with a public constructor taking one string is built from
        // that text.
        if (json.ValueKind == JsonValueKind.String && type.GetConstructor(new[] { typeof(string) }) is { } named)
        {
            return named.Invoke(new object?[] { json.GetString() });
        }
        throw at.Error($"a {type.Name} cannot be written as {Kind(json)}");
    }

    /// <summary>Sets the members of <paramref name="target"/> named in <paramref name="json"/>, except the keys in <paramref name="skip"/>.</summary>
    public void ReadMembers(object target, JsonElement json, FileLocation at, GameObject self, string? skip = null)
    {
        // Members are set one at a time in file order, and a key that is absent leaves the member
        // as it was. An error halfway therefore leaves the earlier members already changed on the
        // target.
        var type = target.GetType();
        var members = ConfiguredMembers.Of(type).ByName;
        foreach (var property in JsonObjects.Properties(json, at))
        {
            if (property.Name == skip) continue;
            // The first level gives the bare key and deeper ones add a dot: under the field
            // "Soldier" the key "_speed" is reported as "Soldier._speed".
            var field = at.Within(at.Field is null ? property.Name : "." + property.Name);
            if (!members.TryGetValue(property.Name, out var member)) throw field.Error(NotConfigured(type, members, property.Name));
            // Asked of the member, because the type alone cannot tell: Read returns null for any
            // reference type.
            if (property.Value.ValueKind == JsonValueKind.Null && !member.AllowsNull) throw field.Error("null is not allowed: the field always holds a value");
            var value = Read(property.Value, member.Type, field, self);
            try
            {
                // A setter may reject a value that was well formed as JSON. These exception kinds
                // are rethrown with the field's location; other kinds pass through unchanged.
                member.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            {
                throw field.Error(e.Message, e);
            }
        }
    }

    private object ReadAsset(JsonElement json, Type type, string name, FileLocation file, GameObject self)
    {
        // The check runs only after the members named in the file are set, so it sees the asset as
        // loaded and can compare its fields with one another.
        var asset = ReadPlainObject(json, type, file, self);
        if (asset is IContentAssetCheck checks) checks.CheckLoaded(name, new ConfiguredCheck(self.Engine, file));
        return asset;
    }

    private object ReadPlainObject(JsonElement json, Type type, FileLocation at, GameObject self)
    {
        // Boxed, so that members of a struct are set on the one copy that is returned.
        var instance = Activator.CreateInstance(type)!;
        ReadMembers(instance, json, at, self);
        return instance;
    }

    /// <summary>
    /// { "Target": path, "Operation": name } with an optional "Argument": n for an operation taking
    /// one int; the operation is looked up now, so a misspelt name stops the load.
    /// </summary>
    private OperationBinding ReadBinding(JsonElement json, FileLocation at, GameObject self)
    {
        // The keys are only collected in the loop and judged after it, so they may come in any
        // order. A Target of null ends in the same error as a missing one.
        Behaviour? target = null;
        string? operation = null;
        int? argument = null;
        foreach (var property in JsonObjects.Properties(json, at))
        {
            var field = at.Within("." + property.Name);
            switch (property.Name)
            {
                case "Target":
                    target = (Behaviour?)Read(property.Value, typeof(Behaviour), field, self);
                    break;
                case "Operation":
                    operation = JsonObjects.RequireString(property.Value, field);
                    break;
                case "Argument":
                    argument = (int)ReadInteger(property.Value, field, int.MinValue, int.MaxValue);
                    break;
                default:
                    throw field.Error("unknown key; a binding has Target, Operation and, for an operation taking an int, Argument");
            }
        }
        if (target is null) throw at.Within(".Target").Error("a binding needs the behaviour whose operation it calls");
        if (string.IsNullOrEmpty(operation)) throw at.Within(".Operation").Error("a binding needs the name of an operation");
        try
        {
            // The nullable argument keeps "not given" apart from zero: "Argument": 0 selects the
            // constructor with a value, and leaving the key out selects the one without.
            return argument is { } value ? new OperationBinding(target, operation, value) : new OperationBinding(target, operation);
        }
        catch (MissingMethodException e)
        {
            throw at.Within(".Operation").Error(e.Message, e);
        }
    }

    private Array ReadArray(JsonElement json, Type elementType, FileLocation at, GameObject self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(at, "a list in [ ]", json);
        // An empty list gives an array of length zero, not null.
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Indexes add up in the location: a bad second number in the third Vector3 of "Points"
            // is reported as "Points[2][1]".
            array.SetValue(Read(item, elementType, at.Within($"[{i}]"), self), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement json, Type listType, FileLocation at, GameObject self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(at, "a list in [ ]", json);
        var elementType = listType.GetGenericArguments()[0];
        // The number passed is the list's capacity, not its count, so the list starts empty and is
        // filled by Add.
        var list = (IList)Activator.CreateInstance(listType, json.GetArrayLength())!;
        int i = 0;
        foreach (var item in json.EnumerateArray()) list.Add(Read(item, elementType, at.Within($"[{i++}]"), self));
        return list;
    }

    private AudioClip ReadClip(JsonElement json, FileLocation at)
    {
        if (json.ValueKind != JsonValueKind.String) throw Expected(at, "a clip name in quotes", json);
        var name = json.GetString()!;
        return _clips.TryGet(name, out var clip) ? clip : throw at.Error($"there is no clip named \"{name}\" ({_clips.Describe(name)})");
    }

    /// <summary>A layer mask is a list of layer names of the engine's table: ["Default", "Enemy"].</summary>
    private static LayerMask ReadLayerMask(JsonElement json, FileLocation at, PhysicsLayers layers)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(at, "a list of physics layer names [\"Default\", ...]", json);
        // Each name sets the bit of its layer's index: indexes 0 and 3 give 1 | 8 = 9. A repeated
        // name changes nothing, and an empty list gives a mask of 0.
        int bits = 0;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var itemAt = at.Within($"[{i++}]");
            var name = JsonObjects.RequireString(item, itemAt);
            int layer = layers.IndexOf(name);
            if (layer < 0) throw itemAt.Error($"there is no physics layer named '{name}'");
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>
    /// Reads as 64 bits first and then applies the caller's limits, so 3000000000 in an int field
    /// is reported as out of range instead of wrapping to a negative number.
    /// </summary>
    private static long ReadInteger(JsonElement json, FileLocation at, long min, long max)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Expected(at, "a whole number", json);
        if (!json.TryGetInt64(out long value)) throw at.Error($"{json.GetRawText()} is not a whole number");
        if (value < min || value > max) throw at.Error($"{value} is out of range ({min} to {max})");
        return value;
    }

    private static double ReadNumber(JsonElement json, FileLocation at)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Expected(at, "a number", json);
        // JSON has no notation for infinity or NaN, so a value that is not finite here comes from
        // a literal beyond double's range, such as 1e999.
        double value = json.GetDouble();
        return double.IsFinite(value) ? value : throw at.Error($"{json.GetRawText()} is too large");
    }

    /// <summary>A number that stays finite as a float: 1e39 would pass as a double and turn into infinity later.</summary>
    private static float ReadFloat(JsonElement json, FileLocation at)
    {
        // The check has to follow the cast, since only the cast shows the overflow. A number too
        // small for a float becomes 0 and is accepted.
        float value = (float)ReadNumber(json, at);
        return float.IsFinite(value) ? value : throw at.Error($"{json.GetRawText()} is too large for a single-precision number (at most about 3.4e38)");
    }

    private static float[] ReadNumbers(JsonElement json, FileLocation at, int min, int max)
    {
        string shape = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max) throw Expected(at, shape, json);
        var values = new float[json.GetArrayLength()];
        int i = 0;
        // C# evaluates the index on the left before the right-hand side, so the slot and the label
        // both use the old i, and i++ takes effect for the next element.
        foreach (var item in json.EnumerateArray()) values[i] = ReadFloat(item, at.Within($"[{i++}]"));
        return values;
    }

    private static object ReadEnum(JsonElement json, Type type, FileLocation at)
    {
        var names = Enum.GetNames(type);
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()! : null;
        // The exact, case-sensitive match against the names comes before Enum.Parse, which by
        // itself would also accept digits such as "3" or a comma-separated list.
        if (text is not null && Array.IndexOf(names, text) >= 0) return Enum.Parse(type, text);
        throw at.Error($"expected one of {string.Join(", ", names)} (a {type.Name}), found {Show(json)}");
    }

    private static Color ReadColor(JsonElement json, FileLocation at)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            try
            {
                return Color.FromHex(json.GetString()!);
            }
            catch (FormatException e)
            {
                throw at.Error(e.Message, e);
            }
        }
        if (json.ValueKind != JsonValueKind.Array) throw Expected(at, "a colour [r, g, b, a] or \"#RRGGBB\"", json);
        var v = ReadNumbers(json, at, 3, 4);
        // Three numbers mean an opaque colour: [1, 0.5, 0] gets an alpha of 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Structs are let through without a lookup, because reflection finds no constructor for a
    /// struct that declares none, yet Activator can create it. Abstract classes are ruled out even
    /// when they declare a public one.
    /// </summary>
    private static bool HasDefaultConstructor(Type type) => type.IsValueType || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null);

    private static string NotConfigured(Type type, IReadOnlyDictionary<string, ConfiguredMember> members, string name)
    {
        // For a component, a member that exists but is not configured gets its own message, so the
        // reader of the error does not go looking for a spelling mistake.
        if (typeof(Component).IsAssignableFrom(type) && HasMember(type, name))
        {
            return $"{type.Name}.{name} is not marked [Configured]: it is run-time state and cannot be set from a file";
        }
        return $"{type.Name} has no configured field or settable property '{name}'{Suggest(members, name)}";
    }

    /// <summary>
    /// GetMember leaves out the private members of base classes, so each base type is asked in
    /// turn; the walk stops before asking Component itself.
    /// </summary>
    private static bool HasMember(Type type, string name) =>
        type.GetMember(name, MemberTypes.Field | MemberTypes.Property, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0
        || (type.BaseType is { } baseType && baseType != typeof(Component) && HasMember(baseType, name));

    private static string Suggest(IReadOnlyDictionary<string, ConfiguredMember> members, string name)
    {
        foreach (var candidate in members.Keys)
        {
            // Case and leading underscores are ignored, so "Speed" brings up "_speed". Other
            // misspellings get no suggestion.
            if (string.Equals(candidate.TrimStart('_'), name.TrimStart('_'), StringComparison.OrdinalIgnoreCase)) return $" (did you mean '{candidate}'?)";
        }
        return "";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw
    /// Expected(...)" inside conditional expressions and the compiler sees that the path ends.
    /// </summary>
    private static SceneFileException Expected(FileLocation at, string what, JsonElement found) => at.Error($"expected {what}, found {Show(found)}");

    private static string Show(JsonElement json)
    {
        var text = json.GetRawText();
        // Keeps a large object or list from flooding the message: 41 characters or more are cut to
        // 37 plus the dots, 40 in all.
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    /// <summary>
    /// The last case serves true and false, shown as written; Read has dealt with null before it
    /// gets here.
    /// </summary>
    private static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object { }",
        JsonValueKind.Array => "a list [ ]",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        _ => json.GetRawText(),
    };
}
