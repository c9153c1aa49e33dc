using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// A busy fight built in code: a squad of stickmen marching in a column behind a leader that walks
/// a circle, enemy stickmen with navigation agents chasing it through a field with walls, and pooled
/// movers (bullet-like: flying straight, each carrying its own state) that the squad keeps
/// spawning and that return to the pool when their time is up.
/// </summary>
internal static class BattleScene
{
    public const int Soldiers = 30;
    public const int DefaultEnemies = 30;
    public const int Movers = 100;

    public static void Build(Engine engine, int enemies)
    {
        using (engine.BeginCreation())
        {
            AddStage(engine);
            var leader = engine.CreateObject("Leader");
            var column = leader.AddComponent<Column>();
            for (int i = 0; i < Soldiers; i++)
            {
                var soldier = Character(engine, $"Soldier{i}", new Color(0.2f, 0.5f, 1f));
                column.Members.Add(soldier.Transform);
            }
            for (int i = 0; i < enemies; i++)
            {
                var enemy = Character(engine, $"Enemy{i}", new Color(1f, 0.3f, 0.25f));
                // Rings of 30 from 24 units out, so a larger crowd starts spread.
                float angle = i * MathF.Tau / DefaultEnemies;
                float distance = 24f + i / DefaultEnemies * 1.2f;
                enemy.Transform.Position = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
                var agent = enemy.AddComponent<NavAgent>();
                agent.Speed = 3f;
                agent.Radius = 0.45f;
                agent.StoppingDistance = 1f;
                enemy.AddComponent<Chaser>().Target = leader.Transform;
            }
            var armoury = leader.AddComponent<Armoury>();
            armoury.Template = MoverTemplate(engine);
            armoury.Shooters = column.Members;
        }
    }

    private static void AddStage(Engine engine)
    {
        var camera = engine.CreateObject("Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 40f, -30f);
        camera.Transform.LookAt(Vector3.Zero);
        var sun = engine.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.EulerAnglesDegrees = new Vector3(52f, -32f, 0f);

        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.AddComponent<NavSurface>().Size = new Vector3(70f, 1f, 70f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(70f, 0.2f, 70f);
        var look = engine.CreateObject("Look", ground.Transform);
        look.Transform.LocalScale = new Vector3(70f, 0.2f, 70f);
        look.AddComponent<MeshRenderer>().CastShadows = false;

        for (int i = 0; i < 4; i++)
        {
            var wall = engine.CreateObject($"Wall{i}");
            float angle = i * MathF.PI / 2f + 0.4f;
            wall.Transform.Position = new Vector3(MathF.Sin(angle) * 16f, 1f, MathF.Cos(angle) * 16f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(WorldAxes.Up, angle);
            wall.AddComponent<NavObstacle>().Size = new Vector3(6f, 2f, 1f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 1f);
            wall.AddComponent<MeshRenderer>();
        }
    }

    private static GameObject Character(Engine engine, string name, Color color)
    {
        var character = engine.CreateObject(name);
        Stickman.Build(engine, character.Transform);
        character.AddComponent<SkinnedMeshRenderer>().Materials = [new Material { Color = color }];
        character.AddComponent<Animator>().SetBool("Walk", true);
        character.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        return character;
    }

    private static GameObject MoverTemplate(Engine engine)
    {
        var template = engine.CreateTemplate("Mover");
        template.Transform.LocalScale = new Vector3(0.2f);
        template.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Sphere;
        template.AddComponent<Mover>();
        return template;
    }

    /// <summary>The leader walks a circle; its members follow in a column, each a fixed arc behind the one before.</summary>
    public sealed class Column : Behaviour
    {
        private const float Radius = 9f;
        private const float Speed = 3f;
        private const float Gap = 1.1f;

        public List<Transform> Members = new();
        private float _travelled;

        protected override void OnFrame()
        {
            _travelled += Speed * Time.DeltaTime;
            Transform.Position = OnCircle(_travelled);
            for (int i = 0; i < Members.Count; i++)
            {
                float along = _travelled - (i + 1) * Gap;
                var member = Members[i];
                member.Position = OnCircle(along);
                member.LookAt(OnCircle(along + 0.5f));
            }
        }

        private static Vector3 OnCircle(float along)
        {
            float angle = along / Radius;
            return new Vector3(MathF.Sin(angle) * Radius, 0f, MathF.Cos(angle) * Radius);
        }
    }

    /// <summary>Heads for its target again twice a second, as an enemy closing in would.</summary>
    public sealed class Chaser : Behaviour
    {
        private const float Period = 0.5f;

        public Transform? Target;
        private NavAgent? _agent;
        private float _wait;

        protected override void OnFirstEnable() => _agent = GetComponent<NavAgent>();

        protected override void OnFrame()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0f || Target is null || _agent is null) return;
            _wait = Period;
            _agent.SetDestination(Target.Position);
        }
    }

    /// <summary>
    /// Keeps <see cref="Movers"/> movers in flight, fired in turn from the shooters' chests, a few a
    /// frame, so that their ends spread over the frames as a steady fire's would.
    /// </summary>
    public sealed class Armoury : Behaviour
    {
        private const int MaxPerFrame = 2;

        public GameObject? Template;
        public List<Transform> Shooters = new();
        private int _next;

        public int InFlight { get; set; }

        protected override void OnFrame()
        {
            if (Template is null || Shooters.Count == 0) return;
            for (int fired = 0; fired < MaxPerFrame && InFlight < Movers; fired++)
            {
                var shooter = Shooters[_next++ % Shooters.Count];
                var muzzle = shooter.Position + new Vector3(0f, 1.3f, 0f) + shooter.Forward * 0.5f;
                var copy = Engine.Pool.Spawn(Template, muzzle, shooter.Rotation);
                copy.GetComponent<Mover>()!.Owner = this;
                InFlight++;
            }
        }
    }

    /// <summary>Flies straight for a while, then goes back to the pool.</summary>
    public sealed class Mover : Behaviour
    {
        private const float Speed = 14f;
        private const float Lifetime = 1.5f;

        public Armoury? Owner;
        private float _age;

        protected override void OnSpawn() => _age = 0f;

        protected override void OnFrame()
        {
            _age += Time.DeltaTime;
            if (_age >= Lifetime)
            {
                if (Owner is not null) Owner.InFlight--;
                Engine.Pool.Despawn(GameObject);
                return;
            }
            Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
        }
    }
}
