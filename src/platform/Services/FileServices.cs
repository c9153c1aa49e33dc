namespace SquadTrail.Platform;

/// <summary>
/// The services a player's game keeps in files: the settings and the analytics in the data folder,
/// the log ("log.txt", appended to) in the state folder (<see cref="PlayerFolders"/>).
/// </summary>
public static class FileServices
{
    public const string LogFileName = "log.txt";

    /// <summary>The log in <paramref name="stateFolder"/>, also written to <paramref name="console"/> when given (lines of detail only when <paramref name="verbose"/>).</summary>
    public static Log OpenLog(string stateFolder, TextWriter? console, bool verbose = false) =>
        new(console, System.IO.Path.Combine(stateFolder, LogFileName), verbose);

    /// <summary>The services of a player's game, kept in <paramref name="dataFolder"/>; scenes and layers come with the game's content.</summary>
    public static EngineServices Create(string dataFolder, Log log, int seed)
    {
        var analytics = new AnalyticsFile(dataFolder, log);
        return new EngineServices
        {
            Log = log,
            Seed = seed,
            Settings = new FileSettingsStore(dataFolder, log),
            Analytics = new FileAnalyticsService(analytics),
            Publisher = new FilePublisherService(analytics),
        };
    }
}
