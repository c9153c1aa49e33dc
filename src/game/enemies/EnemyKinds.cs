using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The kinds of enemy leader: what each adds to the route, health and death every leader has.</summary>
public sealed partial class Enemy
{
    /// <summary>The kind the configured <see cref="_attackType"/> names, made once per leader at its first use.</summary>
    private Kind TheKind => _kind ??= Kind.For(this, _attackType);

    /// <summary>One kind of leader, serving the leader it was made for; a kind does nothing it does not say.</summary>
    private abstract class Kind
    {
        /// <summary>The squared distance from the last trail step at which a leader counts as moved.</summary>
        public const float MovedTolerance = 1e-10f;

        protected Kind(Enemy leader) => Leader = leader;

        protected Enemy Leader { get; }

        public static Kind For(Enemy leader, EnemyAttackType type) => type switch
        {
            EnemyAttackType.Melee => new Melee(leader),
            EnemyAttackType.Gun => new Gun(leader),
            // Scene files name the kind, so only code can set another value.
            _ => throw new InvalidOperationException($"The enemy '{leader.GameObject.Path}' is of no known kind ({(int)type})."),
        };

        /// <summary>What the kind needs of the leader's configured fields.</summary>
        public virtual void Check(ConfiguredCheck check) { }

        /// <summary>At the leader's first enable, after its route has started.</summary>
        public virtual void Start() { }

        /// <summary>Each frame of a living leader, after its bar has followed it.</summary>
        public virtual void AfterFrame() { }

        /// <summary>A contact of anything but a bullet.</summary>
        public virtual void Contact(GameObject other) { }

        /// <summary>In the death, after the leader has stopped and before its paint and fall.</summary>
        public virtual void Died() { }
    }

    /// <summary>A melee attacker: walks like a zombie, and chases the player for good once its melee sphere touches it.</summary>
    private sealed class Melee(Enemy leader) : Kind(leader)
    {
        public override void Start() => Leader._animator?.SetBool(AnimatorNames.Zombie, true);

        public override void Contact(GameObject other)
        {
            if (other.CompareTag("MeleeAttackSphere") && Leader.State != States.Death) Leader.State = States.Follow;
        }
    }

    /// <summary>
    /// A gun leader: its soldiers stand on its trail while it walks; it engages 0.5 s after the squad
    /// first targets it, on the first frame after that within reach, and drops its gun when it dies.
    /// </summary>
    private sealed class Gun(Enemy leader) : Kind(leader)
    {
        private float _delayBeforeShoot = ShootDelay;

        public override void Check(ConfiguredCheck check)
        {
            if (Leader.MyShotSystem is null) throw check.Fail(nameof(MyShotSystem), "a Gun leader needs a fire control");
        }

        public override void AfterFrame()
        {
            if (Leader.State == States.Walk) Leader.Column.Step();
            DecideEngagement();
        }

        public override void Died() => Leader.MyShotSystem?.MyWeapon?.EnablePhysicMode();

        private void DecideEngagement()
        {
            var leader = Leader;
            var searcher = leader.Engine.Instance<EnemiesSearcher>();
            if (searcher is null || searcher.ClosestEnemy != leader.GameObject)
            {
                leader._animator?.SetBool(AnimatorNames.Fire, false);
                if (leader._enemyModel is not null) leader._enemyModel.LocalEulerAngles = Vector3.Zero;
                leader.State = States.Walk;
                leader.Column.StopShoot();
                leader.IsReadyToShot = false;
                _delayBeforeShoot = ShootDelay;
                return;
            }
            _delayBeforeShoot -= leader.Time.DeltaTime;
            if (_delayBeforeShoot >= 0f) return;
            if (Vector3.DistanceSquared(leader.Transform.Position, searcher.Transform.Position) > EngageDistanceSquared) return;
            leader.IsReadyToShot = true;
            var player = leader.Engine.Instance<Player>();
            if (player is not null) leader._enemyModel?.LookAt(player.Transform);
            leader._animator?.SetBool(AnimatorNames.Fire, true);
            leader.State = States.Follow;
            if (player is not null) leader.Column.AimAt(player.Transform);
            else leader.Column.PlayShoot();
        }
    }
}
