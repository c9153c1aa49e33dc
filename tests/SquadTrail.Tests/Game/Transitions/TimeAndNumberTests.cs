/*
 * Checks the slow-motion dip of the time scale, a transition run at half speed, and the shortening
 * of large numbers. The time tests put a routine on a RoutineStage, which advances it frame by
 * frame, and compare the recorded clock values with the dip's shape: fall by a tenth a frame,
 * hold, climb by a tenth a frame, then snap to 1. The number tests run inside a CultureScope,
 * because the text depends on the current culture.
 */
using System.Globalization;
using System.Numerics;
using SquadTrail.Game;

namespace SquadTrail.Tests.Game.Transitions;

public class TimeAndNumberTests
{
    /// <summary>
    /// From 1, 22 factors of 0.9 give 0.0985, the first value under 0.1, and 25 factors of 1.1
    /// bring it back past 1. From 0.05 there is nothing to slow, and 32 climbing steps reach 1.056.
    /// </summary>
    [Theory]
    [InlineData(1f, 22, 25)]
    [InlineData(0.5f, 16, 25)]
    [InlineData(0.05f, 0, 32)]
    public void SlowMotionDipsByFramesHoldsAndEndsOnExactlyNormalTime(float startScale, int slowingFrames, int speedingFrames)
    {
        const float hold = 3f;
        using var stage = new RoutineStage(1f / 60f);
        var clock = stage.Engine.Time;
        clock.TimeScale = startScale;
        // An odd physics step, so the 0.02 expected at the end can only have been written by the
        // routine.
        clock.FixedDeltaTime = 0.013f;

        var samples = stage.Record(ZelvoLibrary.SlowMotion(hold), () => (clock.TimeScale, clock.FixedDeltaTime, clock.TimeExact));

        int slowing = 0, holding = 0, speeding = 0;
        float previous = startScale;
        // The last sample is left out: it drops from the overshoot to exactly 1 and would count as
        // a slowing step.
        for (int i = 0; i < samples.Count - 1; i++)
        {
            var (scale, step, _) = samples[i];
            if (scale < previous) slowing++;
            else if (scale > previous) speeding++;
            else holding++;
            // Every step that changes the scale keeps physics at the same real rate.
            if (scale != previous) Assert.Equal(scale * 0.02f, step);
            Assert.True(speeding == 0 || scale > previous, "once it climbs, the scale climbs every frame");
            previous = scale;
        }
        Assert.Equal(slowingFrames, slowing);
        Assert.Equal(speedingFrames, speeding);
        Assert.InRange(previous, 1f, 1.1f);
        // The hold counts scaled seconds from the advance that asks for it to the first climbing step.
        double held = samples[slowing + holding].TimeExact - samples[slowing].TimeExact;
        // A hold of 3 asks for 0.3 scaled seconds, about 183 frames at scale 0.0985. The wait can
        // only end on a frame, hence one scaled frame of slack.
        Assert.InRange(held, hold * 0.1, hold * 0.1 + stage.FrameDelta * samples[slowing].TimeScale + 1e-6);
        Assert.Equal((1f, 0.02f), (samples[^1].TimeScale, samples[^1].FixedDeltaTime));
    }

    [Fact]
    public void SlowMotionFromTheUsualScaleMatchesItsKnownDepthAndOvershoot()
    {
        using var stage = new RoutineStage(1f / 60f);
        var clock = stage.Engine.Time;

        var scales = stage.Record(ZelvoLibrary.SlowMotion(1f), () => clock.TimeScale);

        Assert.Equal(0.0985, scales.Min(), 4);
        Assert.Equal(1.067, scales[^2], 3);
        Assert.Equal(1f, scales[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APausedClockHoldsTheDipWhereItStoodAndItCarriesOnOnceTheClockRunsAgain(bool climbing)
    {
        using var stage = new RoutineStage(1f / 60f);
        var clock = stage.Engine.Time;
        stage.Start(ZelvoLibrary.SlowMotion(0.1f));
        if (climbing)
        {
            float previous = clock.TimeScale;
            // The equality keeps stepping through the hold, where the scale is flat, so the loop
            // stops on the first climbing step.
            while (clock.TimeScale <= previous)
            {
                previous = clock.TimeScale;
                stage.Step();
            }
        }
        else
        {
            stage.Step(5);
        }
        float scale = clock.TimeScale, step = clock.FixedDeltaTime;

        // The game pauses: no step of 0 is written, nothing throws, and the dip does not skip ahead.
        clock.TimeScale = 0f;
        stage.Step(30);
        Assert.True(stage.IsRunning);
        Assert.Equal((0f, step), (clock.TimeScale, clock.FixedDeltaTime));

        clock.TimeScale = scale;
        stage.Step();
        Assert.Equal(climbing ? scale * 1.1f : scale * 0.9f, clock.TimeScale, 5);
        stage.StepUntilEnded();
        Assert.Equal((1f, 0.02f), (clock.TimeScale, clock.FixedDeltaTime));
    }

    [Fact]
    public void TransitionsSlowDownWithTheTimeScale()
    {
        using var stage = new RoutineStage();
        stage.Engine.Time.TimeScale = 0.5f;
        stage.Step();
        var target = stage.CreateObject().Transform;

        var scales = stage.Record(ZelvoLibrary.LocalScale(target, new Vector3(9f, 9f, 9f), 0.5f), () => target.LocalScale.X);

        // At half scale a 0.125 s frame counts 0.0625 s, so 0.5 s takes eight frames and X gains 1
        // in each, from 1 to 9.
        Assert.Equal([2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 9f], scales);
    }

    /// <summary>
    /// The suffix is picked before rounding, so 999999 reads 1000.0K and not 1.0M. Exactly 1000 and
    /// -5000 stay plain, and 1e18 gets no suffix.
    /// </summary>
    [Theory]
    [InlineData(1000f, "1000")]
    [InlineData(1000.5f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(12345f, "12.3K")]
    [InlineData(123456f, "123.5K")]
    [InlineData(999999f, "1000.0K")]
    [InlineData(1000000f, "1.0M")]
    [InlineData(2500000000f, "2.5B")]
    [InlineData(1e12f, "1.0T")]
    [InlineData(3.2e15f, "3.2Q")]
    [InlineData(1e18f, "1.0")]
    [InlineData(-5000f, "-5000")]
    [InlineData(12.6f, "13")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void NumberToExponentShortensLargeNumbers(float value, string expected)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, ZelvoLibrary.NumberToExponent(value));
    }

    [Fact]
    public void NumberToExponentUsesTheDevicesDecimalSeparator()
    {
        using var culture = new CultureScope(CultureInfo.GetCultureInfo("de-DE"));

        Assert.Equal("12,3K", ZelvoLibrary.NumberToExponent(12345f));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the old culture
        /// before it is replaced.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
