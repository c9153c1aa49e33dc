using System.Text;
using static System.FormattableString;

namespace SquadTrail.Bench;

/// <summary>
/// Writes the stress level: the leader with seven soldiers to free around it, and a block of gun
/// leaders, each with two soldiers on its route to gather, in rows of five ahead of it. Every
/// enemy is sturdy so the fight goes on; the search reaches 60 units (further for a longer block)
/// so every enemy is listed.
/// The shipped content/scenes/Stress.json is this text for 30 leaders (`-- stress --write-scene`).
/// </summary>
internal static class StressScene
{
    public const string Name = "Stress";
    /// <summary>
    /// Json lays out the count it is passed, not this one; SoldiersPerLeader it reads directly.
    /// </summary>
    public const int Leaders = 30;
    public const int SoldiersPerLeader = 2;
    private const int PerRow = 5;
    private const float FirstRow = 17f;
    private const float RowSpacing = 4f;
    private const float ColumnSpacing = 2.2f;
    /// <summary>
    /// Routes span 1.8 across and 2.5 deep, less than the 2.2 and 4 between leaders, so
    /// neighbouring routes don't overlap.
    /// </summary>
    private const float RouteHalfWidth = 0.9f;
    private const float RouteDepth = 2.5f;

    public static string Json(int leaders)
    {
        // The track is five leaders wide: more leaders make more rows, and the ground and the
        // search grow to hold them (at 30 leaders and below they are as shipped).
        float lastRow = FirstRow + (leaders - 1) / PerRow * RowSpacing + RouteDepth;
        float groundEnd = MathF.Max(100f, lastRow + 20f);
        float search = MathF.Max(60f, MathF.Ceiling(lastRow + 5f));
        var s = new StringBuilder();
        s.Append(Invariant($$"""
            // The stress level (bench: `-- stress`), also openable with `--scene Stress`: the leader frees the
            // seven soldiers around it and walks ahead, and the squad fights {{leaders}} gun leaders with {{leaders * SoldiersPerLeader}}
            // soldiers to gather, in rows of five; every enemy is sturdy, so the fight goes on. Written by
            // `dotnet run -c Release --project bench/SquadTrail.Bench -- stress --write-scene`; edit that, not this.
            { "objects": [
              {"name": "Controller", "components": [{"type": "GameController"}]},
              {"name": "FireControl", "components": [{"type": "ShotSystem", "StartWeapon": "Auto",
                "_weaponCollection": ["Leader/Model/Hips/Chest/UpperArmR/LowerArmR/Pistol", "Leader/Model/Hips/Chest/UpperArmR/LowerArmR/Shotgun",
                  "Leader/Model/Hips/Chest/UpperArmR/LowerArmR/Semi", "Leader/Model/Hips/Chest/UpperArmR/LowerArmR/Auto"]}]},
              {"name": "Director", "components": [{"type": "RangeDirector", "_walkDelay": 2.2, "_walkSeconds": 1.2}]},
              {"name": "Sun", "rotation": [52, -35, 0], "components": [{"type": "DirectionalLight", "Intensity": 1.05, "Shadows": true}]},
              {"name": "Ground", "template": "Ground", "position": [0, 0, {{(groundEnd - 20f) / 2f}}], "scale": [1, 1, {{groundEnd + 20f}}]},
              {"name": "Sounds", "template": "SoundManager"},
              {"name": "Leader", "template": "Leader", "position": [0, 0, 0],
                "children": [{"name": "Searcher", "components": [{"type": "SphereCollider", "Radius": {{search}}}]}]},

            """));
        for (int i = 0; i < 7; i++)
        {
            float angle = i * 2f * MathF.PI / 7f;
            Line(s, Invariant($"{{\"name\": \"Soldier{i + 1}\", \"template\": \"Soldier\", \"position\": [{0.9f * MathF.Sin(angle):0.00}, 0, {0.9f * MathF.Cos(angle):0.00}]}},"));
        }
        Line(s, Invariant($"{{\"name\": \"SearchZone\", \"template\": \"SearchZone\", \"position\": [0, 0, 0], \"children\": [{{\"name\": \"Disc\", \"scale\": [{search * 2f}, 0.01, {search * 2f}]}}]}},"));
        Line(s, "{\"name\": \"FollowPoint\", \"position\": [0, 0, 3], \"components\": [{\"type\": \"FollowPlayerPoint\"}]},");
        Line(s, "{\"name\": \"CameraRig\", \"template\": \"CameraRig\", \"children\": [{\"name\": \"GameCamera\", \"components\": [{\"type\": \"VirtualCamera\", \"Follow\": \"FollowPoint\", \"LookAt\": \"FollowPoint\"}]}]},");
        for (int i = 0; i < leaders; i++)
        {
            float x = (i % PerRow - (PerRow - 1) * 0.5f) * ColumnSpacing;
            float z = FirstRow + i / PerRow * RowSpacing;
            float ax = x - RouteHalfWidth, bx = x + RouteHalfWidth, bz = z + RouteDepth;
            string name = $"Gun{i + 1}";
            Line(s, Invariant($"{{\"name\": \"{name}Route1\", \"position\": [{ax:0.00}, 0, {z:0.00}]}},"));
            Line(s, Invariant($"{{\"name\": \"{name}Route2\", \"position\": [{bx:0.00}, 0, {bz:0.00}]}},"));
            Line(s, Invariant($"{{\"name\": \"{name}\", \"template\": \"EnemyLeader\", \"position\": [{ax:0.00}, 0, {z:0.00}], \"components\": [{{\"type\": \"Enemy\", \"_startHealth\": 1000000, \"_pathPoints\": [\"{name}Route1\", \"{name}Route2\"]}}]}},"));
            for (int j = 0; j < SoldiersPerLeader; j++)
            {
                // On the way to the route's second point, so the leader walks into them.
                float t = (j + 1f) / (SoldiersPerLeader + 2f);
                Line(s, Invariant($"{{\"name\": \"{name}Soldier{j + 1}\", \"template\": \"EnemySoldier\", \"position\": [{ax + (bx - ax) * t:0.00}, 0, {z + RouteDepth * t:0.00}], \"components\": [{{\"type\": \"EnemySoldier\", \"_startHealth\": 1000000}}]}},"));
            }
        }
        s.Append("] }\n");
        return s.ToString();
    }

    /// <summary>
    /// Callers supply the separating comma themselves.
    /// </summary>
    private static void Line(StringBuilder s, string line) => s.Append("  ").Append(line).Append('\n');
}
