using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Game;

// Fades, colours and value ramps.
public static partial class ZelvoLibrary
{
    private const float AlphaTolerance = 0.01f;
    private const float FillTolerance = 0.001f;
    private const float LensTolerance = 0.01f;

    /// <summary>Fades the image's alpha to <paramref name="target"/>; red, green and blue stay whatever the image has at each step.</summary>
    public static IEnumerator ImageAlpha(UIImage s, float target, float time) =>
        FadeAlpha(s, target, time, ContinueWhile.RatioBelowOne);

    /// <summary>
    /// After the delay, fades the image's alpha from where it stands to <paramref name="to"/>, until
    /// it is within 0.01 of it. <paramref name="from"/> is accepted and not used.
    /// </summary>
    public static IEnumerator ImageAlphaToAlpha(UIImage s, float from, float to, float time, float delay)
    {
        _ = from;
        return FadeAlpha(s, to, time, ContinueWhile.ValueAwayFromEnd, new Wait(delay));
    }

    public static IEnumerator ImageAlphaToZeroDelay(UIImage s, float time, float delay) =>
        FadeAlpha(s, 0f, time, ContinueWhile.ValueAboveEnd, new Wait(delay));

    public static IEnumerator TextAlphaToZeroDelay(UIText s, float time, float delay) =>
        FadeAlpha(s, 0f, time, ContinueWhile.ValueAboveEnd, new Wait(delay));

    public static IEnumerator TextMeshAlphaToZero(TextMesh s, float time) =>
        FadeAlpha(s, 0f, time, ContinueWhile.ValueAboveEnd);

    public static IEnumerator TextAlphaToOne(UIText s, float time) =>
        FadeAlpha(s, 1f, time, ContinueWhile.ValueBelowEnd);

    /// <summary>Fades a sprite up to <paramref name="dest"/>; a sprite already at or above it is left alone.</summary>
    public static IEnumerator SpriteAlpha(SpriteRenderer s, float dest, float time) =>
        FadeAlpha(s, dest, time, ContinueWhile.ValueBelowEnd);

    /// <summary>After the delay, moves all four channels of the image's colour from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static IEnumerator ColorToColor(UIImage s, Color from, Color to, float time, float delay)
    {
        yield return new Wait(delay);
        if (!Component.Exists(s)) yield break;
        var clock = s.Engine.Time;
        var progress = new Progress(time);
        while (Component.Exists(s) && progress.Continues(ProgressTest.ThroughOne))
        {
            progress.Advance(clock.FrameDeltaTime);
            s.Color = Curves.Lerp(from, to, progress.Ratio);
            yield return null;
        }
    }

    /// <summary>Moves the main colour of the skinned body's own material to <paramref name="to"/>; its emission follows it.</summary>
    public static IEnumerator ChangeMaterialColor(GameObject obj, Color to, float time) =>
        TintMaterial<SkinnedMeshRenderer>(obj, to, time);

    /// <summary>As <see cref="ChangeMaterialColor"/>, on the object's static mesh.</summary>
    public static IEnumerator ChangeMaterialMeshColor(GameObject obj, Color to, float time) =>
        TintMaterial<MeshRenderer>(obj, to, time);

    /// <summary>Fills the image from its current amount to <paramref name="am"/> (which must lie in [0, 1]), until within 0.001 of it.</summary>
    public static IEnumerator SmoothFillAmount(UIImage img, float am, float time) =>
        Ramp(img, Gauge.FillAmount, null, am, time, ContinueWhile.ValueAwayFromEnd, FillTolerance);

    /// <summary>Sets the fill to <paramref name="from"/> at once, then fills to <paramref name="to"/>.</summary>
    public static IEnumerator SmoothFillerAmount(UIImage img, float from, float to, float time) =>
        Ramp(img, Gauge.FillAmount, from, to, time, ContinueWhile.RatioBelowOne, writesStartFirst: true);

    /// <summary>After the delay, fills from <paramref name="from"/> to <paramref name="to"/>; the first write is already one step along.</summary>
    public static IEnumerator SmoothFillerAmountWithDelay(UIImage img, float from, float to, float time, float delayTime) =>
        Ramp(img, Gauge.FillAmount, from, to, time, ContinueWhile.RatioBelowOne, wait: new Wait(delayTime));

    public static IEnumerator SmoothCameraFOWDelay(Camera camera, float targetFow, float time, float delayTime) =>
        Ramp(camera, Gauge.FieldOfView, null, targetFow, time, ContinueWhile.ValueAwayFromEnd, LensTolerance, wait: new Wait(delayTime));

    public static IEnumerator SmoothCameraOrthoSize(Camera camera, float to, float time) =>
        Ramp(camera, Gauge.OrthographicSize, null, to, time, ContinueWhile.ValueAwayFromEnd, LensTolerance);

    /// <summary>Moves the speed of the animation controller on <paramref name="t"/> to <paramref name="to"/>.</summary>
    public static IEnumerator SmoothAnimatorSpeed(GameObject t, float to, float time)
    {
        var animator = GameObject.Exists(t) ? t.GetComponent<Animator>() : null;
        if (animator is null) yield break;
        var clock = t.Engine.Time;
        float startSpeed = animator.Speed;
        var progress = new Progress(time);
        while (GameObject.Exists(t) && progress.Continues(ProgressTest.ThroughOne))
        {
            progress.Advance(clock.FrameDeltaTime);
            animator.Speed = Curves.Lerp(startSpeed, to, progress.Ratio);
            yield return null;
        }
    }

    /// <summary>After the delay, sets blend shape 0 to <paramref name="from"/> and moves it to <paramref name="to"/>; other shapes are left alone.</summary>
    public static IEnumerator ChangeBlendshape(SkinnedMeshRenderer m, float from, float to, float time, float delay) =>
        Ramp(m, Gauge.FirstBlendShape, from, to, time, ContinueWhile.RatioUpToOne, writesStartFirst: true, wait: new Wait(delay));

    /// <summary>The routine behind the alpha fades: only the alpha moves, from the alpha read at the first step.</summary>
    private static IEnumerator FadeAlpha(Component s, float end, float time, ContinueWhile rule, Wait? wait = null)
    {
        if (wait is not null) yield return wait;
        if (!Component.Exists(s)) yield break;
        var clock = s.Engine.Time;
        float startAlpha = Tint.Get(s).A;
        var progress = new Progress(time);
        while (Component.Exists(s) && rule.Holds(progress, Tint.Get(s).A, end, AlphaTolerance))
        {
            progress.Advance(clock.FrameDeltaTime);
            // Land exactly on the end: a rounding short of it would keep a fade that tests the alpha running forever.
            float alpha = progress.Ratio >= 1f ? end : Curves.Lerp(startAlpha, end, progress.Ratio);
            Tint.Set(s, Tint.Get(s) with { A = alpha });
            yield return null;
        }
    }

    /// <summary>
    /// The routine behind the value ramps. Without <paramref name="from"/> it starts from the value
    /// read at the first step; with <paramref name="writesStartFirst"/> it writes the start value then.
    /// </summary>
    private static IEnumerator Ramp(Component target, Gauge gauge, float? from, float end, float time, ContinueWhile rule,
        float tolerance = 0f, bool writesStartFirst = false, Wait? wait = null)
    {
        if (wait is not null) yield return wait;
        if (!Component.Exists(target)) yield break;
        var clock = target.Engine.Time;
        float start = from ?? Gauges.Read(target, gauge);
        if (writesStartFirst) Gauges.Write(target, gauge, start);
        var progress = new Progress(time);
        while (Component.Exists(target) && rule.Holds(progress, Gauges.Read(target, gauge), end, tolerance))
        {
            progress.Advance(clock.FrameDeltaTime);
            Gauges.Write(target, gauge, Curves.Lerp(start, end, progress.Ratio));
            yield return null;
        }
    }

    private static IEnumerator TintMaterial<TRenderer>(GameObject obj, Color to, float time) where TRenderer : Renderer
    {
        var m = GameObject.Exists(obj) ? obj.GetComponent<TRenderer>() : null;
        if (m is null) yield break;
        var clock = obj.Engine.Time;
        var mymat = m.Material;
        var start = mymat.Color;
        var progress = new Progress(time);
        while (GameObject.Exists(obj) && progress.Continues(ProgressTest.ThroughOne))
        {
            progress.Advance(clock.FrameDeltaTime);
            mymat.Color = Curves.Lerp(start, to, progress.Ratio);
            // The glow follows the colour.
            mymat.SetColor(Material.EmissionColorName, mymat.Color);
            yield return null;
        }
    }
}
