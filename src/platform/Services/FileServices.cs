namespace SquadTrail.Platform;

/// <summary>
/// The services a player's game keeps in its data folder: the settings file, the analytics file
/// and the log file ("log.txt", appended to), with the log also going to <paramref name="console"/>.
/// </summary>
public static class FileServices
{
    public const string LogFileName = "log.txt";

    public static EngineServices Create(string dataFolder, TextWriter? console, int seed, ISceneSource? scenes)
    {
        var log = new Log(console, System.IO.Path.Combine(dataFolder, LogFileName));
        var analytics = new AnalyticsFile(dataFolder);
        return new EngineServices
        {
            Log = log,
            Seed = seed,
            Settings = new FileSettingsStore(dataFolder, log),
            Analytics = new FileAnalyticsService(analytics),
            Publisher = new FilePublisherService(analytics),
            SceneSource = scenes,
        };
    }
}
