namespace SquadTrail.Platform;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum LevelResult
{
    Win,
    Lose,
}

/// <summary>The analytics service: progression events with a progression name.</summary>
public interface IAnalyticsService
{
    void ProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>The publisher's integration layer: level-start and level-finished events.</summary>
public interface IPublisherService
{
    void LevelStarted(string levelId, bool measureFrameRate, string skin, string gameType);

    void LevelFinished(string levelId, LevelResult result, int playTimeSeconds, string reason, string enemy, string gameType);
}

/// <summary>One recorded analytics or publisher event, in a form tests can compare.</summary>
public readonly record struct RecordedEvent(string Name, string Arguments);

/// <summary>Keeps the progression events in memory.</summary>
public sealed class AnalyticsRecorder : IAnalyticsService
{
    public List<RecordedEvent> Events { get; } = new();

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Events.Add(new RecordedEvent("progression", $"{status} {progression}"));
}

/// <summary>Keeps the publisher events in memory.</summary>
public sealed class PublisherRecorder : IPublisherService
{
    public List<RecordedEvent> Events { get; } = new();

    public void LevelStarted(string levelId, bool measureFrameRate, string skin, string gameType) =>
        Events.Add(new RecordedEvent("level_start", $"{levelId} {measureFrameRate} '{skin}' '{gameType}'"));

    public void LevelFinished(string levelId, LevelResult result, int playTimeSeconds, string reason, string enemy, string gameType) =>
        Events.Add(new RecordedEvent("level_finished", $"{levelId} {result} {playTimeSeconds} '{reason}' '{enemy}' '{gameType}'"));
}
