namespace SquadTrail.Platform;

/// <summary>
/// The view the host draws from: the object's position, looking along its forward (+z) axis. The
/// first active camera found in the scene is the one drawn. The sky is a vertical gradient.
/// </summary>
public sealed class Camera : Component, IConfiguredCheck
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [Configured] public float FieldOfView { get; set; } = 50f;

    [Configured] public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in scene units (orthographic).</summary>
    [Configured] public float OrthographicSize { get; set; } = 10f;

    [Configured] public float NearClip { get; set; } = 0.1f;

    [Configured] public float FarClip { get; set; } = 400f;

    [Configured] public Color SkyTopColor { get; set; } = new(0.36f, 0.67f, 0.98f);

    [Configured] public Color SkyBottomColor { get; set; } = new(0.83f, 0.93f, 1f);

    [Configured] public bool Enabled { get; set; } = true;

    public void CheckConfigured(ConfiguredCheck check)
    {
        check.Within(FieldOfView, 1f, 179f);
        check.Positive(OrthographicSize);
        check.Positive(NearClip);
        if (!(FarClip > NearClip)) throw check.Fail(nameof(FarClip), $"must be farther than NearClip ({NearClip}), found {FarClip}");
    }
}

/// <summary>The sun: parallel light along the object's forward axis, plus soft ambient light.</summary>
public sealed class DirectionalLight : Component
{
    [Configured] public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    [Configured] public float Intensity { get; set; } = 1f;

    [Configured] public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.72f);

    [Configured] public bool Shadows { get; set; } = true;

    /// <summary>How dark shadowed ground gets: 0 no shadow, 1 ambient light only.</summary>
    [Configured] public float ShadowStrength { get; set; } = 0.55f;
}
