/*
 * Turns the layer list into one int mask per layer, where bit b of layer a's mask means that a
 * touches b, and hands names and masks to PhysicsLayers. Read only fetches the text from disk;
 * Parse does the rest and also works on text from elsewhere. ReadEntry first collects each name
 * with its touches value still unread, then ReadTouches resolves those values against the complete
 * name array. Only when all masks exist are they compared with each other.
 */
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// Reads the physics layers file of a content folder (content/layers.json, the format is in
/// docs/scene-format.md). Layer numbers follow the order of the list and "Default" comes first; each
/// layer lists the layers it touches, and a pair must be listed on both sides, so that reading either
/// entry tells the whole truth. Every mistake throws a <see cref="SceneFileException"/> naming the file,
/// the layer and the field.
/// </summary>
public static class PhysicsLayersFile
{
    public const string FileName = "layers.json";

    public static PhysicsLayers Read(ContentFolder content)
    {
        var path = System.IO.Path.Combine(content.Root, FileName);
        if (!File.Exists(path)) throw new SceneFileException(FileName, null, null, $"there is no physics layers file in {content.Root}");
        return Parse(File.ReadAllText(path), FileName);
    }

    /// <param name="file">The file's name as messages show it.</param>
    public static PhysicsLayers Parse(string text, string file)
    {
        // The touches elements gathered below point into this document, so it must stay open until
        // ReadTouches has gone through them; what leaves the method is plain strings and ints.
        using var document = JsonObjects.Parse(text, file);
        var at = new FileLocation(file, null, null);
        JsonElement? list = null;
        foreach (var key in JsonObjects.Properties(document.RootElement, at))
        {
            if (key.Name != "layers") throw at.AtField(key.Name).Error("unknown key; the layers file holds \"layers\": [ ... ]");
            list = key.Value;
        }
        // A missing key leaves the list null, which fails this pattern just as a value of another
        // kind does, so both get the same error.
        if (list is not { ValueKind: JsonValueKind.Array } entries)
        {
            throw at.AtField("layers").Error("expected a list of layers [ { \"name\": \"Default\", \"touches\": [ ... ] }, ... ]");
        }
        int count = entries.GetArrayLength();
        if (count is 0 or > PhysicsLayers.MaxCount) throw at.AtField("layers").Error($"expected 1 to {PhysicsLayers.MaxCount} layers, found {count}");

        // Names first, so that a layer may list layers declared after it.
        var names = new string[count];
        var touches = new JsonElement[count];
        int index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            (names[index], touches[index]) = ReadEntry(entry, at.AtObject($"layers[{index}]"), index, names);
            index++;
        }

        var bits = new int[count];
        for (int a = 0; a < count; a++) bits[a] = ReadTouches(touches[a], at.AtObject(names[a]).AtField("touches"), names);
        for (int a = 0; a < count; a++)
        {
            for (int b = 0; b < count; b++)
            {
                // If layer 0 lists layer 2 but not the reverse, bits[0] is 4 and bits[2] is 0: at
                // a = 0, b = 2 the first test finds 4 and the second 0, so the error lands on
                // layer 2, the side lacking the entry. A layer that lists itself passes, since
                // both tests then read the same bit.
                if ((bits[a] & (1 << b)) != 0 && (bits[b] & (1 << a)) == 0)
                {
                    throw at.AtObject(names[b]).AtField("touches").Error($"'{names[a]}' touches '{names[b]}', so '{names[b]}' must list '{names[a]}' too");
                }
            }
        }
        return new PhysicsLayers(names, bits);
    }

    private static (string Name, JsonElement Touches) ReadEntry(JsonElement entry, FileLocation at, int index, string[] earlier)
    {
        string? name = null;
        JsonElement? touches = null;
        foreach (var key in JsonObjects.Properties(entry, at))
        {
            switch (key.Name)
            {
                case "name":
                    name = JsonObjects.RequireString(key.Value, at.AtField("name"));
                    break;
                case "touches":
                    touches = key.Value;
                    break;
                default:
                    throw at.AtField(key.Name).Error("unknown key; a layer has \"name\" and \"touches\"");
            }
        }
        if (name is null) throw at.Error("a layer needs a \"name\"");
        if (name.Trim().Length == 0) throw at.AtField("name").Error("a layer's name cannot be empty");
        // Searches only the slots filled so far, none for the first layer. The match is exact, so
        // names that differ in case or outer spaces count as different layers.
        if (Array.IndexOf(earlier, name, 0, index) >= 0) throw at.AtField("name").Error($"the layer '{name}' is declared twice");
        if (index == 0 && name != "Default") throw at.AtField("name").Error($"the first layer (number 0) must be \"Default\", found \"{name}\"");
        if (touches is null) throw at.AtObject(name).Error("a layer needs \"touches\": [ ... ], the layers it makes contacts with ([] for none)");
        return (name, touches.Value);
    }

    /// <summary>
    /// Sets bit n for each listed layer number n: with the names Default, Player, Wall, the list
    /// ["Default", "Wall"] gives 1 | 4 = 5, and an empty list gives 0.
    /// </summary>
    private static int ReadTouches(JsonElement json, FileLocation at, string[] names)
    {
        if (json.ValueKind != JsonValueKind.Array) throw at.Error($"expected a list of layer names [ ... ], found {json.GetRawText()}");
        int bits = 0;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var itemAt = at.Within($"[{i++}]");
            var name = JsonObjects.RequireString(item, itemAt);
            int layer = Array.IndexOf(names, name);
            if (layer < 0) throw itemAt.Error($"there is no physics layer named '{name}' in this file");
            if ((bits & (1 << layer)) != 0) throw itemAt.Error($"'{name}' is listed twice");
            bits |= 1 << layer;
        }
        return bits;
    }
}
