/*
 * Checks the routines that write a countdown or a running number into a text. Each test starts a
 * routine on a stage, which takes the first advance at once, then steps frames and compares the
 * texts seen. Whether the last text is collected depends on the loop: sampling only while the
 * routine runs leaves out the advance that ends it.
 */
using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Transitions;

public class CountdownTests
{
    [Theory]
    [InlineData(0.4f, "00:00")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(61.5f, "01:01")]
    [InlineData(3725f, "02:05")]
    public void TimeToTextShowsMinutesAndSecondsOfTheTimeLeft(float time, string expected)
    {
        using var stage = new RoutineStage();
        var text = stage.CreateObject().AddComponent<UIText>();

        // The first advance shows the full time before any is taken off. Minutes wrap at the hour,
        // so 3725 s (62 min 5 s) reads 02:05, and 61.5 s drops its half second while 59.9996 s
        // already reads 01:00.
        stage.Start(ZelvoLibrary.TimeToText(text, time));

        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void TimeToTextCountsDownAndKeepsItsLastText()
    {
        using var stage = new RoutineStage(0.5f);
        var text = stage.CreateObject().AddComponent<UIText>();

        // The times shown are 2.25, 1.75, 1.25, 0.75 and 0.25. The sixth sample follows the
        // advance that ends the routine, which leaves 00:00 standing.
        var shown = stage.Record(ZelvoLibrary.TimeToText(text, 2.25f), () => text.Text);

        Assert.Equal(["00:02", "00:01", "00:01", "00:00", "00:00", "00:00"], shown);
    }

    [Theory]
    [InlineData("en-US", new[] { "1.0", "0.7", "0.4", "0.1" })]
    [InlineData("de-DE", new[] { "1,0", "0,7", "0,4", "0,1" })]
    public void ReloadingTimerShowsTenthsInTheDevicesCulture(string culture, string[] expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // Set before the routine starts, since the decimal separator must come from the culture
        // current while the text is written.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var stage = new RoutineStage(0.3f);
            var text = stage.CreateObject().AddComponent<UIText>();
            var shown = new List<string>();

            stage.Start(ZelvoLibrary.ReloadingTimer(text, 1f));
            while (stage.IsRunning)
            {
                // Sampled only while running: 1.0, 0.7, 0.4 and 0.1 are seen, and the next frame
                // takes the time below zero and ends the routine.
                shown.Add(text.Text);
                stage.Step();
            }

            Assert.Equal(expected, shown);
        }
        finally
        {
            // Restored even when an assertion fails, or later tests on this thread would format
            // numbers in the wrong culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void CountdownsOfNothingWriteNothing()
    {
        using var stage = new RoutineStage();
        var text = stage.CreateObject().AddComponent<UIText>();
        text.Text = "ready";

        // A zero time, a negative time and a counter already at its goal must each end within
        // their first advance, so no frame is stepped here.
        stage.Start(ZelvoLibrary.ReloadingTimer(text, 0f));
        Assert.False(stage.IsRunning);
        stage.Start(ZelvoLibrary.TimeToText(text, -1f));
        Assert.False(stage.IsRunning);
        stage.Start(ZelvoLibrary.ChangeNumberSmooth(text.GameObject, 42f, 42f, 10));
        Assert.False(stage.IsRunning);

        Assert.Equal("ready", text.Text);
    }

    [Theory]
    [InlineData(0f, 100f, new[] { "11", "20", "29", "37", "45", "51", "57", "62", "67", "71", "75", "78", "82", "84", "87", "89", "91", "93", "95", "96", "97", "100" })]
    [InlineData(100f, 0f, new[] { "89", "79", "70", "62", "54", "48", "42", "37", "32", "28", "24", "21", "17", "15", "12", "10", "8", "6", "4", "3", "2", "0" })]
    [InlineData(-3.5f, -1f, new[] { "-1" })]
    public void CounterRunsWithBigStepsFirstAndEndsTheAdvanceAfterItArrives(float from, float to, string[] expected)
    {
        using var stage = new RoutineStage();
        var text = stage.CreateObject().AddComponent<UIText>();
        var shown = new List<string>();

        stage.Start(ZelvoLibrary.ChangeNumberSmooth(text.GameObject, from, to, 10));
        while (stage.IsRunning)
        {
            // The goal is in the list only because the routine is still running when it shows it.
            // A counter that ended in the advance that arrives would leave its last figure out.
            shown.Add(text.Text);
            stage.Step();
        }

        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Beyond the range of a 64-bit integer the counter still shows every figure of its float, and
    /// where floats are spaced wider than a step it still arrives.
    /// </summary>
    [Theory]
    [InlineData(0f, 1e8f, "100000000")]
    [InlineData(0f, 1e20f, "100000002004087734272")]
    [InlineData(0f, -3e19f, "-30000001041030971392")]
    [InlineData(1e30f, 9.3e18f, "9300000300729368576")]
    public void CounterShowsFiguresBeyondSixtyFourBits(float from, float to, string last)
    {
        var stage = new RoutineStage();
        var text = stage.CreateObject().AddComponent<UIText>();
        // Parsed as big integers because the figures pass the 64-bit limit of about 9.22e18.
        var shown = new List<System.Numerics.BigInteger>();

        stage.Start(ZelvoLibrary.ChangeNumberSmooth(text.GameObject, from, to, 10));
        while (stage.IsRunning)
        {
            shown.Add(System.Numerics.BigInteger.Parse(text.Text, System.Globalization.CultureInfo.InvariantCulture));
            // Turns a counter that never arrives into a failure instead of a hang. Near 1e8
            // neighbouring floats are 8 apart, so adding 1 there would change nothing.
            Assert.True(shown.Count < 1000, $"still counting at {text.Text}");
            stage.Step();
        }

        Assert.Equal(last, text.Text);
        // Every figure shown lies on the way, in order.
        var ordered = from < to ? shown.Order() : shown.OrderDescending();
        Assert.Equal(ordered, shown);
    }

    [Fact]
    public void CountdownsEndQuietlyOnceTheirTextIsDestroyed()
    {
        using var stage = new RoutineStage();
        var timer = stage.CreateObject().AddComponent<UIText>();
        var counter = stage.CreateObject().AddComponent<UIText>();
        // Started through the owner because the stage remembers only the latest handle; the
        // running count covers the three together.
        stage.Owner.StartRoutine(ZelvoLibrary.ReloadingTimer(timer, 5f));
        stage.Owner.StartRoutine(ZelvoLibrary.TimeToText(timer, 5f));
        stage.Owner.StartRoutine(ZelvoLibrary.ChangeNumberSmooth(counter.GameObject, 0f, 1000f, 10));
        Assert.Equal(3, stage.Engine.Routines.RunningCount);

        stage.Engine.Destroy(timer.GameObject);
        stage.Engine.Destroy(counter.GameObject);
        // One frame must be enough. With 5 s or a distance of 1000 to go, none of the three could
        // have finished by itself.
        stage.Step();

        Assert.Equal(0, stage.Engine.Routines.RunningCount);
    }
}
