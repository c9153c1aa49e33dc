namespace SquadTrail.Platform;

/// <summary>
/// Calls the trigger and collision hooks of the behaviours that hear a contact: those on the
/// collider's own object and, when the collider belongs to a rigid body on another object, those on
/// the body's object too. Only active, enabled behaviours that override the hook are called.
/// </summary>
internal static class ContactHooks
{
    private enum Kind
    {
        Enter,
        Leave,
    }

    public static void TriggerEnter(ShapeCollider collider, GameObject? bodyObject, ShapeCollider other)
    {
        Trigger(collider.GameObject, other, Kind.Enter);
        if (bodyObject is not null && bodyObject != collider.GameObject) Trigger(bodyObject, other, Kind.Enter);
    }

    public static void TriggerLeave(ShapeCollider collider, GameObject? bodyObject, ShapeCollider other)
    {
        Trigger(collider.GameObject, other, Kind.Leave);
        if (bodyObject is not null && bodyObject != collider.GameObject) Trigger(bodyObject, other, Kind.Leave);
    }

    public static void Collision(GameObject receiver, Collision collision)
    {
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (Hears(components[i], Hooks.Collision) is { } behaviour) behaviour.OnCollision(collision);
        }
    }

    private static void Trigger(GameObject receiver, ShapeCollider other, Kind kind)
    {
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (Hears(components[i], Hooks.Trigger) is not { } behaviour) continue;
            if (kind == Kind.Enter) behaviour.OnContactEnter(other);
            else behaviour.OnContactLeave(other);
        }
    }

    private static Behaviour? Hears(Component component, Hooks hook) =>
        component is Behaviour { FirstEnableDone: true, IsActiveAndEnabled: true } behaviour && (HookTable.Of(behaviour.GetType()) & hook) != 0
            ? behaviour
            : null;
}
