/*
 * Checks the text format a recorded run is kept in, from both sides. ReplayRecorder writes a
 * header, start values, frames and made lines, and ReplayFile.Read must return the same values or
 * throw a ReplayFileException carrying the path, line and problem. Most files here are typed out
 * as text, so that older versions and damage can be tried without a recorder. The two constants
 * supply a valid header and frame, and Made computes the fingerprint a made line needs. Two
 * further tests leave the reader aside: one measures allocation while recording, the other feeds
 * captured frames into a second InputState.
 */
using System.Numerics;
using SquadTrail.Desktop;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public class ReplayFileTests
{
    /// <summary>
    /// Says level=2, which a whole file must back with a "setting Level 2" line. The damaged files
    /// built on it may leave that line out, because the reader checks this only after the other
    /// lines: their own fault is the one reported.
    /// </summary>
    private const string Header = "squadtrail-replay 7 seed=5 level=2 scene=- autoplay=1 levels=1 crowd=0 empty=0 newlevels=1";
    /// <summary>
    /// Nine fields counting the word itself: delta, width, height, x, y, held, keys and focused.
    /// The 3 is a key mask with its two lowest bits set.
    /// </summary>
    private const string Frame = "frame 0.016666668 1080 1920 540 576 1 3 1";

    /// <summary>
    /// Covers the round trip through the recorder and reader, including values at the edges: a
    /// negative seed, a zero delta, a full key mask and unset optional fields.
    /// </summary>
    [Fact]
    public void WhatIsRecordedReadsBackExactly()
    {
        using var folder = new TempFolder();
        var path = folder.File("run.rep");
        var header = new ReplayHeader(-12, 3, "Level2", true, null, 40, false, NewLevels: true);
        // Times and positions with no short decimal form: a rounded write would step a different run.
        InputFrame[] frames =
        [
            new(0f, 540, 960, default, false, 0, true),
            new(1f / 3f, 1080.5f, 1920, new Vector2(-0.1f, 1e-7f), true, InputFrame.KeyMaskLimit - 1, false),
            new(0.0170001f, 1, 65536, new Vector2(123456.79f, -3.4028e5f), false, 1 << (int)Key.Space, true),
        ];
        // The header names level 3, so the start values must store Level 3 too, or the reader
        // would refuse the file.
        using (var recorder = ReplayRecorder.Create(path, header, [new("Money", -5), new("Level", 3)]))
        {
            foreach (var frame in frames) recorder.Write(frame);
            // Made lines come after the frames here, and two different levels may each have their
            // own variant.
            recorder.WriteMade(13, Made(13, 2));
            recorder.WriteMade(14, Made(14, 0));
            // Has to be asserted inside the using block, since disposing the recorder is what puts
            // the file at its final path.
            Assert.False(File.Exists(path), "the file is put in place only once it is whole");
        }

        var read = ReplayFile.Read(path);
        Assert.Equal(header, read.Header);
        // Money was handed over first but Level is expected first, so the order of the start
        // values is not the caller's order.
        Assert.Equal([new("Level", 3), new("Money", -5)], read.StartValues);
        // Compared without a tolerance: a float such as 1/3 must come back as the same value, not
        // a near one.
        Assert.Equal(frames, read.Frames);
        Assert.Equal(new Dictionary<int, int> { [13] = 2, [14] = 0 }, read.MadeLevels);
        // The recorder's working file must not be left beside the finished one.
        Assert.False(File.Exists(path + ".partial"));
    }

    /// <summary>A recording of version 5 plays on: its runs had new levels off and never saw their offer.</summary>
    [Fact]
    public void AVersionFiveFileReadsWithNewLevelsOffAndTheOfferAnswered()
    {
        using var folder = new TempFolder();
        var path = folder.File("old.rep");
        // A version 5 header ends at empty=0, with nine fields and no newlevels. With level=- no
        // Level setting is required, so Money alone is enough.
        File.WriteAllText(path, "squadtrail-replay 5 seed=5 level=- scene=- autoplay=1 levels=1 crowd=0 empty=0\nsetting Money 3\n" + Frame + "\nend 1\n");

        var read = ReplayFile.Read(path);

        Assert.Equal(new ReplayHeader(5, null, null, true, 1, 0, false, NewLevels: false, FileVersion: 5), read.Header);
        // The file stores only Money. The reader itself adds the second value, marking the offer
        // as answered, so the replay isn't interrupted by something the recorded run never showed.
        Assert.Equal([new("Money", 3), new(SquadTrail.Game.NewLevelsOffer.AnsweredKey, 1)], read.StartValues);
        Assert.Empty(read.MadeLevels);
    }

    /// <summary>
    /// A generated level is checked against this build's text of it: a recording of another generator's
    /// level is refused at its line, as is one of version 6, whose made lines carry no fingerprint to check;
    /// a version 6 file without generated levels plays on as before.
    /// </summary>
    [Theory]
    [InlineData(7, 13, 1, 0, null)]
    [InlineData(7, 13, 1, 1, "generated level 13 (variant 1) is made differently by this build")]
    [InlineData(7, 40, 0, -7, "generated level 40 (variant 0) is made differently by this build")]
    [InlineData(6, 13, 1, null, "generated level 13 was recorded by a version 6 file, without its text's fingerprint")]
    public void AGeneratedLevelIsReplayedOnlyWhenThisBuildMakesTheSameText(int version, int level, int variant, int? fingerprintOffset, string? refusal)
    {
        using var folder = new TempFolder();
        var path = folder.File("run.rep");
        // A null offset writes the version 6 form without a fingerprint, and a number writes the
        // version 7 form. Offset 0 gives the true fingerprint, while 1 or -7 gives one that cannot
        // match. The sum is unchecked because a fingerprint can be any int, so adding to it may
        // wrap round.
        var made = fingerprintOffset is int offset ? $"made {level} {variant} {unchecked(Made(level, variant).Fingerprint + offset)}" : $"made {level} {variant}";
        File.WriteAllText(path, $"squadtrail-replay {version} seed=5 level=- scene=- autoplay=1 levels=1 crowd=0 empty=0 newlevels=1\n{Frame}\n{made}\nend 1\n");

        // A null refusal marks the case that must read, and the rest of the test is for the
        // refused ones.
        if (refusal is null)
        {
            Assert.Equal(new Dictionary<int, int> { [level] = variant }, ReplayFile.Read(path).MadeLevels);
            return;
        }
        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.Equal((path, 3), (error.FilePath, error.Line));
        Assert.Contains(refusal, error.Message);
        Assert.Contains("cannot be replayed", error.Message);
    }

    /// <summary>
    /// Version 6 already has the newlevels field but differs from 7 in its made lines. Without any
    /// made line there is nothing to check, so the file is accepted.
    /// </summary>
    [Fact]
    public void AVersionSixFileWithoutGeneratedLevelsReadsAsBefore()
    {
        using var folder = new TempFolder();
        var path = folder.File("six.rep");
        File.WriteAllText(path, "squadtrail-replay 6 seed=5 level=- scene=- autoplay=1 levels=1 crowd=0 empty=0 newlevels=1\nsetting Money 3\n" + Frame + "\nend 1\n");

        var read = ReplayFile.Read(path);

        Assert.Equal(new ReplayHeader(5, null, null, true, 1, 0, false, NewLevels: true, FileVersion: 6), read.Header);
        // Unlike for version 5, no answered offer is added: the start values are just those in the
        // file.
        Assert.Equal([new("Money", 3)], read.StartValues);
        Assert.Empty(read.MadeLevels);
    }

    /// <summary>
    /// MadeLevels holds one variant for each level number, so a file that gives level 13 two
    /// different variants could not be replayed from it.
    /// </summary>
    [Fact]
    public void ALevelPlayedAgainMustBeTheVariantItPlayedBefore()
    {
        using var folder = new TempFolder();
        var path = folder.File("run.rep");
        File.WriteAllText(path, $"{Header}\n{Frame}\nmade 13 0 {Made(13, 0).Fingerprint}\n{Frame}\nmade 13 1 {Made(13, 1).Fingerprint}\n");

        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));

        Assert.Equal(5, error.Line);
        Assert.Contains("level 13 played variant 0 before, not 1", error.Message);
    }

    /// <summary>What the game serves for a level and variant: the fingerprint of this build's text of it.</summary>
    private static SquadTrail.Game.MadeScene Made(int level, int variant) =>
        new(SquadTrail.Game.LevelGenerator.SceneName(level, variant), variant, SquadTrail.Game.SceneFingerprint.Of(SquadTrail.Game.LevelGenerator.Generate(level, variant)));

    /// <summary>
    /// Recording runs inside the game's frame loop, where garbage made on each frame would add up
    /// to collection pauses.
    /// </summary>
    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        using var folder = new TempFolder();
        // Declared after the folder, so it is disposed first and closes its file before the folder
        // goes.
        using var recorder = ReplayRecorder.Create(folder.File("run.rep"), new ReplayHeader(1, null, null, false, null, 0, false, NewLevels: false), []);
        var input = new InputState();
        input.FeedPointer(new Vector2(123.456f, 789.01f), true);
        input.FeedKey(Key.Up, true);
        // Warm-up: what is set up once on the first calls must be done before the measured part
        // begins.
        for (int i = 0; i < 200; i++) recorder.Write(InputFrame.Capture(input, 1f / 60f));

        // Enough lines to flush the writer's buffer to the file many times over.
        SteadyAllocation.AssertNone(() =>
        {
            // The delta runs from 0 to 0.4999, so the numbers written vary in length instead of
            // repeating one line.
            for (int i = 0; i < 5000; i++) recorder.Write(InputFrame.Capture(input, i * 1e-4f));
        }, "5000 recorded frames");
    }

    /// <summary>
    /// A frame stores what is held, not what was pressed or released. Those must follow from the
    /// difference to the frame before, which is why several frames are played in a row.
    /// </summary>
    [Fact]
    public void AFrameFedBackGivesThePressesAndReleasesOfTheRecordedOne()
    {
        // Both states live through the whole script: a new one for each frame would have no
        // earlier frame to compare with, and a key held on would look freshly pressed.
        var live = new InputState();
        var replayed = new InputState();
        // A lost focus pauses the game, so it is part of the frame too.
        (bool Held, Key? Key, bool Focused)[] script = [(false, null, true), (true, Key.Left, true), (true, Key.Left, false), (false, Key.Enter, false), (false, null, true)];
        foreach (var (held, key, focused) in script)
        {
            live.SetScreenSize(700, 900);
            live.FeedFocus(focused);
            // Feeds each key, not only the one named, so that the key of the frame before is let
            // go. When the script's key is null the comparison is false throughout and nothing is
            // held. For example, in the fourth frame Left goes up as Enter goes down.
            foreach (var k in Enum.GetValues<Key>()) live.FeedKey(k, k == key);
            live.FeedPointer(new Vector2(10, 20), held);
            // Only the captured frame passes from one state to the other. The delta of 0.02 plays
            // no part in the comparisons below.
            InputFrame.Capture(live, 0.02f).FeedTo(replayed);

            Assert.Equal((live.Focused, live.FocusLost), (replayed.Focused, replayed.FocusLost));

            Assert.Equal((live.PointerPressed, live.PointerReleased, live.PointerHeld, live.PointerPosition), (replayed.PointerPressed, replayed.PointerReleased, replayed.PointerHeld, replayed.PointerPosition));
            Assert.Equal((live.ScreenWidth, live.ScreenHeight), (replayed.ScreenWidth, replayed.ScreenHeight));
            // Goes through the whole enum, so a key given the wrong bit in the mask shows up as
            // another key held.
            foreach (var k in Enum.GetValues<Key>()) Assert.Equal((live.IsKeyHeld(k), live.WasKeyPressed(k)), (replayed.IsKeyHeld(k), replayed.WasKeyPressed(k)));
        }
    }

    /// <summary>Each damaged file names itself, the first bad line and what is wrong there.</summary>
    [Theory]
    [InlineData("", 1, "the file is empty")]
    [InlineData("{\"Level\": 2}\n", 1, "not a SquadTrail replay: the first line starts with '{\"Level\":'")]
    [InlineData("squadtrail-replay 1 seed=1\n", 1, "version '1' is not known")]
    [InlineData("squadtrail-replay 2 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "version '2' is not known")]
    [InlineData("squadtrail-replay 3 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "version '3' is not known")]
    [InlineData("squadtrail-replay 4 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "version '4' is not known")]
    [InlineData("squadtrail-replay 5 seed=1 level=-\n", 1, "the header has 4 fields, not 9")]
    [InlineData("squadtrail-replay 5 seed=x level=- scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "field 'seed': 'x' is not a whole number")]
    [InlineData("squadtrail-replay 5 level=- seed=1 scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "field 3 should be 'seed=...', not 'level=-'")]
    [InlineData("squadtrail-replay 5 seed=1 level=- scene=- autoplay=0 levels=2 crowd=0 empty=0\n", 1, "a level count needs autoplay=1")]
    [InlineData("squadtrail-replay 5 seed=1 level=0 scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "field 'level': 0 is outside 1 to")]
    [InlineData(Header + "\nsetting Level 2\n" + Frame + "\n" + Frame + "\n", 5, "ends without its end line")]
    [InlineData(Header + "\n" + Frame + "\nframe 0.016666668 1080 19\n", 3, "4 fields where 'frame DELTA WIDTH HEIGHT X Y HELD KEYS FOCUSED' has 9")]
    [InlineData(Header + "\n" + Frame + "\nframe NaN 1080 1920 540 576 1 3 1\nend 2\n", 3, "field 'delta': 'NaN' is not a finite number")]
    [InlineData(Header + "\nframe 0.02 1080 1920 5e40 576 1 3 1\nend 1\n", 2, "field 'x': '5e40' is not a finite number")]
    [InlineData(Header + "\nframe 0.02 0 1920 540 576 1 3 1\nend 1\n", 2, "field 'width': 0 is outside 1 to")]
    [InlineData(Header + "\nframe -0.5 1080 1920 540 576 1 3 1\nend 1\n", 2, "field 'delta': -0.5 is outside 0 to")]
    [InlineData(Header + "\nframe 0.02 1080 1920 540 576 yes 3 1\nend 1\n", 2, "field 'held': 'yes' is neither 0 nor 1")]
    [InlineData(Header + "\nframe 0.02 1080 1920 540 576 1 16384 1\nend 1\n", 2, "field 'keys': 16384 is outside 0 to 16383")]
    [InlineData(Header + "\nsetting Money 1.5\n", 2, "field 'value': '1.5' is not a whole number")]
    [InlineData(Header + "\nsetting Money 1\nsetting Money 2\n", 3, "the setting 'Money' is given twice")]
    [InlineData(Header + "\n" + Frame + "\nsetting Money 2\n", 3, "a setting line after the first frame")]
    [InlineData(Header + "\n" + Frame + "\nend 3\n", 3, "the end line counts 3 frames, but 1 frame lines came before it")]
    [InlineData(Header + "\nend 0\n", 2, "the replay holds no frame")]
    [InlineData(Header + "\n" + Frame + "\nend 1\n" + Frame + "\n", 4, "there is more after the end line")]
    [InlineData(Header + "\n\n", 2, "'' is not a line of a replay")]
    [InlineData("squadtrail-replay 6 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "the header has 9 fields, not 10")]
    [InlineData("squadtrail-replay 7 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0\n", 1, "the header has 9 fields, not 10")]
    [InlineData("squadtrail-replay 8 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0 newlevels=1\n", 1, "version '8' is not known; this program reads versions 5 to 7")]
    [InlineData("squadtrail-replay 7 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0 newlevels=2\n", 1, "field 'newlevels': '2' is neither 0 nor 1")]
    [InlineData(Header + "\n" + Frame + "\nmade 12 0 0\n", 3, "field 'level': 12 is outside 13 to")]
    [InlineData(Header + "\n" + Frame + "\nmade 13 99 0\n", 3, "field 'variant': 99 is outside 0 to")]
    [InlineData(Header + "\n" + Frame + "\nmade 13 0\n", 3, "3 fields where 'made LEVEL VARIANT FINGERPRINT' has 4")]
    [InlineData(Header + "\n" + Frame + "\nmade 13 0 x\n", 3, "field 'fingerprint': 'x' is not a whole number")]
    [InlineData("squadtrail-replay 5 seed=1 level=- scene=- autoplay=0 levels=- crowd=0 empty=0\n" + Frame + "\nmade 13 0\n", 3, "a made line in a version 5 file")]
    [InlineData(Header + "\nsetting Level 3\n" + Frame + "\nend 1\n", 1, "the run started at level 2, but no setting line stores Level 2")]
    public void ADamagedFileNamesItselfAndTheFirstBadLine(string text, int line, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File("run.rep");
        // The text is written as it stands, without the recorder, which would not produce such
        // lines.
        File.WriteAllText(path, text);

        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));

        Assert.Equal((path, line), (error.FilePath, error.Line));
        // Whoever prints only the message still gets the path and line, as the program does on its
        // error output.
        Assert.StartsWith($"{path}, line {line}: ", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
