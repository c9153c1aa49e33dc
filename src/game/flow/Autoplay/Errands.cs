using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The things worth a short detour on the way to the finish: tied-up soldiers, weapon pick-ups and
/// first-aid kits. Read once per loaded scene; each is dropped once it is taken, or once the leader
/// has stood on it (so one that cannot be taken never holds the leader), or once the leader is past it.
/// </summary>
public sealed class Errands
{
    /// <summary>How far ahead and to the side of the leader a thing may lie to be fetched.</summary>
    public const float Ahead = 9f;
    public const float Behind = 1f;
    public const float Aside = 4.5f;
    private const float Reached = 0.6f;

    private readonly List<Errand> _errands = new();
    private readonly List<Soldier> _soldiers = new();
    private readonly List<WeaponPowerUp> _powerUps = new();
    private readonly List<Aid> _aids = new();
    private int _forLoad = -1;

    private enum Kind
    {
        Soldier,
        PowerUp,
        Aid,
    }

    /// <summary>Reads the scene's errands when a new scene has loaded since the last call.</summary>
    public void Refresh(Engine engine)
    {
        if (_forLoad == engine.Scenes.LoadCount) return;
        _forLoad = engine.Scenes.LoadCount;
        _errands.Clear();
        engine.FindAll(_soldiers);
        engine.FindAll(_powerUps);
        engine.FindAll(_aids);
        foreach (var soldier in _soldiers) _errands.Add(new Errand(Kind.Soldier, soldier));
        foreach (var powerUp in _powerUps) _errands.Add(new Errand(Kind.PowerUp, powerUp));
        foreach (var aid in _aids) _errands.Add(new Errand(Kind.Aid, aid));
        _soldiers.Clear();
        _powerUps.Clear();
        _aids.Clear();
    }

    /// <summary>The nearest open errand near the leader's way towards a finish further along +z, if any.</summary>
    public Vector2? Next(Vector2 leader)
    {
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _errands.Count; i++)
        {
            var errand = _errands[i];
            if (errand.Done) continue;
            if (!Component.Exists(errand.Target) || IsTaken(errand))
            {
                _errands[i] = errand with { Done = true };
                continue;
            }
            var at = errand.Target.Transform.Position;
            var spot = new Vector2(at.X, at.Z);
            var offset = spot - leader;
            if (offset.LengthSquared() < Reached * Reached)
            {
                _errands[i] = errand with { Done = true };
                continue;
            }
            if (offset.Y < -Behind || offset.Y > Ahead || MathF.Abs(offset.X) > Aside) continue;
            float distance = offset.LengthSquared();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = spot;
            }
        }
        return best;
    }

    private static bool IsTaken(Errand errand) => errand.Kind switch
    {
        Kind.Soldier => ((Soldier)errand.Target).IsJoined || ((Soldier)errand.Target).IsDead,
        Kind.PowerUp => ((WeaponPowerUp)errand.Target).IsTaken,
        _ => ((Aid)errand.Target).IsTaken,
    };

    private readonly record struct Errand(Kind Kind, Component Target, bool Done = false);
}
