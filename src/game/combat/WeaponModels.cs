using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The weapon models a carrier holds, each found by its weapon's kind. The collection is the one the
/// carrier's file lists; a kind that none of them carries is built the first time it is shown, from
/// the kind's <see cref="WeaponKind.Carried"/> template, in the hand of the collection's first model
/// (same parent and pose), and found there again later. A kind without a carried template, or an
/// empty collection, simply has no model.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Shows or hides the model of <paramref name="kind"/>; returns it, or null when there is none.
    /// No kind yet (a carrier that was never given one) hides every model of the collection.
    /// </summary>
    public static GameObject? Show(GameObject[] collection, WeaponKind? kind, bool shown)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (kind is null)
        {
            if (!shown) foreach (var held in collection) held.SetActive(false);
            return null;
        }
        var model = Find(collection, kind) ?? (shown ? Build(collection, kind) : null);
        model?.SetActive(shown);
        return model;
    }

    private static GameObject? Find(GameObject[] collection, WeaponKind kind)
    {
        foreach (var held in collection)
        {
            if (Carries(held, kind)) return held;
        }
        if (collection.Length == 0 || collection[0].Transform.Parent is not { } hand) return null;
        for (int i = 0; i < hand.ChildCount; i++)
        {
            var built = hand.GetChild(i).GameObject;
            if (Carries(built, kind)) return built;
        }
        return null;
    }

    private static bool Carries(GameObject model, WeaponKind kind) => model.GetComponent<Weapon>()?.Type == kind;

    private static GameObject? Build(GameObject[] collection, WeaponKind kind)
    {
        if (kind.Carried is not { } carried || collection.Length == 0) return null;
        var beside = collection[0];
        var engine = beside.Engine;
        var model = engine.Instantiate(engine.Scenes.Template(carried), beside.Transform.Parent);
        model.Name = kind.Name;
        model.Transform.LocalPosition = beside.Transform.LocalPosition;
        model.Transform.LocalRotation = beside.Transform.LocalRotation;
        var weapon = model.GetComponent<Weapon>()
            ?? throw new InvalidOperationException($"weapons/{kind.Name}.json, field '{nameof(WeaponKind.Carried)}': the template '{carried}' has no Weapon on its root object.");
        // The copy took the template's kind and settings; it carries this kind's.
        weapon.Type = kind;
        weapon.CurrentWeaponSetting = kind;
        return model;
    }
}
