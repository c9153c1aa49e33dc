using System.Globalization;
using System.Text;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// Writes a run as a <see cref="ReplayFile"/>, streaming one line a frame through a reused buffer, so
/// recording allocates nothing per frame. The lines go to FILE.partial, which becomes FILE once the end
/// line is written: a file the player already had stays whole until the new recording is.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[256];
    private readonly string _path;
    private long _frames;
    private bool _closed;

    private ReplayRecorder(string path, StreamWriter writer)
    {
        _path = path;
        _writer = writer;
    }

    /// <summary>The finished recording's place.</summary>
    public string FilePath => _path;

    public string PartialPath => _path + ".partial";

    /// <summary>Starts the file with the header and the stored values the run starts from.</summary>
    public static ReplayRecorder Create(string path, ReplayHeader header, IEnumerable<KeyValuePair<string, int>> startValues)
    {
        var full = System.IO.Path.GetFullPath(path);
        var headerLine = header.Format();
        var folder = System.IO.Path.GetDirectoryName(full);
        if (folder is not null) Directory.CreateDirectory(folder);
        var writer = new StreamWriter(full + ".partial", append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
        var recorder = new ReplayRecorder(full, writer);
        writer.WriteLine(headerLine);
        foreach (var (key, value) in startValues.OrderBy(v => v.Key, StringComparer.Ordinal))
        {
            // Keys are the game's own names; one with a space could not be read back.
            if (key.Length == 0 || key.Any(char.IsWhiteSpace)) throw new InvalidOperationException($"The setting key '{key}' cannot be recorded.");
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ReplayFile.SettingTag} {key} {value}"));
        }
        return recorder;
    }

    public long Frames => _frames;

    public void Write(in InputFrame frame)
    {
        var line = _line.AsSpan();
        int at = 0;
        Append(line, ref at, ReplayFile.FrameTag);
        Append(line, ref at, frame.Delta);
        Append(line, ref at, frame.ScreenWidth);
        Append(line, ref at, frame.ScreenHeight);
        Append(line, ref at, frame.Pointer.X);
        Append(line, ref at, frame.Pointer.Y);
        Append(line, ref at, frame.PointerHeld ? 1 : 0);
        Append(line, ref at, frame.KeysHeld);
        Append(line, ref at, frame.Focused ? 1 : 0);
        line[at++] = '\n';
        _writer.Write(line[..at]);
        _frames++;
    }

    /// <summary>Notes the variant a generated level is played with and its text's fingerprint, after the frame that started it.</summary>
    public void WriteMade(int level, MadeScene made) =>
        _writer.Write(string.Create(CultureInfo.InvariantCulture, $"{ReplayFile.MadeTag} {level} {made.Variant} {made.Fingerprint}\n"));

    /// <summary>Writes the end line and puts the file in place.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _writer.Write(string.Create(CultureInfo.InvariantCulture, $"{ReplayFile.EndTag} {_frames}\n"));
        }
        finally
        {
            _writer.Dispose();
        }
        File.Move(PartialPath, _path, overwrite: true);
    }

    private static void Append(Span<char> line, ref int at, string text)
    {
        text.AsSpan().CopyTo(line[at..]);
        at += text.Length;
    }

    private static void Append(Span<char> line, ref int at, float value)
    {
        line[at++] = ' ';
        // The shortest text that reads back as the same float, so a replay steps exactly the recorded times.
        value.TryFormat(line[at..], out int written, default, CultureInfo.InvariantCulture);
        at += written;
    }

    private static void Append(Span<char> line, ref int at, int value)
    {
        line[at++] = ' ';
        value.TryFormat(line[at..], out int written, default, CultureInfo.InvariantCulture);
        at += written;
    }
}
