using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// One kind of gun, kept in content/weapons/NAME.json and named by its file ("Pistol"): what it does
/// (the <see cref="WeaponSettings"/> it extends), the template carried in a hand, the pick-up's
/// spinning model and ring, and its sounds by their registered names. Read once per scene library
/// and shared; everything that carries, shows or sounds a gun takes it from here, so a new gun is a
/// new file. Each value is checked as it is read, and the templates it names must exist.
/// </summary>
[ContentAsset("weapons")]
public sealed class WeaponKind : WeaponSettings, IContentAssetCheck
{
    /// <summary>A pick-up model grown or shrunk past this is a typing mistake.</summary>
    public const float MaxPickUpScale = 10f;

    private float _pickUpScale = 1f;

    /// <summary>The file's name: "Pistol" for content/weapons/Pistol.json.</summary>
    public string Name { get; private set; } = "";

    /// <summary>
    /// The template a carrier holds, whose root has the <see cref="Weapon"/> (muzzle, muzzle flash,
    /// drop body); a hand that has no model of this kind builds one from it. Null: carried by none.
    /// </summary>
    public string? Carried { get; set; }

    /// <summary>The template of the model a pick-up of this kind shows turning. Null: the pick-up shows none.</summary>
    public string? PickUpModel { get; set; }

    /// <summary>The pick-up model's scale, above 0 and at most <see cref="MaxPickUpScale"/>.</summary>
    public float PickUpScale
    {
        get => _pickUpScale;
        set => _pickUpScale = float.IsFinite(value) && value > 0f && value <= MaxPickUpScale
            ? value
            : throw new ArgumentException($"PickUpScale must be above 0 and at most {MaxPickUpScale}, found {value}.");
    }

    /// <summary>The colour of the ring under the pick-up.</summary>
    public Color PickUpRing { get; set; } = Color.White;

    /// <summary>The ring's glow.</summary>
    public Color PickUpGlow { get; set; } = Color.Black;

    /// <summary>Variants of a player-side shot, one drawn per volley; none is silent.</summary>
    public AudioClip[] ShotSounds { get; set; } = [];

    /// <summary>An enemy-side shot; null is silent.</summary>
    public AudioClip? EnemyShotSound { get; set; }

    /// <summary>Played when the squad takes this kind; null is silent.</summary>
    public AudioClip? PickUpSound { get; set; }

    public void CheckLoaded(string name, ConfiguredCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        Name = name;
        if (Carried is { } carried) check.TemplateExists(carried, nameof(Carried));
        if (PickUpModel is { } model) check.TemplateExists(model, nameof(PickUpModel));
    }

    /// <summary>
    /// Refuses a carried template whose root has no <see cref="Weapon"/>, at the scene field that
    /// names this kind. Asked once a scene is built: the kind's own file is read while templates,
    /// the carried one among them, are still being built.
    /// </summary>
    public void CheckCarried(ConfiguredCheck check, string field)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (Carried is null || check.Engine.Scenes.Template(Carried).GetComponent<Weapon>() is not null) return;
        throw check.Fail(field, $"weapons/{Name}.json, field '{nameof(Carried)}': the template '{Carried}' has no Weapon on its root object");
    }

    public override string ToString() => Name;
}
