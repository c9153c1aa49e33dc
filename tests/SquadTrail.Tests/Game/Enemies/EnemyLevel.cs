using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Enemies;

/// <summary>
/// A level over the shipped LevelBase and templates (the track's navigation mesh, the leader with its
/// detection and melee sphere), with the objects a test adds: enemy leaders, their path points,
/// walls. The leader stands at the origin; the track runs along +z. The squad has no target
/// until a test gives one (<see cref="Target"/>).
/// </summary>
internal sealed class EnemyLevel : IDisposable
{
    public EnemyLevel(string objects)
    {
        Game = new TestGame();
        CopyShippedContent(Game.ContentFolder);
        Game.LoadSceneJson($$"""{ "base": "LevelBase", "objects": [ {{objects}} ] }""", "EnemyTest");
        Game.Step();
        // The squad fires at whatever the detection picks; the target is the test's to give.
        Target(null);
    }

    public TestGame Game { get; }

    public Player Leader => Game.Instance<Player>()!;

    public EnemiesSearcher Searcher => Game.Instance<EnemiesSearcher>()!;

    public Enemy Enemy(string name) => Game.Find(name).GetComponent<Enemy>()!;

    /// <summary>An enemy leader of a shipped template placed at <paramref name="at"/> with a route through the named points.</summary>
    public static string EnemyAt(string template, string name, Vector3 at, params string[] route) =>
        $$"""
        { "template": "{{template}}", "name": "{{name}}", "position": [{{F(at.X)}}, {{F(at.Y)}}, {{F(at.Z)}}],
          "components": [ { "type": "Enemy", "_pathPoints": [{{string.Join(", ", route.Select(r => $"\"{r}\""))}}] } ] }
        """;

    public static string Point(string name, Vector3 at) => $$"""{ "name": "{{name}}", "position": [{{F(at.X)}}, {{F(at.Y)}}, {{F(at.Z)}}] }""";

    /// <summary>Holds the squad's target on <paramref name="target"/> (or none): the detection stops choosing.</summary>
    public void Target(GameObject? target)
    {
        Searcher.StopSearchMode();
        Searcher.ClosestEnemy = target;
    }

    public void Dispose() => Game.Dispose();

    private static string F(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The repository's scenes, templates and data assets, beside the layers file the test game wrote.</summary>
    public static void CopyShippedContent(string into)
    {
        foreach (var folder in Directory.GetDirectories(TestGame.RepositoryContentFolder))
        {
            foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(into, Path.GetRelativePath(TestGame.RepositoryContentFolder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
    }
}
