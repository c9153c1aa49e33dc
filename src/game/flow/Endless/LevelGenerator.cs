using System.Globalization;
using System.Text;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Makes the scene file of a level past the hand-made ones, over LevelBase, from the level number and
/// a variant alone: the same two numbers give the same text on the same build. The run is laid out
/// as the hand-made levels are: soldiers to untie and a pick-up before each fight, cover and kits
/// before the hard ones, crates and keys at the sides, coins down the middle, trees beyond the edges.
/// Difficulty is one number, the pressure, that rises by the same step each level up to a ceiling:
/// enemies have (1 + pressure) times level 12's health, squads, packs and bosses' guards grow, kits
/// get fewer and the run grows from level 12's 200 units. Counts follow the pressure's fractions
/// (<see cref="DitheredCount"/>), so each level is a little harder than the one before, not harder
/// by a whole soldier a squad every few levels; and the variants of a level are alike, so which of
/// them is proven first matters little.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The last hand-made level, whose difficulty the first generated one continues.</summary>
    public const int LastDesigned = 12;

    /// <summary>Half the width of the track; the hand-made levels keep everything inside it.</summary>
    private const float HalfWidth = 4.6f;

    private const float FirstFight = 36f;
    private const float FirstPressure = 1.2f;
    private const float VariantSpread = 0.04f;
    private const float VariantEase = 0.015f;
    private const float FirstFightEase = 0.2f;
    private const int FullFight = 3;
    private const float PressureStep = 0.0315f;
    private const float MaxPressure = 2.05f;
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
        private readonly DitheredCount _squadSoldiers;
        private readonly DitheredCount _bossSoldiers;
        private readonly DitheredCount _packSize;
        private readonly DitheredCount _kits;
        private readonly DitheredCount _recruits;
        private readonly DitheredCount _pickUps;
        private int _nextGunWeapon;
        private bool _first = true;

        public Layout(int level, int variant)
        {
            _level = level;
            _variant = variant;
            _step = level - LastDesigned;
            _random = new RandomSource(RandomSource.Mix(level, variant));
            _squadSoldiers = new DitheredCount(Phase());
            _bossSoldiers = new DitheredCount(Phase());
            _packSize = new DitheredCount(Phase());
            _kits = new DitheredCount(Phase());
            _recruits = new DitheredCount(Phase());
            _pickUps = new DitheredCount(Phase());
            _nextGunWeapon = _random.Range(0, GunWeapons.Length);
        }

        /// <summary>Where a count's carry starts: the range's top end, 1, is the same as 0.</summary>
        private float Phase() => _random.Range(0f, 1f) % 1f;

        /// <summary>
        /// How much harder than level 12 the level is. The automatic player wins all twelve hand-made
        /// levels at full health, so level 13 starts well above level 12 (enemies with 2.2 times its
        /// health) and the pressure rises to <see cref="MaxPressure"/> at level 40, below the
        /// pressures (about 2.15 and up) where the proofs refuse most variants and so serve only the
        /// few easy ones, which lifts the win rate served instead of letting it fall.
        /// </summary>
        private float Pressure => MathF.Min(MaxPressure, FirstPressure + PressureStep * (_step - 1));

        public string Write()
        {
            // Variants of a level are alike: a little either side of its pressure, and each later one a step easier,
            // so a level whose first layout is not proven falls back on one close to it rather than on a lucky easy one.
            float p = Pressure - VariantEase * _variant + _random.Range(-VariantSpread, VariantSpread);
            float length = MathF.Round(200f + 60f * MathF.Min(p, 1f) + _random.Range(0, 21));
            _text.Append(CultureInfo.InvariantCulture, $"// {SceneName(_level, _variant)}: generated level {_level} (variant {_variant}), a {length:0}-unit run to the helicopter.\n");
            _text.Append("// Made by LevelGenerator; export it with --export-level to tune it by hand.\n");
            _text.Append("{ \"base\": \"LevelBase\", \"objects\": [\n");
            Plain("Ground", 0f, length / 2f, $", \"scale\": [1, 1, {Number(length + 60f)}]");
            Plain("Finish", 0f, length, "");
            Recruits(4f, 30f, 5);
            Placed("SemiPickUp", "SemiPowerUp", 0f, 22f);
            float gap = 32f - 6f * MathF.Min(p, 1f);
            int fight = 0;
            for (float z = FirstFight; z < length - FinishGap - 10f; z += gap + _random.Range(0, 5))
            {
                fight++;
                float f = FightPressure(p, fight);
                // A boss every third fight, behind a gate; gun squads and zombie packs in turn between them.
                if (fight % 3 == 0)
                {
                    Gate(z - 10f);
                    Squad("Boss", "EnemyBoss", z, 30f * Scale(f), _bossSoldiers.Next(2.5f + 2f * f), 5f * Scale(f), "Auto");
                }
                else if (fight % 2 == 1) Squad("Gun", "EnemyLeader", z, 6.5f * Scale(f), _squadSoldiers.Next(2f + 2f * f), 5f * Scale(f), NextGunWeapon());
                else Pack(z, _packSize.Next(3f + 2f * f), 11f * Scale(f));
                Between(z + 8f, MathF.Min(z + gap - 4f, length - FinishGap), p);
            }
            Keys(length);
            Coins(length);
            Trees(length);
            _text.Append("\n] }\n");
            return _text.ToString();
        }

        /// <summary>
        /// The pressure of one fight: the squad is smallest at the first ones, so they come a little under
        /// the level's (0.8 and 0.9 of it), and the level's layout is not lost there before it has begun.
        /// </summary>
        private static float FightPressure(float p, int fight) =>
            fight >= FullFight ? p : p * (1f - FirstFightEase * (FullFight - fight) / (FullFight - 1));

        /// <summary>The share of fights followed by a kit: fewer as the pressure grows, never none.</summary>
        private static float KitsAfterFights(float p) => MathF.Max(0.1f, 0.61f - 0.2f * p);

        /// <summary>How many times level 12's health an enemy of this pressure has.</summary>
        private static float Scale(float p) => 1f + p;

        /// <summary>What lies after a fight: a kit, soldiers to untie and a pick-up, as the hand-made levels give after each one.</summary>
        private void Between(float from, float to, float p)
        {
            if (to - from < 6f) return;
            if (_kits.Next(KitsAfterFights(p)) > 0) Placed("AidKit", "AidKit", Side(), from + 1f);
            Recruits(from + 3f, to - 2f, Math.Max(1, _recruits.Next(4f / 3f)));
            if (_pickUps.Next(1f / 3f) > 0) Placed("PickUp", PickUpTemplate(), 0f, (from + to) / 2f);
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
        private void Squad(string kind, string template, float z, float health, int soldiers, float soldierHealth, string? weapon)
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
                Line(name + "Soldier" + (i + 1).ToString(CultureInfo.InvariantCulture), "EnemySoldier", $"[{Number(sx)}, 0, {Number(z + 0.3f * i)}]",
                    $", \"components\": [{{\"type\": \"EnemySoldier\", \"_startHealth\": {Number(MathF.Round(soldierHealth))}}}]");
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

        /// <summary>The gun squads' weapons in turn from a drawn start, so every level has the same mix and no level's squads all carry the worst.</summary>
        private static readonly string?[] GunWeapons = [null, "Semi", "Shotgun", "Auto"];

        private string? NextGunWeapon() => GunWeapons[_nextGunWeapon++ % GunWeapons.Length];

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
