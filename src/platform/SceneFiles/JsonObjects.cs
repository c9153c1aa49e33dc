using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>Small checks on the JSON of scene files that every reader needs.</summary>
internal static class JsonObjects
{
    /// <summary>The properties of a JSON object; a key given twice is a mistake, not a silent override.</summary>
    public static List<JsonProperty> Properties(JsonElement json, FileLocation at)
    {
        if (json.ValueKind != JsonValueKind.Object) throw at.Error($"expected an object {{ }}, found {json.ValueKind.ToString().ToLowerInvariant()}");
        var properties = new List<JsonProperty>();
        foreach (var property in json.EnumerateObject())
        {
            foreach (var earlier in properties)
            {
                if (earlier.Name == property.Name) throw at.Error($"the key '{property.Name}' is given twice");
            }
            properties.Add(property);
        }
        return properties;
    }

    public static string RequireString(JsonElement json, FileLocation at) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw at.Error($"expected text in quotes, found {json.GetRawText()}");

    public static bool RequireBool(JsonElement json, FileLocation at) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw at.Error($"expected true or false, found {json.GetRawText()}"),
    };

    /// <summary>How deep objects and lists may nest in one file; the readers recurse this far and no further.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            var problem = TooDeep(text) ? $"nested too deep (more than {MaxDepth} levels of objects and lists) at line {line}" : $"not valid JSON at line {line}, column {column}";
            throw new SceneFileException(file, null, null, problem, e);
        }
    }

    /// <summary>Whether the text nests deeper than <see cref="MaxDepth"/> before it goes wrong in any other way.</summary>
    private static bool TooDeep(string text)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = int.MaxValue,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth >= MaxDepth) return true;
            }
        }
        catch (JsonException)
        {
            // Broken before it got too deep: an ordinary syntax mistake, reported as such by the caller.
        }
        return false;
    }
}
