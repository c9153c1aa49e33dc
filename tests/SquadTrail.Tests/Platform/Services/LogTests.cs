/*
 * Opens a file-backed log in a temporary folder and compares what the console writer, the kept
 * lines and the file receive with verbose output off and on.
 */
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
}
