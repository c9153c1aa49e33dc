using System.Globalization;
using SquadTrail.Game;

namespace SquadTrail.Desktop;

/// <summary>One play asked of the proof worker: the variant of the level, the fingerprint of the text the game made of it, the seed.</summary>
internal readonly record struct ProofRequest(int Level, int Variant, int Fingerprint, int Seed)
{
    public ProofPlayKey Key => new(Level, Variant, Seed);
}

/// <summary>Which play a reply answers: no two plays under way share all three.</summary>
internal readonly record struct ProofPlayKey(int Level, int Variant, int Seed);

/// <summary>The worker's answer to one request: the play's result, or its refusal of a scene it makes differently.</summary>
internal abstract record ProofReply(ProofPlayKey Key);

internal sealed record PlayedReply(ProofPlayKey Key, TrialOutcome Outcome, int Kills, float Seconds, int Freed, int Left, float LeaderHealth) : ProofReply(Key)
{
    public LevelTrialResult Result(string scene) => new(Key.Level, scene, Key.Seed, Outcome, Kills, Seconds, Freed, Left, LeaderHealth);
}

/// <param name="WorkerFingerprint">The fingerprint of the worker's own text of the scene, other than the one asked for.</param>
internal sealed record RefusedReply(ProofPlayKey Key, int WorkerFingerprint) : ProofReply(Key);

/// <summary>
/// The lines between the game and its proof worker, one a line, fields apart by a space: a request
/// is four whole numbers (level, variant, fingerprint, seed), or "hold" at a level start; a reply starts with "played" and
/// the play's figures (the seconds and the leader's health as floats written to read back exactly),
/// or "refused" and the worker's own fingerprint. Every field read is checked; a line that is not
/// one of these is a <see cref="ProofWorkerException"/> naming what is wrong with it.
/// </summary>
internal static class ProofLines
{
    public const string Played = "played";
    public const string Refused = "refused";

    /// <summary>The game's line when a level starts: the plays under way hold between frames for a moment.</summary>
    public const string Hold = "hold";

    public static string Request(ProofRequest request) =>
        string.Create(CultureInfo.InvariantCulture, $"{request.Level} {request.Variant} {request.Fingerprint} {request.Seed}");

    public static string PlayedLine(int variant, LevelTrialResult play) => string.Create(CultureInfo.InvariantCulture,
        $"{Played} {play.Level} {variant} {play.Seed} {(int)play.Outcome} {play.Kills} {play.Seconds:R} {play.Freed} {play.Left} {play.LeaderHealth:R}");

    public static string RefusedLine(ProofRequest request, int workerFingerprint) =>
        string.Create(CultureInfo.InvariantCulture, $"{Refused} {request.Level} {request.Variant} {request.Seed} {workerFingerprint}");

    public static ProofRequest ParseRequest(string line)
    {
        var fields = new Fields(line, "the request to the proof worker", "'level variant fingerprint seed'");
        fields.Count(4);
        return new ProofRequest(fields.Int(0, "level", LevelGenerator.LastDesigned + 1), fields.Int(1, "variant", 0, ProvenLevels.MaxVariants - 1), fields.Int(2, "fingerprint"), fields.Int(3, "seed"));
    }

    public static ProofReply ParseReply(string line)
    {
        var fields = new Fields(line, "the proof worker's reply", $"'{Played} level variant seed outcome kills seconds freed left health' or '{Refused} level variant seed fingerprint'");
        var kind = fields.Word(0);
        if (kind != Played && kind != Refused) throw fields.Error($"it starts with '{Shorten(kind)}', not '{Played}' or '{Refused}'");
        fields.Count(kind == Played ? 10 : 5);
        var key = new ProofPlayKey(fields.Int(1, "level", LevelGenerator.LastDesigned + 1), fields.Int(2, "variant", 0, ProvenLevels.MaxVariants - 1), fields.Int(3, "seed"));
        if (kind == Refused) return new RefusedReply(key, fields.Int(4, "fingerprint"));
        return new PlayedReply(key, (TrialOutcome)fields.Int(4, "outcome", (int)TrialOutcome.Win, (int)TrialOutcome.Stuck), fields.Int(5, "kills", 0),
            fields.Float(6, "seconds"), fields.Int(7, "freed", 0), fields.Int(8, "left", 0), fields.Float(9, "health"));
    }

    internal static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";

    /// <summary>A line's fields, read one by one with their checks.</summary>
    private sealed class Fields(string line, string description, string shape)
    {
        private readonly string[] _fields = line.Split(' ');

        public ProofWorkerException Error(string problem) => new($"{description} '{Shorten(line)}' does not read as {shape}: {problem}");

        public void Count(int expected)
        {
            if (_fields.Length != expected) throw Error($"it has {_fields.Length} fields, not {expected}");
        }

        public string Word(int at) => _fields[at];

        public int Int(int at, string name, int minimum = int.MinValue, int maximum = int.MaxValue)
        {
            if (!int.TryParse(_fields[at], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) throw Error($"its {name} '{Shorten(_fields[at])}' is not a whole number");
            if (value < minimum || value > maximum) throw Error($"its {name} {value} is outside {minimum} to {maximum}");
            return value;
        }

        /// <summary>A finite number, 0 or more: game seconds, health.</summary>
        public float Float(int at, string name)
        {
            if (!float.TryParse(_fields[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value)) throw Error($"its {name} '{Shorten(_fields[at])}' is not a finite number");
            if (value < 0) throw Error(string.Create(CultureInfo.InvariantCulture, $"its {name} {value} is below 0"));
            return value;
        }
    }
}

/// <summary>The proof worker answered with a line it should not have, refused a play, or is gone: the proofs under way fail with this message.</summary>
public sealed class ProofWorkerException(string message) : Exception(message);
