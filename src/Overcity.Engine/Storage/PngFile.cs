namespace Overcity.Engine.Storage;

/// <summary>Checks a PNG file just written: whole (signature first, the closing chunk last), so a write that failed part way is caught.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    // The closing chunk: length 0, "IEND", its checksum.
    private static readonly byte[] End = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
    // Signature, header chunk (25 bytes), one data chunk (at least 12) and the end.
    private const int SmallestFile = 8 + 25 + 12 + 12;

    /// <summary>Null for a whole PNG file, otherwise what is wrong with it ("it is empty (0 bytes)").</summary>
    public static string? Problem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "no file was made";
            if (info.Length == 0) return "it is empty (0 bytes)";
            if (info.Length < SmallestFile) return $"it holds only {info.Length} bytes";
            using var stream = File.OpenRead(path);
            Span<byte> head = stackalloc byte[Signature.Length];
            stream.ReadExactly(head);
            if (!head.SequenceEqual(Signature)) return "it does not start as a PNG file";
            Span<byte> tail = stackalloc byte[End.Length];
            stream.Seek(-End.Length, SeekOrigin.End);
            stream.ReadExactly(tail);
            return tail.SequenceEqual(End) ? null : "it is cut short (no end chunk)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read back (" + Diagnostics.LogText.Reason(e) + ")";
        }
    }
}
