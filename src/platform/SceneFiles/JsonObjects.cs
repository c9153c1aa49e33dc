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

    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new SceneFileException(file, null, null, $"not valid JSON at line {line}, column {column}", e);
        }
    }
}
