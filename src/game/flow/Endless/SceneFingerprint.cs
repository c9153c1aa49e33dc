namespace SquadTrail.Game;

/// <summary>
/// A stable 32-bit hash of a generated scene's text (FNV-1a over its UTF-16 code units), the same in
/// every process and build: stored with the variant a proof won and recorded in replays, it tells
/// whether this build still makes the very level that was proven or played. The settings store
/// keeps integers, so it is one.
/// </summary>
public static class SceneFingerprint
{
    private const uint Offset = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string text)
    {
        uint hash = Offset;
        foreach (char c in text)
        {
            hash = unchecked((hash ^ (c & 0xFFu)) * Prime);
            hash = unchecked((hash ^ (uint)(c >> 8)) * Prime);
        }
        return unchecked((int)hash);
    }
}
