/*
 * Checks the state behind what is drawn: materials, image fill, particles and the body's blend
 * shape. Each test sets values through the public members and reads them back, and only the
 * particle test has to step the engine.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Rendering;

public class LookModelTests
{
    [Fact]
    public void RendererMaterialIsAnInstanceThatCopiesOfTheObjectDoNotShare()
    {
        using var engine = new Engine();
        var asset = new Material { Color = Color.Red };
        var template = engine.CreateTemplate("Crate");
        var templateRenderer = template.AddComponent<MeshRenderer>();
        // The same asset fills both slots, so that slot 1 can later show that only slot 0 was
        // replaced.
        templateRenderer.Materials = [asset, asset];

        var first = engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Reading Material gives this renderer its own copy in slot 0, and the write lands there.
        // SharedMaterial then returns that blue copy, while the asset and the other crate stay
        // red.
        first.Material.Color = Color.Blue;

        Assert.Equal(Color.Red, asset.Color);
        Assert.Equal(Color.Red, second.Material.Color);
        Assert.Equal(Color.Blue, first.SharedMaterial.Color);
        Assert.Same(asset, first.Materials[1]);
        Assert.NotSame(first.Material, second.Material);
    }

    [Theory]
    [InlineData("_Color", 0.2f)]
    [InlineData("_EmissionColor", 0.4f)]
    [InlineData("_RimColor", 0.6f)]
    public void NamedColoursReadBackAndTheTwoMainNamesAreTheProperties(string name, float value)
    {
        var material = new Material();
        var colour = new Color(value, value, value, 1f);
        material.SetColor(name, colour);
        Assert.Equal(colour, material.GetColor(name));
        // A name that matches neither constant is checked only by reading it back, here and from a
        // clone.
        if (name == Material.MainColorName) Assert.Equal(colour, material.Color);
        if (name == Material.EmissionColorName) Assert.Equal(colour, material.EmissionColor);
        Assert.Equal(colour, material.Clone().GetColor(name));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ImageFillIsHeldInsideZeroToOne(float written, float read)
    {
        using var engine = new Engine();
        var image = engine.CreateObject("Fill").AddComponent<UIImage>();
        // NaN needs care of its own, since an ordinary clamp compares it with both limits and lets
        // it through.
        image.FillAmount = written;
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void ParticleBurstEmitsFadesAndDiesWithinItsLifetime()
    {
        using var engine = new Engine();
        var effect = engine.CreateObject("Sparks").AddComponent<ParticleEffect>();
        effect.BurstCount = 20;
        effect.Lifetime = 0.5f;
        effect.StartColor = Color.White;
        effect.EndColor = Color.Clear;
        effect.Play();
        Assert.Equal(20, effect.ParticleCount);
        Assert.True(effect.IsPlaying);

        // At 0.2 of 0.5 seconds the particles are still alive but partly faded, so alpha must be
        // under 1.
        engine.Step(0.2f);
        foreach (var particle in effect.Particles)
        {
            Assert.True(particle.Position != Vector3.Zero);
            Assert.True(effect.ColorAt(particle.Life01).A < 1f);
        }
        // Another second takes the effect well past its lifetime.
        for (int i = 0; i < 10; i++) engine.Step(0.1f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void BlendShapeBulkThickensLimbsAndRejectsUnknownIndices()
    {
        using var engine = new Engine();
        var body = engine.CreateObject("Body").AddComponent<SkinnedMeshRenderer>();
        float slim = body.EffectiveLimbRadius;
        body.SetBlendShapeWeight(0, 100f);
        Assert.Equal(100f, body.GetBlendShapeWeight(0));
        // Full weight on shape 0 makes the limbs 1.6 times as thick; index 1 is out of range and
        // throws.
        Assert.Equal(slim * 1.6f, body.EffectiveLimbRadius, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SetBlendShapeWeight(1, 10f));
    }
}
