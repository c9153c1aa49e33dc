/*
 * Checks the command line parser, which returns a filled options object or throws an
 * OptionsException with a message for the user, and NearestName, which finds the name a mistyped
 * one was meant to be. The first tests cover what is accepted: both spellings, defaults, number
 * ranges and level lists. The later ones cover refusals, comparing whole messages, so a change of
 * wording in the parser has to be made here too.
 */
using SquadTrail.Desktop;

namespace SquadTrail.Tests.Desktop;

public class OptionsTests
{
    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        // A value may follow its option as the next argument or after an equals sign, and the line
        // mixes the two. "-7" is taken as the seed's value although it begins with a dash.
        var options = OptionsParser.Parse(["--data-dir", "/tmp/d", "--level=3", "--seed", "-7", "--frames", "120", "--screenshot=shot.png", "--crowd", "200", "--no-vsync"]);
        Assert.Equal("/tmp/d", options.DataDir);
        Assert.Equal(3, options.Level);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(120, options.Frames);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(200, options.CrowdSize);
        Assert.True(options.NoVsync);
        Assert.False(options.Headless);

        var defaults = OptionsParser.Parse([]);
        // An option that was not given stays null, which keeps "not asked for" apart from any
        // number the user could type.
        Assert.Null(defaults.Frames);
        Assert.Null(defaults.Level);
        Assert.True(OptionsParser.Parse(["--headless", "--help"]) is { Headless: true, Help: true });
        Assert.True(OptionsParser.Parse(["--autoplay", "--levels", "3"]) is { Autoplay: true, Levels: 3 });
        // Seeds is the exception among these values: it has a default count even when no report is
        // asked for.
        Assert.True(defaults is { Autoplay: false, Levels: null, RecordPath: null, ReplayPath: null, ReportPath: null, ReportLevels: null, Seeds: OptionsParser.DefaultSeeds });
        Assert.True(OptionsParser.Parse(["--verbose"]).Verbose && !defaults.Verbose);
        Assert.True(OptionsParser.Parse(["--record=a.rep", "--autoplay"]) is { RecordPath: "a.rep", Autoplay: true });
        // A replay accepts options that leave the recorded run as it is, such as headless, a frame
        // limit or a data folder. Those that would change the run, such as a seed, are refused
        // further down.
        Assert.True(OptionsParser.Parse(["--replay", "a.rep", "--headless", "--frames", "9", "--data-dir", "d"]) is { ReplayPath: "a.rep", Headless: true, Frames: 9 });
        Assert.True(OptionsParser.Parse(["--pause-at", "30"]).PauseAt == 30 && defaults.PauseAt is null);
        Assert.True(OptionsParser.Parse(["--fixed-step"]).FixedStep && !defaults.FixedStep);
        Assert.True(OptionsParser.Parse(["--endless", "--headless"]).Endless && !defaults.Endless);
        // This option takes two arguments in a row, the level and then the file.
        Assert.True(OptionsParser.Parse(["--export-level", "20", "out/Level20.json"]) is { ExportLevel: 20, ExportPath: "out/Level20.json" });
    }

    /// <summary>
    /// The lowest int has no positive counterpart, so reading the digits as an int first and
    /// negating afterwards would overflow on -2147483648. Leading zeros do not change the base:
    /// "007" is 7.
    /// </summary>
    [Theory]
    [InlineData("2147483647", 2147483647)]
    [InlineData("-2147483648", -2147483648)]
    [InlineData("+12", 12)]
    [InlineData("-0", 0)]
    [InlineData("007", 7)]
    public void WholeNumbersReadToTheEdgesOfTheirRange(string text, int expected) =>
        Assert.Equal(expected, OptionsParser.Parse(["--seed", text]).Seed);

    /// <summary>
    /// The first two values lie one step beyond each end of the int range, and the third is too
    /// long for a 64-bit number as well. Signs without digits, spaces and exponents are refused.
    /// The last case is an Arabic-Indic digit, which char.IsDigit accepts, so only 0 to 9 may
    /// count.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    [InlineData("-")]
    [InlineData("+")]
    [InlineData("--1")]
    [InlineData(" 1")]
    [InlineData("1 ")]
    [InlineData("1e3")]
    [InlineData("\u0663")]
    public void AnythingButASignAndDigitsIsNoWholeNumber(string text)
    {
        // The equals form makes the text the option's value whatever it begins with, so "--1"
        // reaches the number check instead of being taken for another option.
        var error = Assert.Throws<OptionsException>(() => OptionsParser.Parse([$"--seed={text}"]));
        Assert.Equal($"--seed needs a whole number, not '{text}'", error.Message);
    }

    /// <summary>
    /// Parts are split at commas, ranges include both ends, and the result is sorted without
    /// duplicates. " 4 - 6 ,5,12" gives 4, 5, 6, then 5 again, then 12, and ends as 4, 5, 6, 12.
    /// Spaces around numbers are allowed here, unlike in a plain whole number.
    /// </summary>
    [Theory]
    [InlineData("2", new[] { 2 })]
    [InlineData("5,1-3", new[] { 1, 2, 3, 5 })]
    [InlineData(" 4 - 6 ,5,12", new[] { 4, 5, 6, 12 })]
    public void AReportTakesALevelListAndSeeds(string list, int[] levels)
    {
        var options = OptionsParser.Parse(["--autoplay", "--report", "out/balance.md", "--report-levels", list, "--seeds=3", "--seed", "10", "--headless"]);
        Assert.Equal("out/balance.md", options.ReportPath);
        Assert.Equal(levels, options.ReportLevels);
        Assert.Equal((3, 10), (options.Seeds, options.Seed));
        // With a report, --levels may be given instead of a list. ReportLevels then stays null, so
        // code that reads the options has to look at both.
        Assert.True(OptionsParser.Parse(["--autoplay", "--report", "r.md", "--levels", "4"]) is { Levels: 4, ReportLevels: null });
        // As many threads as the machine has cores, unless told.
        Assert.Equal(Environment.ProcessorCount, options.Jobs);
        Assert.Equal(3, OptionsParser.Parse(["--autoplay", "--report", "r.md", "--jobs", "3"]).Jobs);
    }

    /// <summary>
    /// The cases fall into unknown names, missing or malformed values, limits, and options that do
    /// not go together. An option name after --level is not taken as its value. Conflicts are found
    /// in either order: --seed before --replay is refused as well. A limit case such as "--levels
    /// 0" also passes --autoplay, so that the missing partner is not what gets reported. The range
    /// up to 2000000000 must be refused by its upper end, as expanding it first would use up
    /// memory.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--export-level needs two values N FILE", "--export-level", "20")]
    [InlineData("--export-level needs two values N FILE", "--export-level", "20", "--headless")]
    [InlineData("--export-level must be 13 or more, not 12", "--export-level", "12", "a.json")]
    [InlineData("--level needs a value N", "--level")]
    [InlineData("--level needs a value N", "--level", "--headless")]
    [InlineData("--level needs a whole number, not 'two'", "--level", "two")]
    [InlineData("--level must be 1 or more, not 0", "--level", "0")]
    [InlineData("--frames needs a whole number, not '1.5'", "--frames=1.5")]
    [InlineData("--seed needs a whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("unknown option '--lvel' (did you mean --level?)", "--lvel", "3")]
    [InlineData("unknown option '--headles' (did you mean --headless?)", "--headles")]
    [InlineData("unknown option '--sede=4' (did you mean --seed?)", "--sede=4")]
    [InlineData("unknown option 'level' (did you mean --level?)", "level", "3")]
    [InlineData("unknown option '-v'", "-v")]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("--data-dir needs a value DIR", "--data-dir=")]
    [InlineData("--screenshot needs a window, so it cannot go with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--levels counts the automatic player's results, so it needs --autoplay", "--levels", "2")]
    [InlineData("--levels must be 1 or more, not 0", "--autoplay", "--levels", "0")]
    [InlineData("--crowd must be 2000 or less, not 2001", "--crowd", "2001")]
    [InlineData("--replay plays the run its file records, so --seed cannot go with it", "--seed", "3", "--replay", "a.rep")]
    [InlineData("--replay plays the run its file records, so --autoplay cannot go with it", "--replay", "a.rep", "--autoplay")]
    [InlineData("--replay plays the run its file records, so --record cannot go with it", "--replay", "a.rep", "--record", "b.rep")]
    [InlineData("--pause-at must be 1 or more, not 0", "--pause-at", "0")]
    [InlineData("--pause-at cannot go with --autoplay: the automatic player never pauses", "--autoplay", "--pause-at", "5")]
    [InlineData("--report plays with the automatic player, so it needs --autoplay", "--report", "r.md")]
    [InlineData("--seeds shapes a balance report, so it needs --report FILE", "--autoplay", "--seeds", "3")]
    [InlineData("--report-levels shapes a balance report, so it needs --report FILE", "--report-levels", "1")]
    [InlineData("--data-dir does not go with --report: a report plays every level headless on an engine of its own", "--autoplay", "--report", "r.md", "--data-dir", "d")]
    [InlineData("--level does not go with --report: a report plays every level headless on an engine of its own", "--autoplay", "--report", "r.md", "--level", "2")]
    [InlineData("--levels and --report-levels both choose the levels of a report; give one of them", "--autoplay", "--report", "r.md", "--levels", "2", "--report-levels", "1")]
    [InlineData("--seeds must be 1 or more, not 0", "--autoplay", "--report", "r.md", "--seeds", "0")]
    [InlineData("--jobs shapes a balance report, so it needs --report FILE", "--autoplay", "--jobs", "4")]
    [InlineData("--jobs must be 1 or more, not 0", "--autoplay", "--report", "r.md", "--jobs", "0")]
    [InlineData("--jobs must be 256 or less, not 1000", "--autoplay", "--report", "r.md", "--jobs", "1000")]
    [InlineData("--report-levels must be 1 or more, not 0", "--autoplay", "--report", "r.md", "--report-levels", "0-2")]
    [InlineData("--report-levels needs a whole number, not ''", "--autoplay", "--report", "r.md", "--report-levels", "1,,3")]
    [InlineData("--report-levels needs a whole number, not 'x'", "--autoplay", "--report", "r.md", "--report-levels", "1-x")]
    [InlineData("--report-levels: the range '5-3' runs backwards", "--autoplay", "--report", "r.md", "--report-levels", "5-3")]
    [InlineData("--report-levels must be 10000 or less, not 2000000000", "--autoplay", "--report", "r.md", "--report-levels", "1-2000000000")]
    public void ABadCommandLineSaysWhatIsWrong(string message, params string[] args)
    {
        var error = Assert.Throws<OptionsException>(() => OptionsParser.Parse(args));
        // The message is compared in full, so for a line with several faults the test also fixes
        // which one is reported.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        // Each name is paired with the placeholder for its value, so the usage text must show what
        // to type after it. The list is written by hand: a new option is checked here only once it
        // is added.
        foreach (var name in new[] { "--data-dir DIR", "--level N", "--seed N", "--frames N", "--screenshot FILE", "--headless", "--report FILE", "--report-levels LIST", "--seeds N", "--help, -h", "--version" })
        {
            Assert.Contains(name, OptionsParser.Usage);
        }
    }

    [Fact]
    public void DashHAsksForHelpAndVersionForTheVersion()
    {
        // Each flag sets only its own property, so asking for help does not also ask for the
        // version.
        Assert.True(OptionsParser.Parse(["-h"]) is { Help: true, Version: false });
        Assert.True(OptionsParser.Parse(["--version"]) is { Help: false, Version: true });
    }

    /// <summary>
    /// Distance counts inserted, removed, replaced and swapped letters: "--lvel" lacks one "e" and
    /// is 1 away. A correct name is 0 away.
    /// </summary>
    [Theory]
    [InlineData("--lvel", "--level", 1)]
    [InlineData("--levles", "--levels", 1)] // two neighbours swapped count once
    [InlineData("Levle3", "Level3", 1)]
    [InlineData("--frames", "--frames", 0)]
    public void ASlipIsFewEditsFromTheNameMeant(string typed, string meant, int edits)
    {
        Assert.Equal(edits, NearestName.Distance(typed, meant));
        // The list holds close rivals on purpose. "--lvel" is 1 from "--level" but 2 from
        // "--levels", and "Levle3" is 1 from "Level3" but 2 from "Level4", so the nearest must
        // win.
        Assert.Equal(meant, NearestName.Find(typed, ["--level", "--levels", "--frames", "Level3", "Level4"]));
    }

    [Fact]
    public void NoSuggestionWhenNothingIsNearOrTwoAreEquallyNear()
    {
        // A nearest name exists in every non-empty list, so Find also needs a limit on distance:
        // "--colour" is too far from both names to be a slip.
        Assert.Null(NearestName.Find("--colour", ["--level", "--seed"]));
        // "Level" is one letter short of both names. On a tie Find returns null instead of the
        // first, so the user is not sent to an arbitrary one.
        Assert.Null(NearestName.Find("Level", ["Level1", "Level2"]));
    }
}
