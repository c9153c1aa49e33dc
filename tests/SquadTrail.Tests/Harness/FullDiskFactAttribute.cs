namespace SquadTrail.Tests.Harness;

/// <summary>
/// A test that stands a link to /dev/full, which refuses every write as a full disk does, where a
/// data file goes. Skipped with the reason on a system without that device.
/// </summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public const string Device = "/dev/full";

    public FullDiskFactAttribute()
    {
        if (!File.Exists(Device)) Skip = Device + " is missing: this system has no device that refuses writes as a full disk does";
    }

    /// <summary>Puts a link to the full device at <paramref name="path"/>: a file there can be opened, but no byte written to it.</summary>
    public static void StandIn(string path) => File.CreateSymbolicLink(path, Device);
}
