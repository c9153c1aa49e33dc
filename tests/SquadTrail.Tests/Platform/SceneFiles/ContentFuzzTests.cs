/*
 * Damages a private copy of the content folder and checks how the game takes it. For each kind of
 * mutation the theory draws a file, has Mutate change its text, writes it back, and lets Play load
 * the scene chosen for that file and step it for a number of frames. Play sorts the result into
 * ran, refused or fault, and the file is restored before the next draw. Faults are gathered and
 * asserted together at the end, so one run reports them all. A seeded Random shared by the draw
 * and the mutation makes a run repeatable.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.SceneFiles;

/// <summary>
/// Damages the shipped scenes and templates one mutation at a time and plays the result: every
/// mutation either loads and runs cleanly or stops the load with a <see cref="SceneFileException"/>
/// that names a content file. Anything else (a crash inside physics, a null reference in a hook, a
/// hang on an absurd capacity) is a fault of the reader or of a load check.
/// </summary>
public sealed partial class ContentFuzzTests
{
    /// <summary>
    /// Seven kinds at 60 each give 420 loads per run of the theory, so raising this lengthens the
    /// test in step.
    /// </summary>
    private const int MutationsPerKind = 60;
    /// <summary>
    /// Frames are stepped after the load because some damage only shows once the hooks and physics
    /// run.
    /// </summary>
    private const int FramesPlayed = 120;

    public enum Mutation
    {
        Truncate,
        WrongType,
        OutOfRange,
        UnknownName,
        /// <summary>
        /// Aims a string that looks like a path or template name at something absent or of the
        /// wrong sort.
        /// </summary>
        BrokenReference,
        /// <summary>
        /// Repeats an object within a list, which yields for example two siblings of one name.
        /// </summary>
        Duplicate,
        Remove,
    }

    /// <summary>
    /// JSON texts, not values: Replace parses the one it draws. The draw ignores the old value's
    /// kind, so a number may become 7 and still load.
    /// </summary>
    private static readonly string[] OtherKinds = ["\"text\"", "7", "-2.5", "true", "null", "[]", "{}", "[1, 2]", "[0, 0, 0, 0, 0]"];

    /// <summary>
    /// Kept as text so that 1e400, which no double holds, reaches the file as written. 1e39 fits a
    /// double but not a float, 3e38 still fits a float, and -2147483649 is one below the smallest
    /// int. Values such as 0 or 0.5 are valid for many fields, so a load that succeeds is no
    /// failure.
    /// </summary>
    private static readonly string[] BadNumbers = ["1e39", "-1e39", "1e400", "3e38", "1e20", "1e9", "2000000000", "-2147483649", "0", "-1", "1e-45", "0.5"];

    /// <summary>
    /// Plain strings, unlike the two pools above; Mutate serialises them to quoted JSON before
    /// Replace parses them.
    /// </summary>
    private static readonly string[] BadReferences = ["Nowhere", "Leader/Nowhere", "./Nowhere", ".", "template:Nowhere", "template:../scenes/Level1", "Leader#Nope", "Leader#Transform", ""];

    /// <summary>
    /// Each kind has its own fixed seed, so a reported fault comes back on the next run as long as
    /// the content and the order of random draws stay the same.
    /// </summary>
    [Theory]
    [InlineData(Mutation.Truncate, 101)]
    [InlineData(Mutation.WrongType, 202)]
    [InlineData(Mutation.OutOfRange, 303)]
    [InlineData(Mutation.UnknownName, 404)]
    [InlineData(Mutation.BrokenReference, 505)]
    [InlineData(Mutation.Duplicate, 606)]
    [InlineData(Mutation.Remove, 707)]
    public void EveryMutationOfTheShippedContentLoadsAndRunsOrStopsWithAnErrorNamingAFile(Mutation kind, int seed)
    {
        using var content = new TempFolder();
        CopyContent(TestGame.RepositoryContentFolder, content.Path);
        // Listed before any damage is done. The list stays right because each round puts its file
        // back.
        var files = FuzzedFiles(content.Path);
        var random = new Random(seed);
        var faults = new List<string>();
        int refused = 0;

        for (int i = 0; i < MutationsPerKind; i++)
        {
            var file = files[random.Next(files.Count)];
            var path = Path.Combine(content.Path, file);
            // Held in memory for the finally block below, which needs the undamaged text.
            var original = File.ReadAllText(path);
            var (text, what) = Mutate(kind, original, random);
            File.WriteAllText(path, text);
            try
            {
                var outcome = Play(content.Path, file, out var problem);
                if (outcome == Outcome.Fault) faults.Add($"{file}: {what}: {problem}");
                if (outcome == Outcome.Refused) refused++;
            }
            finally
            {
                // Runs even when an assertion exception escapes Play. Without it mutations would
                // pile up and a fault could not be traced to the single change described in its
                // message.
                File.WriteAllText(path, original);
            }
        }

        // Joined into one message so that a failing run shows each damaged file, the change made
        // and the problem.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The mutations must reach the reader's checks, not only pass by them.
        Assert.True(kind == Mutation.Remove || refused > 0, $"no {kind} mutation was refused");
    }

    /// <summary>
    /// Ran and Refused are both acceptable ends; only Fault fails the test.
    /// </summary>
    private enum Outcome
    {
        Ran,
        Refused,
        Fault,
    }

    /// <summary>Loads the scene that uses <paramref name="file"/> and plays it for a while.</summary>
    private static Outcome Play(string contentFolder, string file, out string problem)
    {
        // A fresh game per mutation, since an engine keeps the templates it has built and would
        // otherwise play an earlier version of a damaged one.
        using var game = new TestGame(contentFolder: contentFolder);
        game.Engine.Input.SetScreenSize(540, 960);
        var player = new AutoPlayer(1, _ => { });
        try
        {
            game.LoadScene(SceneFor(file));
            for (int frame = 0; frame < FramesPlayed; frame++)
            {
                // Inside the try on purpose: an exception from a frame is sorted by the same rules
                // as one from the load.
                player.FeedPointer(game.Engine, default, false);
                game.Engine.Step(game.FrameDelta);
            }
            problem = "";
            return Outcome.Ran;
        }
        catch (SceneFileException error)
        {
            problem = error.Message;
            // A refusal counts only if the file it names exists under the content folder and the
            // message opens with that name followed by a comma or colon, as in
            // "scenes/Level1.json: ...".
            bool namesAFile = File.Exists(Path.Combine(contentFolder, error.File))
                && (error.Message.StartsWith(error.File + ",", StringComparison.Ordinal) || error.Message.StartsWith(error.File + ":", StringComparison.Ordinal));
            return namesAFile ? Outcome.Refused : Outcome.Fault;
        }
        catch (Exception error) when (error is not Xunit.Sdk.XunitException)
        {
            // Collected, not hidden: the test lists every fault it met and fails.
            problem = error.ToString();
            return Outcome.Fault;
        }
    }

    /// <summary>
    /// LevelBase and the templates have no entry of their own and are played through Level1.
    /// </summary>
    private static string SceneFor(string file) => file switch
    {
        "scenes/Boot.json" => "Boot",
        "scenes/Level2.json" => "Level2",
        "scenes/Level3.json" => "Level3",
        _ => "Level1",
    };

    private static (string Text, string What) Mutate(Mutation kind, string original, Random random)
    {
        if (kind == Mutation.Truncate)
        {
            // Next excludes its upper bound, so at least the last character goes. Zero leaves an
            // empty file, and losing only a final newline leaves valid JSON.
            int length = random.Next(original.Length);
            return (original[..length], $"cut after {length} characters");
        }
        // Content files may hold comments and trailing commas, which the parser rejects by
        // default. Both are gone from the text written back.
        var root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Truncate has already returned, so the last arm is met only by a kind added to the enum
        // without an arm here.
        string what = kind switch
        {
            Mutation.WrongType => Replace(Pick(nodes, n => n.Parent is not null, random), OtherKinds, random),
            Mutation.OutOfRange => Replace(Pick(nodes, n => n.GetValueKind() == JsonValueKind.Number, random), BadNumbers, random),
            Mutation.UnknownName => random.Next(2) == 0
                ? RenameKey(Pick(nodes, n => n.Parent is JsonObject, random))
                : Replace(Pick(nodes, n => n.GetValueKind() == JsonValueKind.String, random), ["\"Nope\""], random),
            Mutation.BrokenReference => Replace(Pick(nodes, LooksLikeReference, random), BadReferences.Select(r => JsonSerializer.Serialize(r)).ToArray(), random),
            Mutation.Duplicate => Duplicate(Pick(nodes, n => n is JsonObject && n.Parent is JsonArray, random)),
            Mutation.Remove => Remove(Pick(nodes, n => n.Parent is not null, random)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        return (root.ToJsonString(), what);
    }

    /// <summary>
    /// Adds a parent before its children, so the root is at index 0, which Pick relies on. A JSON
    /// null is a C# null here, with no node to collect, so nulls are not picked.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, child) in obj)
            {
                if (child is not null) Collect(child, into);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array)
            {
                if (child is not null) Collect(child, into);
            }
        }
    }

    /// <summary>
    /// With no candidate it returns the root, whose missing parent makes Replace, RenameKey and
    /// Duplicate leave the tree alone.
    /// </summary>
    private static JsonNode Pick(List<JsonNode> nodes, Func<JsonNode, bool> fits, Random random)
    {
        var candidates = nodes.Where(fits).ToList();
        return candidates.Count > 0 ? candidates[random.Next(candidates.Count)] : nodes[0];
    }

    /// <summary>
    /// Judges by the text alone, so a bare object name such as "Leader" is missed unless it is the
    /// value of a "template" key. The parent check must come before GetPropertyName, which throws
    /// for a node not held by an object.
    /// </summary>
    private static bool LooksLikeReference(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is var text
        && (text.Contains('/') || text.StartsWith("template:", StringComparison.Ordinal) || text.StartsWith('.') || node.Parent is JsonObject && node.GetPropertyName() == "template");

    private static string Replace(JsonNode node, string[] pool, Random random)
    {
        if (node.Parent is null) return "nothing to replace";
        var replacement = pool[random.Next(pool.Length)];
        // Read before the swap, because a detached node no longer knows its path.
        string where = node.GetPath();
        // Parsed anew each time since a node can have only one parent. The text "null" gives a C#
        // null, which is stored as JSON null.
        var value = JsonNode.Parse(replacement);
        switch (node.Parent)
        {
            case JsonObject obj:
                obj[node.GetPropertyName()] = value;
                break;
            case JsonArray array:
                array[node.GetElementIndex()] = value;
                break;
        }
        return $"{where} = {replacement}";
    }

    private static string RenameKey(JsonNode node)
    {
        if (node.Parent is not JsonObject obj) return "nothing to rename";
        var name = node.GetPropertyName();
        // The node must be detached before it can be added under the new key; adding one that
        // still has a parent throws. "position" becomes "positionx" and moves to the end of its
        // object.
        obj.Remove(name);
        obj[name + "x"] = node;
        return $"{node.GetPath()} renamed from '{name}'";
    }

    private static string Duplicate(JsonNode node)
    {
        if (node.Parent is not JsonArray array) return "nothing to duplicate";
        // The clone has no parent yet, so it can be inserted, right behind the node it copies.
        array.Insert(node.GetElementIndex() + 1, node.DeepClone());
        return $"{node.GetPath()} given twice";
    }

    private static string Remove(JsonNode node)
    {
        string where = node.GetPath();
        switch (node.Parent)
        {
            case JsonObject obj:
                obj.Remove(node.GetPropertyName());
                break;
            case JsonArray array:
                array.RemoveAt(node.GetElementIndex());
                break;
        }
        return $"{where} removed";
    }

    /// <summary>The scenes the game plays and every template they place, directly or through other templates.</summary>
    private static List<string> FuzzedFiles(string contentFolder)
    {
        var files = new List<string> { "scenes/Boot.json", "scenes/LevelBase.json", "scenes/Level1.json", "scenes/Level2.json", "scenes/Level3.json" };
        // An index loop because the list grows while it is walked; a foreach would throw.
        // Templates found here are scanned in their turn.
        for (int i = 0; i < files.Count; i++)
        {
            foreach (Match match in TemplateName().Matches(File.ReadAllText(Path.Combine(contentFolder, files[i]))))
            {
                // Only one branch of the pattern matches at a time and the other group is empty,
                // so joining the two gives the name.
                var template = $"templates/{match.Groups[1].Value}{match.Groups[2].Value}.json";
                // Keeps a template listed once and lets the walk end even if templates name each
                // other.
                if (!files.Contains(template)) files.Add(template);
            }
        }
        return files;
    }

    /// <summary>
    /// Takes the JSON files directly inside the two folders plus the physics layers file. The
    /// target must not hold them yet, as File.Copy refuses to overwrite.
    /// </summary>
    private static void CopyContent(string from, string to)
    {
        foreach (var folder in new[] { ContentFolder.ScenesFolder, ContentFolder.TemplatesFolder })
        {
            Directory.CreateDirectory(Path.Combine(to, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(from, folder), "*.json")) File.Copy(file, Path.Combine(to, folder, Path.GetFileName(file)));
        }
        File.Copy(Path.Combine(from, PhysicsLayersFile.FileName), Path.Combine(to, PhysicsLayersFile.FileName));
    }

    /// <summary>
    /// The first branch reads the value of a "template" key up to its closing quote, the second a
    /// reference such as template:Spark inside any string.
    /// </summary>
    [GeneratedRegex("\"template\"\\s*:\\s*\"([^\"]+)\"|template:([A-Za-z0-9_ -]+)")]
    private static partial Regex TemplateName();
}
