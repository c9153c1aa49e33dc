using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// Turns a JSON value into a value of a field's type: numbers, bools, text, enumerations by name,
/// vectors [x, y, z], Euler angles for rotations, colours, arrays and lists, nested plain objects,
/// named assets (a class built from its name), and references (see <see cref="ObjectReferences"/>).
/// </summary>
internal sealed class ValueReader
{
    private readonly ObjectReferences _references;

    public ValueReader(ObjectReferences references) => _references = references;

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; <paramref name="self"/> is the object the field belongs to.</summary>
    public object? Read(JsonElement json, Type type, FileLocation at, GameObject self)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null) return null;
            throw at.Error($"null is not a {type.Name}");
        }
        type = underlying ?? type;

        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(at, "text in quotes", json);
        if (type == typeof(bool)) return JsonObjects.RequireBool(json, at);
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
            var v = ReadNumbers(json, at, 3, 3);
            return EulerAngles.ToRotation(new Vector3(v[0], v[1], v[2]));
        }
        if (type == typeof(Color)) return ReadColor(json, at);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            return json.ValueKind == JsonValueKind.String
                ? _references.Resolve(json.GetString()!, type, at, self)
                : throw Expected(at, "a path such as \"Player/Model\" or \"template:Name\"", json);
        }
        if (type.IsArray) return ReadArray(json, type.GetElementType()!, at, self);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(json, type, at, self);
        if (json.ValueKind == JsonValueKind.Object && HasDefaultConstructor(type)) return ReadPlainObject(json, type, at, self);
        if (json.ValueKind == JsonValueKind.String && type.GetConstructor(new[] { typeof(string) }) is { } named)
        {
            return named.Invoke(new object?[] { json.GetString() });
        }
        throw at.Error($"a {type.Name} cannot be written as {Kind(json)}");
    }

    /// <summary>Sets the members of <paramref name="target"/> named in <paramref name="json"/>, except the keys in <paramref name="skip"/>.</summary>
    public void ReadMembers(object target, JsonElement json, FileLocation at, GameObject self, string? skip = null)
    {
        var type = target.GetType();
        var members = BindableMembers.Of(type);
        foreach (var property in JsonObjects.Properties(json, at))
        {
            if (property.Name == skip) continue;
            var field = at.Within(at.Field is null ? property.Name : "." + property.Name);
            if (!members.TryGetValue(property.Name, out var member))
            {
                throw field.Error($"{type.Name} has no configured field or settable property '{property.Name}'{Suggest(members, property.Name)}");
            }
            if (property.Value.ValueKind == JsonValueKind.Null && !member.AllowsNull) throw field.Error("null is not allowed: the field always holds a value");
            var value = Read(property.Value, member.Type, field, self);
            try
            {
                member.Set(target, value);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException or FormatException)
            {
                throw field.Error(e.InnerException.Message, e.InnerException);
            }
        }
    }

    private object ReadPlainObject(JsonElement json, Type type, FileLocation at, GameObject self)
    {
        // Boxed, so that members of a struct are set on the one copy that is returned.
        var instance = Activator.CreateInstance(type)!;
        ReadMembers(instance, json, at, self);
        return instance;
    }

    private Array ReadArray(JsonElement json, Type elementType, FileLocation at, GameObject self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(at, "a list in [ ]", json);
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, at.Within($"[{i}]"), self), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement json, Type listType, FileLocation at, GameObject self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(at, "a list in [ ]", json);
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType, json.GetArrayLength())!;
        int i = 0;
        foreach (var item in json.EnumerateArray()) list.Add(Read(item, elementType, at.Within($"[{i++}]"), self));
        return list;
    }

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
        double value = json.GetDouble();
        return double.IsFinite(value) ? value : throw at.Error($"{json.GetRawText()} is too large");
    }

    /// <summary>A number that stays finite as a float: 1e39 would pass as a double and turn into infinity later.</summary>
    private static float ReadFloat(JsonElement json, FileLocation at)
    {
        float value = (float)ReadNumber(json, at);
        return float.IsFinite(value) ? value : throw at.Error($"{json.GetRawText()} is too large for a single-precision number (at most about 3.4e38)");
    }

    private static float[] ReadNumbers(JsonElement json, FileLocation at, int min, int max)
    {
        string shape = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max) throw Expected(at, shape, json);
        var values = new float[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray()) values[i] = ReadFloat(item, at.Within($"[{i++}]"));
        return values;
    }

    private static object ReadEnum(JsonElement json, Type type, FileLocation at)
    {
        var names = Enum.GetNames(type);
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()! : null;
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
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static bool HasDefaultConstructor(Type type) => type.IsValueType || (!type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null);

    private static string Suggest(IReadOnlyDictionary<string, BindableMember> members, string name)
    {
        foreach (var candidate in members.Keys)
        {
            if (string.Equals(candidate.TrimStart('_'), name.TrimStart('_'), StringComparison.OrdinalIgnoreCase)) return $" (did you mean '{candidate}'?)";
        }
        return "";
    }

    private static SceneFileException Expected(FileLocation at, string what, JsonElement found) => at.Error($"expected {what}, found {Show(found)}");

    private static string Show(JsonElement json)
    {
        var text = json.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    private static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object { }",
        JsonValueKind.Array => "a list [ ]",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        _ => json.GetRawText(),
    };
}
