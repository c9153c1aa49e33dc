using System.Collections.Concurrent;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Generated levels, each served only after the automatic player has won it: a level's proof plays
/// its layout headless several times, each play on an engine of its own (<see cref="Plays"/>: on
/// the pool's threads, or wherever the host runs them), while the player plays the level before it. A layout not won often enough (in time and
/// with some of the squad left), or not of the kind its level is served (<see cref="ServedHard"/>), is made again from
/// the next variant. The variant served is stored with the progress,
/// with the fingerprint of the text it was proven with, so after a restart the same level is served again without a
/// new proof; a stored variant this build makes differently (another generator) is proven again. Asked from the main thread only (the settings store is used
/// there alone); the proofs touch nothing but their own engines and the content's scene library.
/// </summary>
public sealed class ProvenLevels : IMadeLevels, IDisposable
{
    /// <summary>The level whose variant is stored, that variant, and the <see cref="SceneFingerprint"/> of the text it was proven with.</summary>
    public const string LevelKey = "MadeLevel";
    public const string VariantKey = "MadeVariant";
    public const string FingerprintKey = "MadeFingerprint";

    /// <summary>Levels proven ahead of the one starting: proofs run side by side, so a fast player seldom overtakes them.</summary>
    public const int LevelsAhead = 3;

    /// <summary>Variants tried for one level before it is left to the list.</summary>
    public const int MaxVariants = 12;

    /// <summary>
    /// Plays of a variant in its proof, each with its own seed, and the wins within the limits it needs.
    /// Five of six passed a layout that players win six times in ten about one time in four; ten of
    /// twelve passes it about one time in twelve.
    /// </summary>
    public const int ProofPlays = 12;
    public const int ProofWins = 10;

    /// <summary>
    /// Plays of one level's proof at once by default: the levels proven side by side share the
    /// machine's cores but two, so a report's chains or a headless run are not starved by them.
    /// </summary>
    public static readonly int MachinePlaysAtOnce = Math.Max(1, (Environment.ProcessorCount - 2) / LevelsAhead);

    /// <summary>A proof's win must be faster than this many game seconds, as a person's would be.</summary>
    public const float MaxSeconds = 180f;

    private readonly GameContent _content;
    private readonly ISettingsStore _settings;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<int, Lazy<LevelProof>> _proofs = new();
    private readonly HashSet<int> _faultsTold = new();
    private readonly LevelStartQuiet _quiet = new();

    public ProvenLevels(GameContent content, ISettingsStore settings, Action<string> log)
    {
        _content = content;
        _settings = settings;
        _log = log;
        Plays = new InProcessProofPlays(content, MachinePlaysAtOnce);
        ForgetStaleVariant();
    }

    /// <summary>
    /// How a variant's proof plays are run: in this process (<see cref="InProcessProofPlays"/>, on
    /// <see cref="MachinePlaysAtOnce"/> threads a level) unless the host gives another, as a window
    /// does to keep the proofs' garbage collections off its own heap.
    /// </summary>
    public IProofPlays Plays { get; init; }

    /// <summary>Told of each level served (a recording notes them).</summary>
    public Action<int, MadeScene>? Served { get; set; }

    /// <summary>
    /// A level start waits for its proof instead of playing the list's level: for a headless run of
    /// the automatic player, which has no person to keep waiting and checks the levels a person gets.
    /// </summary>
    public bool WaitForProofs { get; set; }

    /// <summary>
    /// Each level start holds the proofs for a moment (<see cref="LevelStartQuiet"/>): for a window,
    /// whose frames they would slow. A report's or a headless run's threads wait for the proofs instead.
    /// </summary>
    public bool HoldsAtLevelStarts { get; set; }

    /// <summary>
    /// A level's proof still under way when a later level is prepared is stopped: for one player's
    /// session, where a level started without its proof plays the list's scene (and its retries
    /// the same), so the proof would only take the cores from the levels to come. A report's
    /// chains are at many levels at once and keep every proof.
    /// </summary>
    public bool DropsPassedProofs { get; init; }

    public string? SceneFor(int level)
    {
        if (StoredVariant(level) is { } stored) return Serve(level, stored);
        if (WaitForProofs)
        {
            Start(level);
            // A proof that failed or found no variant is told below, as one done in time is.
            if (_proofs.TryGetValue(level, out var waited)) Task.WaitAny(waited.Value.Task);
        }
        if (!_proofs.TryGetValue(level, out var under) || under.Value.Task is not { IsCompleted: true } proof)
        {
            Prepare(level);
            return null;
        }
        if (proof.IsFaulted)
        {
            if (_faultsTold.Add(level)) _log($"Level {level}: its proof failed: {proof.Exception!.GetBaseException()}");
            return null;
        }
        if (proof.Result is not { } made) return null;
        Store(_settings, level, made);
        return Serve(level, made);
    }

    /// <summary>Keeps the variant served for a level and what it was made as, so a restart serves it again.</summary>
    public static void Store(ISettingsStore settings, int level, MadeScene made)
    {
        settings.SetInt(LevelKey, level);
        settings.SetInt(VariantKey, made.Variant);
        settings.SetInt(FingerprintKey, made.Fingerprint);
    }

    private string Serve(int level, MadeScene made)
    {
        Served?.Invoke(level, made);
        return made.Name;
    }

    /// <summary>
    /// Starts the proofs of <paramref name="level"/> and the <see cref="LevelsAhead"/> levels after it
    /// that are not under way, and with <see cref="DropsPassedProofs"/> stops those of the levels before it.
    /// </summary>
    public void Prepare(int level)
    {
        // Asked at each level start: in a window the proofs make way for its load and first draws.
        if (HoldsAtLevelStarts)
        {
            _quiet.LevelStarts();
            Plays.LevelStarts();
        }
        if (DropsPassedProofs) DropProofsBefore(level);
        for (int ahead = level; ahead < level + LevelsAhead; ahead++) Start(ahead);
    }

    private void DropProofsBefore(int level)
    {
        foreach (var (passed, proof) in _proofs)
        {
            var (task, stop) = proof.Value;
            if (passed >= level || stop.IsCancellationRequested || task.IsCompleted) continue;
            stop.Cancel();
            _log($"Level {passed}: its proof is stopped; the level started without it.");
        }
    }

    private void Start(int level)
    {
        if (level <= LevelGenerator.LastDesigned || StoredVariant(level) is not null) return;
        _ = _proofs.GetOrAdd(level, l => new Lazy<LevelProof>(() =>
        {
            var stop = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            return new LevelProof(Task.Run(() => Prove(l, stop.Token)), stop);
        })).Value;
    }

    /// <summary>One level's proof under way and what stops it alone.</summary>
    private sealed record LevelProof(Task<MadeScene?> Task, CancellationTokenSource Stop);

    /// <summary>Waits for the proof of <paramref name="level"/> (started if need be); for tests and reports.</summary>
    public MadeScene? WaitFor(int level)
    {
        Start(level);
        return _proofs.TryGetValue(level, out var proof) ? proof.Value.Task.GetAwaiter().GetResult() : StoredVariant(level);
    }

    /// <summary>Stops the proofs under way at their next frame.</summary>
    /// <remarks>The levels' own stops are left undisposed: a proof ending may still read its token.</remarks>
    public void Dispose() => _stop.Cancel();

    /// <summary>
    /// The first variant of the level the automatic player wins within the limits in at least
    /// <see cref="ProofWins"/> of <see cref="ProofPlays"/> plays and of the kind the level is served
    /// (<see cref="ServedHard"/>); when no variant tried is of that kind, the first proven one; null
    /// when none is proven. A layout won by one lucky play alone would be served to players who
    /// mostly lose it.
    /// </summary>
    private MadeScene? Prove(int level, CancellationToken stop)
    {
        bool hard = ServedHard(level);
        MadeScene? otherKind = null;
        for (int variant = 0; variant < MaxVariants && !stop.IsCancellationRequested; variant++)
        {
            try
            {
                var made = Register(level, variant);
                // Once the first proven layout of the other kind is held, a layout lost in a play at a level served one won in every play is passed over at once.
                if (Trial(level, made, endAtALoss: !hard && otherKind is not null, stop) is not { } trial) return null;
                var said = $"{trial.Wins} of {trial.Plays} plays won; the last {trial.Last.Outcome}, {trial.Last.Seconds:F0} s, {trial.Last.Left} of the squad left";
                if (trial.Plays < ProofPlays && trial.Plays - trial.Wins <= ProofPlays - ProofWins)
                {
                    _log($"Level {level}: variant {variant} lost a play, and the level is served one won in every play ({said}); the next one is made.");
                    continue;
                }
                if (trial.Wins < ProofWins)
                {
                    _log($"Level {level}: variant {variant} not proven ({said}); the next one is made.");
                    continue;
                }
                if (trial.Wins < ProofPlays == hard)
                {
                    _log($"Level {level}: variant {variant} proven ({said}).");
                    return made;
                }
                otherKind ??= made;
                _log($"Level {level}: variant {variant} proven but {(hard ? "won in every play; the level is served a harder one" : "lost in a play; the level is served one won in every play")} ({said}); the next one is made.");
            }
            catch (SceneFileException error)
            {
                // A layout the scene checks refuse is a fault of that variant, named in the log; the next may pass.
                _log($"Level {level}: variant {variant} was refused by the scene checks: {error.Message}");
            }
        }
        if (otherKind is { } served && !stop.IsCancellationRequested)
        {
            _log($"Level {level}: none of {MaxVariants} variants was proven as the kind it is served; variant {served.Variant}, the first proven, is.");
            return served;
        }
        return null;
    }

    /// <summary>The level from which <see cref="HardShareAtTop"/> of the levels are served hard.</summary>
    public const int HardFrom = 40;

    /// <summary>The share of levels served hard from <see cref="HardFrom"/> on.</summary>
    public const float HardShareAtTop = 0.9f;

    /// <summary>
    /// Whether the level is served a hard layout, one some proof play lost, rather than one won in
    /// every play. The proofs' floor alone would keep every level about as easy as the last: most
    /// layouts are won in every play or lost in most, the lost ones are refused, and so what is
    /// served would be won about as often at level 40 as at 13 however the pressure rose. The share
    /// of levels served hard rises evenly from none at the first generated level to
    /// <see cref="HardShareAtTop"/> at <see cref="HardFrom"/>, and the levels that are hard are
    /// spread evenly among the others (a golden-ratio sequence over the level numbers), so the
    /// rate at which the levels are won falls gently with the number, the same on every run.
    /// </summary>
    public static bool ServedHard(int level)
    {
        float along = Math.Clamp((level - LevelGenerator.LastDesigned - 1) / (float)(HardFrom - LevelGenerator.LastDesigned - 1), 0f, 1f);
        double spread = level * GoldenRatio % 1.0;
        return spread < HardShareAtTop * along;
    }

    private const double GoldenRatio = 0.6180339887498949;

    /// <summary>Proof plays of a variant played at a time; after each round a variant whose fate is sealed plays no more.</summary>
    public const int RoundPlays = 4;

    /// <summary>
    /// The proof plays of one variant, <see cref="RoundPlays"/> at a time, each on an engine and with
    /// a seed of its own, ended early once more plays cannot change what is done with the variant:
    /// when it has lost more than a proof allows, or (<paramref name="endAtALoss"/>) any play. What is
    /// served is the same as after every play; a level needing many variants is proven sooner. Null
    /// when the run stopped.
    /// </summary>
    private ProofTrial? Trial(int level, MadeScene made, bool endAtALoss, CancellationToken stop)
    {
        var plays = new List<LevelTrialResult>(ProofPlays);
        while (plays.Count < ProofPlays)
        {
            int first = plays.Count;
            var seeds = Enumerable.Range(first, Math.Min(RoundPlays, ProofPlays - first)).Select(play => ProofSeed(level, made.Variant, play)).ToArray();
            if (Plays.Play(level, made, seeds, _quiet, stop) is not { } round) return null;
            plays.AddRange(round);
            int losses = plays.Count(play => !Passes(play));
            if (losses > ProofPlays - ProofWins || (endAtALoss && losses > 0)) break;
        }
        return new ProofTrial(plays.Count, plays.Count(Passes), plays[^1]);
    }

    private readonly record struct ProofTrial(int Plays, int Wins, LevelTrialResult Last);

    /// <summary>The seed of a variant's proof play <paramref name="play"/> (0 to <see cref="ProofPlays"/> - 1).</summary>
    public static int ProofSeed(int level, int variant, int play) => RandomSource.Mix(RandomSource.Mix(level, variant), play);

    /// <summary>Won in time with some of the squad left.</summary>
    public static bool Passes(LevelTrialResult play) => play.Outcome == TrialOutcome.Win && play.Seconds <= MaxSeconds && play.Left > 0;

    /// <summary>One automatic play of a made scene as level <paramref name="level"/>; null when stopped first.</summary>
    public static LevelTrialResult? Play(GameContent content, int level, string scene, int seed, LevelStartQuiet? quiet = null, CancellationToken stop = default)
    {
        quiet?.WaitWhileQuiet(stop);
        using var chain = new ChainPlay(content, level, level, seed, playsPerLevel: 1, madeLevels: new OneMadeLevel(level, scene));
        while (chain.StepFrame())
        {
            if (stop.IsCancellationRequested) return null;
            quiet?.WaitWhileQuiet(stop);
        }
        return chain.Plays[^1];
    }

    /// <summary>The level's generated text, served by the content's scene library under its own name.</summary>
    public static MadeScene Register(GameContent content, int level, int variant)
    {
        var name = LevelGenerator.SceneName(level, variant);
        var text = LevelGenerator.Generate(level, variant);
        content.Scenes.AddSceneText(name, text);
        return new MadeScene(name, variant, SceneFingerprint.Of(text));
    }

    private MadeScene Register(int level, int variant) => Register(_content, level, variant);

    /// <summary>The stored variant when it is this level's: checked when this was made, or stored since by this build.</summary>
    private MadeScene? StoredVariant(int level)
    {
        if (!_settings.HasKey(LevelKey) || _settings.GetInt(LevelKey) != level) return null;
        int variant = _settings.GetInt(VariantKey);
        var name = LevelGenerator.SceneName(level, variant);
        // Made here only when no proof of this session made it (a variant stored before a restart).
        return _content.Scenes.HasScene(name) ? new MadeScene(name, variant, _settings.GetInt(FingerprintKey)) : Register(level, variant);
    }

    /// <summary>
    /// Drops a stored variant that is out of range, has no fingerprint (stored before fingerprints were)
    /// or one other than this build's text of it: that variant is another level now, never proven, and
    /// its level is proven again. Only the stored choice of layout goes; the progress stays as it was.
    /// </summary>
    private void ForgetStaleVariant()
    {
        int level = _settings.GetInt(LevelKey);
        if (level <= LevelGenerator.LastDesigned) return;
        int variant = _settings.GetInt(VariantKey);
        string? stale = null;
        if (variant is < 0 or >= MaxVariants) stale = $"the stored {VariantKey} {variant} is not a variant (0 to {MaxVariants - 1})";
        else if (!_settings.HasKey(FingerprintKey)) stale = $"its stored variant {variant} has no {FingerprintKey} (stored by an earlier build)";
        else if (_settings.GetInt(FingerprintKey) != SceneFingerprint.Of(LevelGenerator.Generate(level, variant))) stale = $"this build makes its stored variant {variant} differently from the one that proved it";
        if (stale is null) return;
        _log($"Level {level}: {stale}; the level is proven again.");
        _settings.SetInt(LevelKey, 0);
    }
}

/// <summary>A generated level's scene as registered: its name, the variant it is made from and the <see cref="SceneFingerprint"/> of its text.</summary>
public readonly record struct MadeScene(string Name, int Variant, int Fingerprint);
