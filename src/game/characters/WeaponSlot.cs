using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The weapon a carrier holds in its hands, for every carrier alike (a follower, and a leader's fire
/// control on either side): one model per weapon kind, one of them shown, and its gun.
/// </summary>
public static class WeaponSlot
{
    /// <summary>Shows the model of <paramref name="kind"/>; returns that model's gun, or null when the collection has no such model.</summary>
    public static Weapon? Show(GameObject[] collection, WeaponKind? kind, out GameObject? model)
    {
        model = WeaponModels.Show(collection, kind, true);
        return model?.GetComponent<Weapon>();
    }

    /// <summary>
    /// Hides the model of <paramref name="shown"/>, shows the one of <paramref name="newType"/> (the
    /// same type hides and shows the same model) and makes it the shown type; returns that model's
    /// gun, or null when the collection has no such model.
    /// </summary>
    public static Weapon? Swap(GameObject[] collection, ref WeaponKind? shown, WeaponKind? newType, out GameObject? model)
    {
        WeaponModels.Show(collection, shown, false);
        shown = newType;
        return Show(collection, newType, out model);
    }
}
