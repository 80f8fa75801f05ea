using System.Buffers.Binary;

namespace Tessary.Engine;

/// <summary>Reads what the engine needs to know of a RIFF/WAVE file without loading its samples: its length.</summary>
public static class WaveFile
{
    /// <summary>
    /// Seconds of sound in the file at normal pitch, from its "fmt " and "data" chunks; false with the reason
    /// when the file is missing, is not a WAVE file, or lacks either chunk.
    /// </summary>
    public static bool TryReadLength(string file, out float seconds, out string error)
    {
        seconds = 0f;
        try
        {
            using var stream = File.OpenRead(file);
            return TryReadLength(stream, out seconds, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool TryReadLength(Stream stream, out float seconds, out string error)
    {
        seconds = 0f;
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12
            || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        uint byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                if (stream.ReadAtLeast(format, 16, throwOnEndOfStream: false) < 16) break;
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(format[8..]);
                Skip(stream, size - 16);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    error = "the data chunk comes before a usable format chunk";
                    return false;
                }
                seconds = (float)(size / (double)byteRate);
                error = "";
                return true;
            }
            else
            {
                Skip(stream, size);
            }
        }
        error = "no format and data chunks";
        return false;
    }

    // Chunks are padded to an even size.
    private static void Skip(Stream stream, uint size) => stream.Seek(size + (size & 1), SeekOrigin.Current);
}
