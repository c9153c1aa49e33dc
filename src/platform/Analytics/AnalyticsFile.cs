using System.Buffers;
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// Appends one JSON object per line to a file ("analytics.jsonl" in the data folder). Each line is
/// written in one write at the end of the file and closed at once: events are few, and a line must
/// not wait in a buffer for a crash. A last line cut short by a crash or a kill stays on a line of
/// its own, so the lines after it are whole. One game per data folder (<see cref="DataFolderLock"/>)
/// is the only writer. An event the disk refuses (a full one) is left out and the game goes on; the
/// log says so once.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTime> _clock;
    private readonly Log _log;
    private bool _endsMidLine;
    private bool _lastWriteRefused;
    private bool _refusalSaid;

    public AnalyticsFile(string dataFolder, Log log, Func<DateTime>? clock = null)
    {
        _log = log;
        Directory.CreateDirectory(dataFolder);
        FilePath = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
        _clock = clock ?? (() => DateTime.UtcNow);
        if (PathObstacle.Describe(FilePath) is { } problem) throw new IOException($"The analytics file '{FilePath}' {problem}; move it away.");
        _endsMidLine = EndsMidLine(FilePath);
    }

    public string FilePath { get; }

    /// <summary>Writes {"time": ..., "service": ..., "event": ..., then the given fields}.</summary>
    public void Append(string service, string eventName, params (string Name, object Value)[] fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _clock().ToUniversalTime().ToString("O"));
            writer.WriteString("service", service);
            writer.WriteString("event", eventName);
            foreach (var (name, value) in fields)
            {
                switch (value)
                {
                    case bool flag: writer.WriteBoolean(name, flag); break;
                    case int number: writer.WriteNumber(name, number); break;
                    default: writer.WriteString(name, value.ToString()); break;
                }
            }
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        try
        {
            // A refused write may have left part of its line: look where the file ends before writing on.
            if (_lastWriteRefused) _endsMidLine = EndsMidLine(FilePath);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (_endsMidLine) stream.Write("\n"u8);
            stream.Write(buffer.WrittenSpan);
            _endsMidLine = false;
            _lastWriteRefused = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _lastWriteRefused = true;
            if (_refusalSaid) return;
            _refusalSaid = true;
            _log.Write($"The analytics file '{FilePath}' cannot be written ({error.Message}); the game goes on, and the events the disk refuses are left out.");
        }
    }

    private static bool EndsMidLine(string path)
    {
        if (!File.Exists(path)) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0) return false;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }
}

/// <summary>The analytics service that writes progression events to the analytics file.</summary>
public sealed class FileAnalyticsService(AnalyticsFile file) : IAnalyticsService
{
    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        file.Append("analytics", "progression", ("status", status), ("progression", progression));
}

/// <summary>The publisher layer that writes level-start and level-finished events to the analytics file.</summary>
public sealed class FilePublisherService(AnalyticsFile file) : IPublisherService
{
    public void LevelStarted(string levelId, bool measureFrameRate, string skin, string gameType) =>
        file.Append("publisher", "level_start", ("level", levelId), ("measureFrameRate", measureFrameRate), ("skin", skin), ("gameType", gameType));

    public void LevelFinished(string levelId, LevelResult result, int playTimeSeconds, string reason, string enemy, string gameType) =>
        file.Append("publisher", "level_finished", ("level", levelId), ("result", result), ("playTime", playTimeSeconds),
            ("reason", reason), ("enemy", enemy), ("gameType", gameType));
}
