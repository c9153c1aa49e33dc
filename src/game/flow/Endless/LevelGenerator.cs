using System.Globalization;
using System.Text;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Makes the scene file of a level past the hand-made ones, over LevelBase, from the level number and
/// a variant alone: the same two numbers give the same text on the same build. The run is laid out
/// as the hand-made levels are: soldiers to untie and a pick-up before each fight, cover and kits
/// before the hard ones, crates and keys at the sides, coins down the middle, trees beyond the edges.
/// Difficulty goes on from where level 12 stops (a 200-unit run with two bosses) and rises gently:
/// the run grows longer, fights come closer together and enemies take more hits, up to a ceiling.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The last hand-made level, whose difficulty the first generated one continues.</summary>
    public const int LastDesigned = 12;

    /// <summary>Half the width of the track; the hand-made levels keep everything inside it.</summary>
    private const float HalfWidth = 4.6f;

    private const float FirstFight = 36f;
    private const float FinishGap = 22f;

    /// <summary>The scene name a level and variant are served under; no file in the content folder has it.</summary>
    public static string SceneName(int level, int variant) =>
        string.Create(CultureInfo.InvariantCulture, $"Endless{level}v{variant}");

    /// <summary>The scene file text of <paramref name="level"/> (past <see cref="LastDesigned"/>) made with <paramref name="variant"/>.</summary>
    public static string Generate(int level, int variant)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(level, LastDesigned);
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        return new Layout(level, variant).Write();
    }

    /// <summary>One level being laid out: the objects so far and the draws that place them.</summary>
    private sealed class Layout
    {
        private readonly StringBuilder _text = new();
        private readonly RandomSource _random;
        private readonly int _level;
        private readonly int _variant;
        private readonly int _step;
        private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
        private bool _first = true;

        public Layout(int level, int variant)
        {
            _level = level;
            _variant = variant;
            _step = level - LastDesigned;
            _random = new RandomSource(RandomSource.Mix(level, variant));
        }

        /// <summary>0 at the first generated level, 1 where the curve stops rising.</summary>
        private float Hardness => MathF.Min(1f, _step / 48f);

        public string Write()
        {
            float length = MathF.Round(190f + 90f * Hardness + _random.Range(0, 21));
            _text.Append(CultureInfo.InvariantCulture, $"// {SceneName(_level, _variant)}: generated level {_level} (variant {_variant}), a {length:0}-unit run to the helicopter.\n");
            _text.Append("// Made by LevelGenerator; export it with --export-level to tune it by hand.\n");
            _text.Append("{ \"base\": \"LevelBase\", \"objects\": [\n");
            Plain("Ground", 0f, length / 2f, $", \"scale\": [1, 1, {Number(length + 60f)}]");
            Plain("Finish", 0f, length, "");
            Recruits(4f, 30f, 4 + _random.Range(0, 2));
            Placed("SemiPickUp", "SemiPowerUp", 0f, 22f);
            float gap = 34f - 8f * Hardness;
            int fights = 0;
            int bosses = 0;
            for (float z = FirstFight; z < length - FinishGap - 10f; z += gap + _random.Range(0, 7))
            {
                fights++;
                bool bossDue = _random.Range(0f, 1f) < 0.12f + 0.2f * Hardness && bosses < 1 + (int)(2f * Hardness);
                bool last = z + gap + 6f >= length - FinishGap - 10f;
                if ((bossDue || (last && _step % 3 == 0)) && bosses < 3)
                {
                    bosses++;
                    Gate(z - 10f);
                    Squad("Boss", "EnemyBoss", z, 26f + 8f * Hardness, 3 + _random.Range(0, 2), BossWeapon());
                }
                else if (_random.Range(0, 2) == 0) Squad("Gun", "EnemyLeader", z, 5f + 3f * Hardness + _random.Range(0, 2), 2 + _random.Range(0, 2 + (int)(2f * Hardness)), GunWeapon());
                else Pack(z, 3 + _random.Range(0, 2 + (int)(2f * Hardness)), 8f + 6f * Hardness);
                Between(z + 8f, MathF.Min(z + gap - 4f, length - FinishGap));
            }
            Keys(length);
            Coins(length);
            Trees(length);
            _text.Append("\n] }\n");
            return _text.ToString();
        }

        /// <summary>What lies after a fight: a kit, soldiers to untie and a pick-up, as the hand-made levels give after each one.</summary>
        private void Between(float from, float to)
        {
            if (to - from < 6f) return;
            Placed("AidKit", "AidKit", Side(), from + 1f);
            Recruits(from + 3f, to - 2f, _random.Range(0, 3) == 0 ? 2 : 1);
            if (_random.Range(0, 3) == 0) Placed("PickUp", PickUpTemplate(), 0f, (from + to) / 2f);
            // Crates at the edge only between fights, where no enemy's route crosses them.
            Placed("Crate", "Crate", Side(), _random.Range(from + 2f, to - 1f), $", \"rotation\": [0, {Number(_random.Range(0, 46))}, 0]", height: 0.5f);
        }

        private void Recruits(float from, float to, int count)
        {
            float spacing = (to - from) / count;
            for (int i = 0; i < count; i++) Placed("Soldier", "Soldier", _random.Range(-1.5f, 1.5f), from + spacing * (i + 0.5f));
        }

        /// <summary>Cover before a hard fight: a gap in the middle or one wall to a side, as the gates of levels 7 and 12.</summary>
        private void Gate(float z)
        {
            if (_random.Range(0, 2) == 0)
            {
                Placed("Wall", "Wall", -4.2f, z, ", \"scale\": [3.6, 2, 1.0]", height: 1f);
                Placed("Wall", "Wall", 4.2f, z, ", \"scale\": [3.6, 2, 1.0]", height: 1f);
            }
            else Placed("Wall", "Wall", _random.Range(0, 2) == 0 ? -2.5f : 2.5f, z, ", \"scale\": [7.4, 2, 1.0]", height: 1f);
        }

        /// <summary>A leader walking between two route points across the track, with its soldiers beside it.</summary>
        private void Squad(string kind, string template, float z, float health, int soldiers, string? weapon)
        {
            if (kind == "Gun" && _random.Range(0, 2) == 0) Placed("Wall", "Wall", 0f, z - 4f, ", \"scale\": [5, 2, 1.0]", height: 1f);
            string name = Next(kind);
            // Bosses pace a narrower line, as in levels 9 and 12: their bulk keeps off the edges.
            float reach = template == "EnemyBoss" ? 2f : 4f;
            float x = _random.Range(0, 2) == 0 ? -reach : reach;
            Route(name, x, z, -x, z + 1f);
            string gun = weapon is null ? "" : $", {{\"type\": \"EnemyShotSystem\", \"StartWeapon\": \"{weapon}\"}}";
            Line(name, template, $"[{Number(x)}, 0, {Number(z)}]", $", \"components\": [{{\"type\": \"Enemy\", \"_pathPoints\": [\"{name}Route1\", \"{name}Route2\"], \"_startHealth\": {Number(MathF.Round(health))}}}{gun}]");
            for (int i = 0; i < soldiers; i++)
            {
                float sx = x + MathF.Sign(-x) * (1.5f + 1.4f * i);
                Line(name + "Soldier" + (i + 1).ToString(CultureInfo.InvariantCulture), "EnemySoldier", $"[{Number(sx)}, 0, {Number(z + 0.3f * i)}]", "");
            }
        }

        /// <summary>Zombies side by side, each pacing across the track.</summary>
        private void Pack(float z, int count, float health)
        {
            for (int i = 0; i < count; i++)
            {
                string name = Next("Zombie");
                float x = -3.6f + 7.2f * (count == 1 ? 0.5f : i / (float)(count - 1));
                float row = z + _random.Range(0f, 3f);
                Route(name, x, row, -x, row + _random.Range(0f, 2f));
                Line(name, "ZombieLeader", $"[{Number(x)}, 0, {Number(row)}]", $", \"components\": [{{\"type\": \"Enemy\", \"_pathPoints\": [\"{name}Route1\", \"{name}Route2\"], \"_startHealth\": {Number(MathF.Round(health))}}}]");
            }
        }

        private void Route(string name, float x1, float z1, float x2, float z2)
        {
            Line(name + "Route1", null, $"[{Number(x1)}, 0, {Number(z1)}]", "");
            Line(name + "Route2", null, $"[{Number(x2)}, 0, {Number(z2)}]", "");
        }

        private string? GunWeapon() => (_random.Range(0, 4 + (int)(4f * Hardness))) switch
        {
            0 or 1 => null,
            2 or 3 => "Semi",
            4 or 5 => "Shotgun",
            _ => "Auto",
        };

        private string? BossWeapon() => _random.Range(0f, 1f) < 0.3f + 0.5f * Hardness ? "Auto" : null;

        private string PickUpTemplate() => _random.Range(0, 3) switch { 0 => "ShotgunPowerUp", 1 => "SemiPowerUp", _ => "AutoPowerUp" };

        private float Side() => _random.Range(0, 2) == 0 ? -HalfWidth : HalfWidth;

        private void Keys(float length)
        {
            int keys = 1 + _random.Range(0, 3);
            for (int i = 0; i < keys; i++) Placed("Key", "Key", i == keys - 1 ? 0f : Side(), length * (i + 1) / (keys + 0.2f));
        }

        private void Coins(float length)
        {
            for (float z = 8f; z < length - 4f; z += 18f + _random.Range(0, 10)) Placed("Coin", "Coin", 0f, z);
        }

        private void Trees(float length)
        {
            bool left = true;
            for (float z = -4f; z < length + 8f; z += 4f + _random.Range(0f, 3f), left = !left)
            {
                float x = (left ? -1f : 1f) * _random.Range(10f, 16f);
                float size = _random.Range(0.8f, 1.3f);
                Placed("Tree", "Tree", x, z, $", \"scale\": [{Number(size)}, {Number(size)}, {Number(size)}]");
            }
        }

        private void Placed(string kind, string template, float x, float z, string rest = "", float height = 0f) =>
            Line(Next(kind), template, $"[{Number(x)}, {Number(height)}, {Number(z)}]", rest);

        private void Plain(string name, float x, float z, string rest) => Line(name, null, $"[{Number(x)}, 0, {Number(z)}]", rest);

        private void Line(string name, string? template, string position, string rest)
        {
            if (!_first) _text.Append(",\n");
            _first = false;
            _text.Append("  {\"name\": \"").Append(name).Append('"');
            if (template is not null) _text.Append(", \"template\": \"").Append(template).Append('"');
            _text.Append(", \"position\": ").Append(position).Append(rest).Append('}');
        }

        private string Next(string kind)
        {
            int count = _counts.GetValueOrDefault(kind) + 1;
            _counts[kind] = count;
            return kind + count.ToString(CultureInfo.InvariantCulture);
        }

        private static string Number(float value) => MathF.Round(value, 2).ToString("0.##", CultureInfo.InvariantCulture);
    }
}
