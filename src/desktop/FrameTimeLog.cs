using System.Globalization;
using System.Text;

namespace SquadTrail.Desktop;

/// <summary>
/// The --frame-times file: one line per frame the window drew, its milliseconds from the frame
/// before, then "stage" for a frame that built a coming scene ahead instead of stepping, or "load
/// NAME" for the frame whose step loaded scene NAME. A recording holds only the frames the game
/// stepped; this holds what the player saw, for the benchmarks.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly char[] _number = new char[32];

    private FrameTimeLog(string path) => _writer = new StreamWriter(path, append: false, new UTF8Encoding(false));

    public static FrameTimeLog? Open(DesktopOptions options) =>
        options.FrameTimesPath is { } path ? PathOption.Use("--frame-times", path, "the frame times cannot be written there", () => new FrameTimeLog(path)) : null;

    public void Frame(double milliseconds, string? mark = null, string? scene = null)
    {
        // Formatted into a kept buffer: a steady frame allocates nothing.
        milliseconds.TryFormat(_number, out int written, "F2", CultureInfo.InvariantCulture);
        _writer.Write(_number, 0, written);
        if (mark is not null)
        {
            _writer.Write(' ');
            _writer.Write(mark);
        }
        if (scene is not null)
        {
            _writer.Write(' ');
            _writer.Write(scene);
        }
        _writer.Write('\n');
    }

    public void Dispose() => _writer.Dispose();
}
