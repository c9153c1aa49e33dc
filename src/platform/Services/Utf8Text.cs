using System.Buffers;
using System.Text;

namespace SquadTrail.Platform;

/// <summary>Checks that the bytes of a data file are UTF-8 text before anything reads names or values from them.</summary>
public static class Utf8Text
{
    /// <summary>The offset of the first byte that does not belong to UTF-8 text, or null when every byte does.</summary>
    public static int? FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        for (int offset = 0; offset < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes[offset..], out _, out int used) != OperationStatus.Done) return offset;
            offset += used;
        }
        return null;
    }
}
