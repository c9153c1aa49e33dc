using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Services;

public class LogTests
{
    /// <summary>Lines of detail always reach the file and the kept lines; the console only when verbose.</summary>
    [Theory]
    [InlineData(false, "result: win\n")]
    [InlineData(true, "BOX\nresult: win\nBOX\n")]
    public void DetailReachesTheConsoleOnlyWhenVerbose(bool verbose, string console)
    {
        using var folder = new TempFolder();
        var output = new StringWriter { NewLine = "\n" };
        // The log is disposed at the end of this block, before the file is read back below.
        using (var log = FileServices.OpenLog(folder.Path, output, verbose))
        {
            log.Detail("BOX");
            log.Write("result: win");
            log.Detail("BOX");
            Assert.Equal(["BOX", "result: win", "BOX"], log.Lines);
        }

        Assert.Equal(console, output.ToString());
        Assert.Equal(["BOX", "result: win", "BOX"], File.ReadAllLines(folder.File(FileServices.LogFileName)));
    }

    /// <summary>A full disk refuses the first line: the game goes on, the console hears of it once, and every line still reaches the console.</summary>
    [FullDiskFact]
    public void ALogFileTheDiskRefusesIsSaidOnceAndStopsNothing()
    {
        using var folder = new TempFolder();
        var path = folder.File(FileServices.LogFileName);
        FullDiskFactAttribute.StandIn(path);
        var output = new StringWriter { NewLine = "\n" };

        using (var log = FileServices.OpenLog(folder.Path, output))
        {
            log.Write("result: win");
            log.Detail("BOX");
            log.Write("result: lose");
            Assert.Contains("result: lose", log.Lines);
        }

        var printed = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, printed.Length);
        Assert.Equal(("result: win", "result: lose"), (printed[0], printed[2]));
        Assert.StartsWith($"The log file '{path}' cannot be written (", printed[1]);
        Assert.Contains("the game goes on", printed[1]);
    }
}
