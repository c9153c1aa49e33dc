namespace SquadTrail.Tests.Desktop;

/// <summary>
/// A test that opens the real window inside a virtual display (xvfb-run). Where xvfb-run is not
/// installed it is reported skipped with the reason, rather than failed; CI (.ci/run) installs it.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string Tool = "xvfb-run";

    public const string SkipReason = Tool + " is not installed: install Xvfb (apt-get install xvfb xauth) to run the window tests";

    public XvfbFactAttribute()
    {
        if (!IsInstalled) Skip = SkipReason;
    }

    public static bool IsInstalled { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(folder => File.Exists(Path.Combine(folder, Tool)));
}

/// <summary>The table form of <see cref="XvfbFactAttribute"/>: skipped with the same reason where xvfb-run is missing.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!XvfbFactAttribute.IsInstalled) Skip = XvfbFactAttribute.SkipReason;
    }
}
