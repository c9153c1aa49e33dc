using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// The first half of a whole-or-nothing save: the new content goes to a temporary file beside the
/// real one, flushed to the disk, and only then is it put in place. Whatever fails on the way (a full
/// disk, for one), no temporary file is left behind.
/// </summary>
public static class TemporaryFile
{
    /// <summary>Writes indented JSON to <paramref name="temporary"/>, then calls <paramref name="putInPlace"/>, which moves it where it belongs.</summary>
    public static void WriteJson(string temporary, Action<Utf8JsonWriter> write, Action putInPlace)
    {
        try
        {
            // Unbuffered, so a refused write fails here and not again when the file closes.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true })) write(writer);
                stream.Flush(flushToDisk: true);
            }
            putInPlace();
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
