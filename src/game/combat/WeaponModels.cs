using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The weapon models a carrier holds, one per <see cref="WeaponType"/> by its value. A collection
/// shorter than the types simply has no model for the missing ones.
/// </summary>
public static class WeaponModels
{
    /// <summary>Shows or hides the model of <paramref name="type"/>; returns it, or null when there is none.</summary>
    public static GameObject? Show(GameObject[] collection, WeaponType type, bool shown)
    {
        int index = (int)type;
        if ((uint)index >= (uint)collection.Length) return null;
        var model = collection[index];
        model.SetActive(shown);
        return model;
    }
}
