using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// --export-level: the scene file of a generated level, as the game would serve it (the first variant
/// the automatic player wins), for a designer to tune by hand and ship as a level of the list.
/// </summary>
public static class LevelExport
{
    public static int Run(int level, string path, TextWriter output)
    {
        var content = GameContent.Open(GameSession.ContentRoot, typeof(LevelExport).Assembly);
        using var proofs = new ProvenLevels(content, new MemorySettingsStore(), output.WriteLine);
        var proven = proofs.WaitFor(level);
        int variant = proven?.Variant ?? 0;
        PathOption.Use("--export-level", path, "the scene file cannot be written", () =>
        {
            File.WriteAllText(path, LevelGenerator.Generate(level, variant));
            return path;
        });
        output.WriteLine(proven is null
            ? $"Level {level}: no variant of {ProvenLevels.MaxVariants} was won by the automatic player; variant 0 is written to {path} unproven."
            : $"Level {level}: variant {variant} written to {path}.");
        return proven is null ? 1 : 0;
    }
}
