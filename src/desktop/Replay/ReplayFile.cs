using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// A recorded run: its header, the stored values it started from, and the input of every frame.
/// The text has one record a line:
/// <code>
/// squadtrail-replay 7 seed=1 level=- scene=- autoplay=1 levels=1 crowd=0 empty=0 newlevels=0
/// setting KEY VALUE                                  (the settings store at the start, any number)
/// frame DELTA WIDTH HEIGHT X Y HELD KEYS FOCUSED     (one a frame, in order)
/// made LEVEL VARIANT FINGERPRINT                     (after the frame that started a generated level: the variant it played and its text's fingerprint)
/// end FRAMES                                         (the count of frame lines; a file without it was cut short)
/// </code>
/// The pointer is in screen pixels from the bottom left, HELD is 0 or 1 and KEYS holds one bit per
/// key held, in the order of <see cref="Key"/>. A made line whose fingerprint is not that of the text this
/// build makes for the level refuses the file: its run played another level than this build would.
/// </summary>
public sealed class ReplayFile
{
    public const string SettingTag = "setting";
    public const string FrameTag = "frame";
    public const string MadeTag = "made";
    public const string EndTag = "end";

    /// <summary>The line of the header, which names the run's seed, level and scene.</summary>
    public const int HeaderLine = 1;

    /// <summary>Bounds a read value must keep: a frame of up to an hour (a stalled window), screens up to 64k pixels, a pointer well off the screen.</summary>
    public const float MaxDelta = 3600f;
    public const float MaxScreenSide = 65536f;
    public const float MaxPointerReach = 1e6f;

    private ReplayFile(string path, ReplayHeader header, IReadOnlyList<KeyValuePair<string, int>> startValues, InputFrame[] frames, IReadOnlyDictionary<int, int> madeLevels)
    {
        Path = path;
        Header = header;
        StartValues = startValues;
        Frames = frames;
        MadeLevels = madeLevels;
    }

    public string Path { get; }

    public ReplayHeader Header { get; }

    public IReadOnlyList<KeyValuePair<string, int>> StartValues { get; }

    public IReadOnlyList<InputFrame> Frames { get; }

    /// <summary>The variant each generated level played in the run, by level; a level past the list not here played the list's scene.</summary>
    public IReadOnlyDictionary<int, int> MadeLevels { get; }

    /// <summary>Reads and checks the whole file; the first bad line throws a <see cref="ReplayFileException"/> naming it.</summary>
    public static ReplayFile Read(string path)
    {
        var at = new ReplayLineReader(path);
        ReplayHeader? header = null;
        var values = new List<KeyValuePair<string, int>>();
        var frames = new List<InputFrame>();
        var made = new Dictionary<int, int>();
        bool ended = false;
        foreach (var raw in File.ReadLines(path))
        {
            at.Line++;
            var line = raw.TrimEnd('\r');
            if (header is null)
            {
                header = ReplayHeader.Parse(line, at);
                continue;
            }
            if (ended) throw at.Error("there is more after the end line");
            var fields = line.Split(' ');
            switch (fields[0])
            {
                case SettingTag:
                    if (frames.Count > 0) throw at.Error("a setting line after the first frame; the stored values come before the frames");
                    Expect(fields, 3, "setting KEY VALUE", at);
                    if (values.Exists(v => v.Key == fields[1])) throw at.Error($"the setting '{ReplayHeader.Shorten(fields[1])}' is given twice");
                    values.Add(new(fields[1], at.Int("value", fields[2], int.MinValue, int.MaxValue)));
                    break;
                case FrameTag:
                    Expect(fields, 9, "frame DELTA WIDTH HEIGHT X Y HELD KEYS FOCUSED", at);
                    frames.Add(new InputFrame(
                        at.Float("delta", fields[1], 0f, MaxDelta),
                        at.Float("width", fields[2], 1f, MaxScreenSide),
                        at.Float("height", fields[3], 1f, MaxScreenSide),
                        new Vector2(at.Float("x", fields[4], -MaxPointerReach, MaxPointerReach), at.Float("y", fields[5], -MaxPointerReach, MaxPointerReach)),
                        at.Flag("held", fields[6]),
                        at.Int("keys", fields[7], 0, InputFrame.KeyMaskLimit - 1),
                        at.Flag("focused", fields[8])));
                    break;
                case MadeTag:
                    var (madeLevel, variant) = Made(fields, header.FileVersion, at);
                    if (made.TryGetValue(madeLevel, out int before) && before != variant) throw at.Error($"level {madeLevel} played variant {before} before, not {variant}");
                    made[madeLevel] = variant;
                    break;
                case EndTag:
                    Expect(fields, 2, "end FRAMES", at);
                    int count = at.Int("frames", fields[1], 0, int.MaxValue);
                    if (count != frames.Count) throw at.Error($"the end line counts {count} frames, but {frames.Count} frame lines came before it");
                    if (count == 0) throw at.Error("the replay holds no frame");
                    ended = true;
                    break;
                default:
                    throw at.Error($"'{ReplayHeader.Shorten(fields[0])}' is not a line of a replay (setting, frame, made or end)");
            }
        }
        if (header is null) throw new ReplayFileException(path, HeaderLine, "the file is empty, not a SquadTrail replay");
        if (!ended) throw new ReplayFileException(path, at.Line + 1, "the file ends without its end line: it was cut short");
        // A chosen start level is stored before the run starts, so the stored values must say the same.
        if (header.Level is int level && !values.Exists(v => v.Key == GlobalGameManager.LevelKey && v.Value == level))
        {
            throw new ReplayFileException(path, HeaderLine, $"field 'level': the run started at level {level}, but no setting line stores {GlobalGameManager.LevelKey} {level}");
        }
        // Runs of version 5 never saw the start screen's offer of new levels: it counts as answered, so they play as recorded.
        if (header.FileVersion < ReplayHeader.NewLevelsVersion && !values.Exists(v => v.Key == NewLevelsOffer.AnsweredKey)) values.Add(new(NewLevelsOffer.AnsweredKey, 1));
        return new ReplayFile(path, header, values, frames.ToArray(), made);
    }

    /// <summary>A made line's level and variant, once this build is seen to make the very text the run played.</summary>
    private static (int Level, int Variant) Made(string[] fields, int version, ReplayLineReader at)
    {
        if (version < ReplayHeader.NewLevelsVersion) throw at.Error($"a made line in a version {version} file, which had no generated levels");
        if (version < ReplayHeader.Version)
        {
            var level = fields.Length > 1 ? ReplayHeader.Shorten(fields[1]) : "?";
            throw at.Error($"generated level {level} was recorded by a version {version} file, without its text's fingerprint, so this build cannot tell whether it makes the same level; the run cannot be replayed");
        }
        Expect(fields, 4, "made LEVEL VARIANT FINGERPRINT", at);
        int madeLevel = at.Int("level", fields[1], LevelGenerator.LastDesigned + 1, int.MaxValue);
        int variant = at.Int("variant", fields[2], 0, ProvenLevels.MaxVariants - 1);
        int recorded = at.Int("fingerprint", fields[3], int.MinValue, int.MaxValue);
        int here = SceneFingerprint.Of(LevelGenerator.Generate(madeLevel, variant));
        if (recorded != here)
        {
            throw at.Error($"generated level {madeLevel} (variant {variant}) is made differently by this build (fingerprint {here}, recorded {recorded}): the run played another level, and cannot be replayed");
        }
        return (madeLevel, variant);
    }

    private static void Expect(string[] fields, int count, string form, ReplayLineReader at)
    {
        if (fields.Length != count) throw at.Error($"{fields.Length} fields where '{form}' has {count}");
    }
}
