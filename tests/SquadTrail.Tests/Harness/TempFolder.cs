namespace SquadTrail.Tests.Harness;

/// <summary>A fresh folder for one test, deleted afterwards (a data folder, a content folder).</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("squadtrail-test-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
