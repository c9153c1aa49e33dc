using System.Globalization;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using SquadTrail.Desktop.Input;

namespace SquadTrail.Desktop;

/// <summary>Where and how large the window was, in screen pixels.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height);

/// <summary>The host's own comforts that outlive a run: the sound and the window. The game's stored keys are not here.</summary>
public sealed class DesktopSettings
{
    public const float DefaultVolume = 0.8f;

    /// <summary>Master volume in [0, 1].</summary>
    public float Volume { get; set; } = DefaultVolume;

    public bool Muted { get; set; }

    /// <summary>The window's last place and size out of full screen; null until a window has closed.</summary>
    public WindowPlace? Window { get; set; }

    public bool FullScreen { get; set; }

    /// <summary>New levels after the last hand-made one, each proven before it is played; off unless the player turns it on.</summary>
    public bool NewLevels { get; set; }

    /// <summary>The keys of the actions the player may move; the defaults until the file says otherwise.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>
    /// Why the stored file must not be written over this run: it could not be read, or its damaged
    /// copy could not be kept, so a save would lose what it holds. Null when saving is safe.
    /// </summary>
    public string? KeepStoredBecause { get; internal set; }
}

/// <summary>
/// Reads and writes <c>desktop.json</c> in the data folder. Every value is checked where it is read: a
/// value that is wrong is named with the file and the field and its default is used, the other values
/// stand; a file that is not UTF-8 text or not JSON gives all the defaults. A file that is damaged is
/// moved aside (<c>desktop.json.damaged</c>, numbered after an earlier one), since the next save
/// writes over it; a file that cannot be read, or a damaged one that cannot be moved, is never
/// written over. A save writes a temporary file and renames it over the old one.
/// </summary>
public static class DesktopFile
{
    public const string FileName = "desktop.json";

    /// <summary>Largest window side accepted from the file; anything larger is no real screen.</summary>
    public const int MaxSide = 16384;

    /// <summary>Smallest window side accepted; the window itself cannot be made smaller.</summary>
    public const int MinSide = 120;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The stored settings, or the defaults where there are none; each problem found is added to <paramref name="problems"/>.</summary>
    public static DesktopSettings Load(string dataFolder, List<string> problems)
    {
        var path = PathIn(dataFolder);
        var settings = new DesktopSettings();
        if (Platform.PathObstacle.Describe(path) is { } obstacle)
        {
            problems.Add($"Desktop settings '{path}' {obstacle}; the defaults are used and nothing is saved there until it is moved away.");
            return settings;
        }
        if (!File.Exists(path)) return settings;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problems.Add($"Desktop settings '{path}' could not be read ({error.Message}); the defaults are used and the file is not written over.");
            settings.KeepStoredBecause = "it could not be read when the game started";
            return settings;
        }
        if (Platform.Utf8Text.FirstInvalidByte(bytes) is int offset)
        {
            // Names and text values are decoded only when read, where such bytes would throw.
            problems.Add($"Desktop settings '{path}' is not UTF-8 text (byte {offset}); the defaults are used.");
            KeepDamaged(path, settings, problems);
            return settings;
        }
        int before = problems.Count;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            Read(document.RootElement, path, settings, problems);
        }
        catch (JsonException error)
        {
            problems.Add($"Desktop settings '{path}' is not valid JSON ({error.Message}); the defaults are used.");
            settings = new DesktopSettings();
        }
        if (problems.Count > before) KeepDamaged(path, settings, problems);
        return settings;
    }

    public static void Save(string dataFolder, DesktopSettings settings)
    {
        var path = PathIn(dataFolder);
        if (Platform.PathObstacle.Describe(path) is { } obstacle) throw new IOException($"Desktop settings '{path}' {obstacle}; move it away.");
        if (settings.KeepStoredBecause is { } reason) throw new IOException($"Desktop settings '{path}' are kept as they are: {reason}.");
        Platform.TemporaryFile.WriteJson(path + ".tmp", writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("Volume", MathF.Round(settings.Volume, 2));
            writer.WriteBoolean("Muted", settings.Muted);
            writer.WriteBoolean("FullScreen", settings.FullScreen);
            writer.WriteBoolean("NewLevels", settings.NewLevels);
            writer.WriteStartObject("Keys");
            foreach (var action in KeyBindings.Actions) writer.WriteString(action.ToString(), settings.Keys.KeyOf(action).ToString());
            writer.WriteEndObject();
            if (settings.Window is { } window)
            {
                writer.WriteStartObject("Window");
                writer.WriteNumber("X", window.X);
                writer.WriteNumber("Y", window.Y);
                writer.WriteNumber("Width", window.Width);
                writer.WriteNumber("Height", window.Height);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }, () => File.Move(path + ".tmp", path, overwrite: true));
    }

    private static void Read(JsonElement root, string path, DesktopSettings settings, List<string> problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"Desktop settings '{path}' holds {Describe(root)}, not an object; the defaults are used.");
            return;
        }
        foreach (var field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case "Volume":
                    if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetSingle(out float volume) && volume >= 0f && volume <= 1f) settings.Volume = volume;
                    else problems.Add(Bad(path, "Volume", field.Value, "a number from 0 to 1", DefaultText(DesktopSettings.DefaultVolume)));
                    break;
                case "Muted":
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.Muted = field.Value.GetBoolean();
                    else problems.Add(Bad(path, "Muted", field.Value, "true or false", "false"));
                    break;
                case "FullScreen":
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.FullScreen = field.Value.GetBoolean();
                    else problems.Add(Bad(path, "FullScreen", field.Value, "true or false", "false"));
                    break;
                case "NewLevels":
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.NewLevels = field.Value.GetBoolean();
                    else problems.Add(Bad(path, "NewLevels", field.Value, "true or false", "false"));
                    break;
                case "Window":
                    settings.Window = ReadWindow(field.Value, path, problems);
                    break;
                case "Keys":
                    ReadKeys(field.Value, path, settings.Keys, problems);
                    break;
                default:
                    problems.Add($"Desktop settings '{path}' has an unknown field '{field.Name}' (known: Volume, Muted, FullScreen, NewLevels, Window, Keys); it is left out.");
                    break;
            }
        }
    }

    /// <summary>
    /// "Keys": { "Mute": "M", ... }, an action's name and a raylib key name each. A wrong action, a key
    /// that is no key or keeps its own meaning, or a key the file gave another action already is named,
    /// and that action keeps its default; actions the file leaves out keep theirs.
    /// </summary>
    private static void ReadKeys(JsonElement value, string path, KeyBindings keys, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"Desktop settings '{path}': field 'Keys' is {Describe(value)}, not an object of actions and keys; the default keys are used.");
            return;
        }
        var given = new List<KeyboardKey>();
        foreach (var field in value.EnumerateObject())
        {
            if (!Enum.TryParse<BoundAction>(field.Name, ignoreCase: false, out var action) || !char.IsLetter(field.Name[0]))
            {
                problems.Add($"Desktop settings '{path}' has an unknown field 'Keys.{field.Name}' (known: {string.Join(", ", KeyBindings.Actions)}); it is left out.");
                continue;
            }
            string name = "Keys." + field.Name;
            string fallback = $"its default key {KeyBindings.DefaultKey(action)}";
            if (field.Value.ValueKind != JsonValueKind.String || field.Value.GetString() is not { Length: > 0 } text || !char.IsLetter(text[0])
                || !Enum.TryParse<KeyboardKey>(text, ignoreCase: false, out var key) || !KeyBindings.CanBind(key))
            {
                problems.Add(Bad(path, name, field.Value, "the name of a key that can be bound (as \"M\" or \"Kp5\"; not an arrow, Enter, Space, Esc, Tab, F1 or F11)", fallback));
                continue;
            }
            if (given.Contains(key))
            {
                problems.Add($"Desktop settings '{path}': field '{name}' puts {key} on a key another action has already; {fallback} is used.");
                continue;
            }
            given.Add(key);
            keys.Set(action, key);
        }
    }

    /// <summary>
    /// All or nothing: one missing or bad number discards the whole place, since a position without
    /// a size is of no use.
    /// </summary>
    private static WindowPlace? ReadWindow(JsonElement value, string path, List<string> problems)
    {
        const string Fallback = "the default window";
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add(Bad(path, "Window", value, "an object with X, Y, Width and Height", Fallback));
            return null;
        }
        // All four numbers are read before the decision, so one load names each bad one. Negative
        // positions pass, as screens left of or above the main one have them. Half the int range
        // leaves room to add a side: 1073741823 + 16384 still fits an int.
        int? x = Whole(value, "X", int.MinValue / 2, int.MaxValue / 2, path, problems);
        int? y = Whole(value, "Y", int.MinValue / 2, int.MaxValue / 2, path, problems);
        int? width = Whole(value, "Width", MinSide, MaxSide, path, problems);
        int? height = Whole(value, "Height", MinSide, MaxSide, path, problems);
        foreach (var field in value.EnumerateObject())
        {
            if (field.Name is not ("X" or "Y" or "Width" or "Height"))
            {
                problems.Add($"Desktop settings '{path}' has an unknown field 'Window.{field.Name}' (known: X, Y, Width, Height); it is left out.");
            }
        }
        return x is int px && y is int py && width is int w && height is int h ? new WindowPlace(px, py, w, h) : null;
    }

    /// <summary>
    /// Returns null exactly when it has added a problem, which is how ReadWindow knows that a
    /// number failed.
    /// </summary>
    private static int? Whole(JsonElement window, string name, int minimum, int maximum, string path, List<string> problems)
    {
        string wanted = $"a whole number from {minimum.ToString(CultureInfo.InvariantCulture)} to {maximum.ToString(CultureInfo.InvariantCulture)}";
        if (!window.TryGetProperty(name, out var value))
        {
            problems.Add($"Desktop settings '{path}': field 'Window.{name}' is missing; the default window is used.");
            return null;
        }
        // TryGetInt32 fails on fractions such as 800.5 and on values beyond an int, so these are
        // reported like a number out of range.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && number >= minimum && number <= maximum) return number;
        problems.Add(Bad(path, "Window." + name, value, wanted, "the default window"));
        return null;
    }

    /// <summary>
    /// A Volume of "loud" reads: field 'Volume' is the text "loud", not a number from 0 to 1; 0.8
    /// is used.
    /// </summary>
    private static string Bad(string path, string field, JsonElement value, string wanted, string fallback) =>
        $"Desktop settings '{path}': field '{field}' is {Describe(value)}, not {wanted}; {fallback} is used.";

    /// <summary>
    /// Numbers, true and false are quoted as they stand in the file, so the player can find them
    /// there.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => value.GetRawText(),
    };

    /// <summary>
    /// The invariant culture keeps the message at 0.8 where the system's language would write 0,8.
    /// </summary>
    private static string DefaultText(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static void KeepDamaged(string path, DesktopSettings settings, List<string> problems)
    {
        try
        {
            problems.Add($"The damaged desktop settings are kept as '{Platform.DamagedFiles.MoveAside(path)}'.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problems.Add($"The damaged desktop settings could not be moved aside ({error.Message}); they are not written over.");
            settings.KeepStoredBecause = "its damaged copy could not be moved aside";
        }
    }
}
