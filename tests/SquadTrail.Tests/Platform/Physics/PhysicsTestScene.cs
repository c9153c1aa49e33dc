using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Physics;

/// <summary>The game's engine with a few helpers to build physics objects and step fixed frames.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    public Engine Engine { get; } = TestGame.CreateEngine();

    public PhysicsWorld World => Engine.GetSystem<PhysicsWorld>()!;

    public void Dispose() => Engine.Dispose();

    public GameObject Object(string name, Vector3 position, string tag = "Untagged", Transform? parent = null)
    {
        var gameObject = Engine.CreateObject(name, parent);
        gameObject.Tag = tag;
        gameObject.Transform.Position = position;
        return gameObject;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged", Transform? parent = null)
    {
        var collider = Object(name, position, tag, parent).AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, string tag = "Untagged", Transform? parent = null)
    {
        var collider = Object(name, position, tag, parent).AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = trigger;
        return collider;
    }

    public BoxCollider Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    public static Rigidbody Body(Component collider, float mass = 1f, bool kinematic = false)
    {
        var body = collider.GameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    public static ContactLog Log(Component component) => component.GameObject.AddComponent<ContactLog>();

    /// <summary>Runs frames of <paramref name="frame"/> seconds (one physics step each at the default 0.02).</summary>
    public void Frames(int count, float frame = 0.02f)
    {
        for (int i = 0; i < count; i++) Engine.Step(frame);
    }

    /// <summary>Runs frames until the condition holds; false if it never did.</summary>
    public bool FramesUntil(Func<bool> condition, int limit, float frame = 0.02f)
    {
        for (int i = 0; i < limit; i++)
        {
            Engine.Step(frame);
            if (condition()) return true;
        }
        return false;
    }
}

/// <summary>Writes every contact hook it hears as "enter Name", "leave Name" or "hit Name".</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Events { get; } = new();

    public int Count(string entry) => Events.Count(e => e == entry);

    protected internal override void OnContactEnter(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnContactLeave(Collider other) => Events.Add("leave " + other.Name);

    protected internal override void OnCollision(Collision collision) => Events.Add("hit " + collision.GameObject.Name);
}

/// <summary>Moves its object by setting the position each frame, the way bullets and trail soldiers move.</summary>
internal sealed class FrameMover : Behaviour
{
    public Vector3 Velocity;

    protected internal override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
}
