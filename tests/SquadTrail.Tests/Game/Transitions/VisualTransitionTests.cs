/*
 * Checks the ZelvoLibrary routines that change a visual value over several frames: alpha, colour,
 * fill, camera view, animator speed and blend shape weight. The tables Fades and Ramps hold the
 * exact value expected after each advance, and their theories build the routine through BuildFade
 * or BuildRamp, set the start value, start it on a RoutineStage and sample until it ends. Facts of
 * their own cover rounding, four-channel colour, shared materials and a fill that cannot reach its
 * end. The last theory uses BuildAny to run each member in VisualMembers against an object
 * destroyed on the way. Expected values rest on the stage's default 0.125 s frame, so changing
 * that frame or the durations here means recalculating the tables.
 */
using System.Collections;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Transitions;

public class VisualTransitionTests
{
    /// <summary>
    /// Four frames of 0.125 s, so each advance covers a quarter of the way from start to end.
    /// </summary>
    private const float Time = 0.5f;
    private const float Delay = 0.25f;
    /// <summary>
    /// Delay divided by the 0.125 s frame; it must change along with either of them.
    /// </summary>
    private const int DelayFrames = 2;

    /// <summary>
    /// Alpha after each advance at a steady 0.125 s frame (the first inside start, after the wait
    /// for the members that wait first); the last entry is the advance that ends the fade.
    /// </summary>
    public static TheoryData<string, float, float[]> Fades => new()
    {
        { "ImageAlpha", 0f, [0.25f, 0.5f, 0.75f, 1f, 1f] },
        { "ImageAlphaToAlpha", 0.2f, [0.4f, 0.6f, 0.8f, 1f, 1f] },
        { "ImageAlphaToZeroDelay", 1f, [0.75f, 0.5f, 0.25f, 0f, 0f] },
        { "TextAlphaToZeroDelay", 0.8f, [0.6f, 0.4f, 0.2f, 0f, 0f] },
        { "TextMeshAlphaToZero", 1f, [0.75f, 0.5f, 0.25f, 0f, 0f] },
        { "TextAlphaToOne", 0.1f, [0.325f, 0.55f, 0.775f, 1f, 1f] },
        { "SpriteAlpha", 0.2f, [0.3f, 0.4f, 0.5f, 0.6f, 0.6f] },
        // Already at the end when the fade starts: it ends at once without writing.
        { "ImageAlphaToAlpha", 0.995f, [0.995f] },
        { "ImageAlphaToZeroDelay", 0f, [0f] },
        { "TextAlphaToOne", 1f, [1f] },
        { "SpriteAlpha", 0.9f, [0.9f] },
    };

    /// <summary>
    /// The length of a row matters as much as its values, since it fixes the frame on which the
    /// fade ends. SpriteAlpha from 0.2 to 0.6 moves 0.1 per advance, reaches 0.6 on the fourth and
    /// ends on a fifth, which gives five entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fades))]
    public void FadesMoveOnlyTheAlphaAndEndAsDeclared(string member, float startAlpha, float[] expected)
    {
        using var stage = new RoutineStage();
        var target = stage.CreateObject();
        var (routine, tinted) = BuildFade(member, target);
        // The tint is set after the routine is built but before it starts, and the expected rows
        // begin from this alpha. The fade therefore has to read its start when it runs, not when
        // it is created.
        SetTint(tinted, new Color(0.3f, 0.6f, 0.9f, startAlpha));
        var alphas = new List<float>();

        stage.Start(routine);
        // ImageAlphaToAlpha waits too although its name does not say so. The wait runs out within
        // the second of these frames, and that frame already makes the first advance of the fade.
        if (member.EndsWith("Delay", StringComparison.Ordinal) || member == "ImageAlphaToAlpha") stage.Step(DelayFrames);
        alphas.Add(GetTint(tinted).A);
        while (stage.IsRunning)
        {
            // Someone else recolours the thing mid-fade: red, green and blue keep what they are given.
            SetTint(tinted, GetTint(tinted) with { R = alphas.Count / 10f });
            stage.Step();
            alphas.Add(GetTint(tinted).A);
            // Red was written before the new sample was added, hence the minus one. In the first
            // round the count is 1, red becomes 0.1, and the count is 2 by the time it is
            // compared.
            Assert.Equal((alphas.Count - 1) / 10f, GetTint(tinted).R);
        }

        // A row with one entry means that the routine had already ended at the first sample, so
        // the loop above never ran.
        Assert.Equal(expected.Length, alphas.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], alphas[i], 5);
        Assert.Equal((0.6f, 0.9f), (GetTint(tinted).G, GetTint(tinted).B));
    }

    [Fact]
    public void FadeUpEndsEvenWhereTheArithmeticWouldLandAHairShortOfItsEnd()
    {
        // In single precision 0.4364287 + (0.939928 − 0.4364287) is 0.93992794, just below the end.
        using var stage = new RoutineStage();
        var sprite = stage.CreateObject().AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 1f, 1f, 0.4364287f);

        stage.Start(ZelvoLibrary.SpriteAlpha(sprite, 0.939928f, Time));
        // The low limit turns a fade that never ends into an exception after ten frames.
        int frames = stage.StepUntilEnded(maxFrames: 10);

        // Compared without a tolerance: the sprite must hold the very end value, not the sum that
        // falls just short of it.
        Assert.Equal(0.939928f, sprite.Color.A);
        // Start makes the first advance, three frames bring the sprite to its end, and the fourth
        // frame ends the routine.
        Assert.Equal(4, frames);
    }

    [Fact]
    public void ColorToColorMovesAllFourChannelsFromTheGivenColour()
    {
        using var stage = new RoutineStage();
        var image = stage.CreateObject().AddComponent<UIImage>();
        image.Color = Color.White;
        var from = new Color(1f, 0f, 0f, 1f);
        var to = new Color(0f, 0f, 1f, 0f);
        stage.Start(ZelvoLibrary.ColorToColor(image, from, to, Time, Delay));
        // One frame short of the full wait. The image must still be white, which shows that the
        // given start colour is not applied early.
        stage.Step(DelayFrames - 1);
        Assert.Equal(Color.White, image.Color);

        var colours = new List<Color>();
        while (stage.IsRunning)
        {
            stage.Step();
            colours.Add(image.Color);
        }

        // The first entry is a quarter of the way from red to blue, not from the white the image
        // had, so the start comes from the argument. The end colour appears three times: once when
        // it is reached and on two further advances before the routine has ended.
        Assert.Equal(
            [new Color(0.75f, 0f, 0.25f, 0.75f), new Color(0.5f, 0f, 0.5f, 0.5f), new Color(0.25f, 0f, 0.75f, 0.25f), to, to, to],
            colours);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MaterialColourKeepsItsEmissionInStepAndLeavesTheSharedMaterialAlone(bool skinned)
    {
        using var stage = new RoutineStage();
        var body = stage.CreateObject();
        Renderer renderer = skinned ? body.AddComponent<SkinnedMeshRenderer>() : body.AddComponent<MeshRenderer>();
        var shared = new Material { Color = new Color(0f, 0f, 0f) };
        // The renderer is handed a material that the test keeps hold of, so a write that went
        // through to the shared one would show in the last assertion.
        renderer.Materials = [shared];
        var to = new Color(1f, 0.5f, 0.25f);
        var routine = skinned ? ZelvoLibrary.ChangeMaterialColor(body, to, Time) : ZelvoLibrary.ChangeMaterialMeshColor(body, to, Time);

        // Record samples once after start and once per frame, so the six samples are the first
        // advance and five frames. From black, the first is a quarter of the target: 0.25, 0.125
        // and 0.0625.
        var steps = stage.Record(routine, () => (renderer.Material.Color, renderer.Material.EmissionColor));

        Assert.Equal(new Color(0.25f, 0.125f, 0.0625f), steps[0].Color);
        Assert.All(steps, step => Assert.Equal(step.Color, step.EmissionColor));
        Assert.Equal(to, steps[^1].Color);
        Assert.Equal(6, steps.Count);
        Assert.Equal(new Color(0f, 0f, 0f), shared.Color);
    }

    /// <summary>
    /// Value after each advance at a steady 0.125 s frame (after the wait for the members that wait
    /// first); the last entry is the ending advance. With a poke value, the test writes it before
    /// each frame, so an entry equal to it is an advance that wrote nothing.
    /// </summary>
    public static TheoryData<string, float, float?, float[]> Ramps => new()
    {
        { "SmoothFillAmount", 0.2f, null, [0.4f, 0.6f, 0.8f, 1f, 1f] },
        { "SmoothFillAmount", 1f, null, [1f] },
        { "SmoothFillerAmount", 0f, 0.9f, [0.625f, 0.75f, 0.875f, 1f, 0.9f] },
        { "SmoothFillerAmountWithDelay", 0f, 0.9f, [0.625f, 0.75f, 0.875f, 1f, 0.9f] },
        { "SmoothCameraFOWDelay", 60f, null, [55f, 50f, 45f, 40f, 40f] },
        { "SmoothCameraFOWDelay", 40.005f, null, [40.005f] },
        { "SmoothCameraOrthoSize", 10f, null, [9f, 8f, 7f, 6f, 6f] },
        { "SmoothAnimatorSpeed", 1f, 7f, [0.75f, 0.5f, 0.25f, 0f, 0f, 7f] },
        { "ChangeBlendshape", 30f, 7f, [25f, 50f, 75f, 100f, 100f, 7f] },
    };

    /// <summary>
    /// In the rows with a poke the values before the end stay on the ramp although 0.9 or 7 was
    /// written in between, so those members do not build on the current value. SmoothAnimatorSpeed
    /// writes 0 twice before the advance that leaves the poked 7 in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ramps))]
    public void RampsWriteTheirValueAtEachStepAndEndAsDeclared(string member, float startValue, float? poke, float[] expected)
    {
        using var stage = new RoutineStage();
        var (routine, read, write) = BuildRamp(member, stage.CreateObject());
        // Some rows start from this value, such as a fill of 0.2 that rises by 0.2 per advance.
        // Others ignore it: SmoothFillerAmount starts from its own 0.5, so its first entry is
        // 0.625 whatever was written here.
        write(startValue);
        var values = new List<float>();

        stage.Start(routine);
        // ChangeBlendshape waits as well, without Delay in its name. A new member that waits under
        // such a name has to be added here, or its samples will begin too early.
        if (member.EndsWith("Delay", StringComparison.Ordinal) || member == "ChangeBlendshape")
        {
            stage.Step(DelayFrames);
        }
        values.Add(read());
        while (stage.IsRunning)
        {
            if (poke is not null) write(poke.Value);
            stage.Step();
            values.Add(read());
        }

        Assert.Equal(expected.Length, values.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i], 4);
    }

    /// <summary>
    /// The image holds its fill at 1 at most, so a target of 1.5 is never reached and the routine
    /// goes on far past its four frames. It ends only when its owner stops it.
    /// </summary>
    [Fact]
    public void FillOutsideTheImagesRangeNeverEndsOnItsOwn()
    {
        using var stage = new RoutineStage();
        var image = stage.CreateObject().AddComponent<UIImage>();
        image.FillAmount = 0f;
        var handle = stage.Start(ZelvoLibrary.SmoothFillAmount(image, 1.5f, Time));

        stage.Step(50);

        Assert.True(stage.IsRunning);
        Assert.Equal(1f, image.FillAmount);
        stage.Owner.StopRoutine(handle);
        Assert.False(stage.IsRunning);
    }

    /// <summary>
    /// Names each fade and ramp plus the three colour members that have no row in those tables. A
    /// name added here must be one that BuildAny can resolve.
    /// </summary>
    public static TheoryData<string> VisualMembers => new()
    {
        "ImageAlpha", "ImageAlphaToAlpha", "ImageAlphaToZeroDelay", "TextAlphaToZeroDelay", "TextMeshAlphaToZero",
        "TextAlphaToOne", "SpriteAlpha", "ColorToColor", "ChangeMaterialColor", "ChangeMaterialMeshColor",
        "SmoothFillAmount", "SmoothFillerAmount", "SmoothFillerAmountWithDelay", "SmoothCameraFOWDelay",
        "SmoothCameraOrthoSize", "SmoothAnimatorSpeed", "ChangeBlendshape",
    };

    [Theory]
    [MemberData(nameof(VisualMembers))]
    public void EndsQuietlyOnceItsObjectIsDestroyed(string member)
    {
        using var stage = new RoutineStage();
        var target = stage.CreateObject();
        // Has to come before the loop below, because building the routine is what adds the
        // components to the target.
        var routine = BuildAny(member, target);
        // Half way, so that no member finds its end value already reached.
        foreach (var component in target.Components)
        {
            if (component is UIImage image) image.FillAmount = 0.5f;
            if (component is UIImage or UIText or TextMesh or SpriteRenderer) SetTint(component, new Color(1f, 1f, 1f, 0.5f));
        }
        stage.Start(routine);
        // After one frame the members that wait are still waiting and the others are in the middle
        // of their change, so the destruction meets both situations.
        stage.Step();

        stage.Engine.Destroy(target);
        int frames = stage.StepUntilEnded();

        // At least one frame is needed, since the routine notices the loss only when it is next
        // advanced. None may outlive the length of the wait.
        Assert.InRange(frames, 1, DelayFrames);
    }

    /// <summary>
    /// Adds the component the member works on and returns it with the routine, which has not been
    /// started, so that the caller can still set the tint.
    /// </summary>
    private static (IEnumerator Routine, Component Tinted) BuildFade(string member, GameObject target)
    {
        switch (member)
        {
            case "ImageAlpha": { var s = target.AddComponent<UIImage>(); return (ZelvoLibrary.ImageAlpha(s, 1f, Time), s); }
            // The 0.7 does not act as the start: the row that begins at an alpha of 0.2 expects
            // 0.4 next, a quarter of the way from 0.2 to 1.
            case "ImageAlphaToAlpha": { var s = target.AddComponent<UIImage>(); return (ZelvoLibrary.ImageAlphaToAlpha(s, 0.7f, 1f, Time, Delay), s); }
            case "ImageAlphaToZeroDelay": { var s = target.AddComponent<UIImage>(); return (ZelvoLibrary.ImageAlphaToZeroDelay(s, Time, Delay), s); }
            case "TextAlphaToZeroDelay": { var s = target.AddComponent<UIText>(); return (ZelvoLibrary.TextAlphaToZeroDelay(s, Time, Delay), s); }
            case "TextMeshAlphaToZero": { var s = target.AddComponent<TextMesh>(); return (ZelvoLibrary.TextMeshAlphaToZero(s, Time), s); }
            case "TextAlphaToOne": { var s = target.AddComponent<UIText>(); return (ZelvoLibrary.TextAlphaToOne(s, Time), s); }
            case "SpriteAlpha": { var s = target.AddComponent<SpriteRenderer>(); return (ZelvoLibrary.SpriteAlpha(s, 0.6f, Time), s); }
            default: throw new ArgumentException($"No such fade in the table: {member}");
        }
    }

    /// <summary>
    /// Read and Write both reach the one property that the member drives, which lets the theory
    /// treat fills, cameras, animators and meshes alike.
    /// </summary>
    private static (IEnumerator Routine, Func<float> Read, Action<float> Write) BuildRamp(string member, GameObject target)
    {
        switch (member)
        {
            case "SmoothFillAmount":
            case "SmoothFillerAmount":
            case "SmoothFillerAmountWithDelay":
            {
                var image = target.AddComponent<UIImage>();
                var routine = member switch
                {
                    "SmoothFillAmount" => ZelvoLibrary.SmoothFillAmount(image, 1f, Time),
                    "SmoothFillerAmount" => ZelvoLibrary.SmoothFillerAmount(image, 0.5f, 1f, Time),
                    _ => ZelvoLibrary.SmoothFillerAmountWithDelay(image, 0.5f, 1f, Time, Delay),
                };
                return (routine, () => image.FillAmount, v => image.FillAmount = v);
            }
            case "SmoothCameraFOWDelay":
            {
                var camera = target.AddComponent<Camera>();
                return (ZelvoLibrary.SmoothCameraFOWDelay(camera, 40f, Time, Delay), () => camera.FieldOfView, v => camera.FieldOfView = v);
            }
            case "SmoothCameraOrthoSize":
            {
                var camera = target.AddComponent<Camera>();
                return (ZelvoLibrary.SmoothCameraOrthoSize(camera, 6f, Time), () => camera.OrthographicSize, v => camera.OrthographicSize = v);
            }
            case "SmoothAnimatorSpeed":
            {
                var animator = target.AddComponent<Animator>();
                return (ZelvoLibrary.SmoothAnimatorSpeed(target, 0f, Time), () => animator.Speed, v => animator.Speed = v);
            }
            case "ChangeBlendshape":
            {
                var mesh = target.AddComponent<SkinnedMeshRenderer>();
                return (ZelvoLibrary.ChangeBlendshape(mesh, 0f, 100f, Time, Delay), () => mesh.GetBlendShapeWeight(0), v => mesh.SetBlendShapeWeight(0, v));
            }
            default:
                throw new ArgumentException($"No such ramp in the table: {member}");
        }
    }

    /// <summary>
    /// Handles the three colour members itself, then looks the name up in the first column of Fades
    /// and leaves the rest to BuildRamp, which throws for a name it does not know.
    /// </summary>
    private static IEnumerator BuildAny(string member, GameObject target)
    {
        switch (member)
        {
            case "ColorToColor":
                return ZelvoLibrary.ColorToColor(target.AddComponent<UIImage>(), Color.Red, Color.Blue, Time, Delay);
            case "ChangeMaterialColor":
                target.AddComponent<SkinnedMeshRenderer>();
                return ZelvoLibrary.ChangeMaterialColor(target, Color.Red, Time);
            case "ChangeMaterialMeshColor":
                target.AddComponent<MeshRenderer>();
                return ZelvoLibrary.ChangeMaterialMeshColor(target, Color.Red, Time);
            default:
                var fades = Fades;
                foreach (var row in fades)
                {
                    if ((string)row[0] == member) return BuildFade(member, target).Routine;
                }
                return BuildRamp(member, target).Routine;
        }
    }

    /// <summary>
    /// The last arm casts, so a component of another type throws instead of giving a wrong colour.
    /// </summary>
    private static Color GetTint(Component tinted) => tinted switch
    {
        UIImage image => image.Color,
        UIText text => text.Color,
        TextMesh text => text.Color,
        _ => ((SpriteRenderer)tinted).Color,
    };

    private static void SetTint(Component tinted, Color color)
    {
        if (tinted is UIImage image) image.Color = color;
        else if (tinted is UIText text) text.Color = color;
        else if (tinted is TextMesh mesh) mesh.Color = color;
        else ((SpriteRenderer)tinted).Color = color;
    }
}
