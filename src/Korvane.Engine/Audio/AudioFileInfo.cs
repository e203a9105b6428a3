/*
 * Works out a sound's frame count, channels and rate from the bytes of a whole file, without
 * decoding any audio. TryRead picks the WAV or Ogg parser by the leading tags, and the parser
 * fills the out values. On false, error says why, and the numbers may be partly filled, so callers
 * must ignore them; AudioClip.LoadFromFile turns that error into an IOException.
 */
using System.Buffers.Binary;

namespace Korvane.Engine;

/// <summary>Reads the format and length of WAV and Ogg Vorbis files from their headers.</summary>
internal static class AudioFileInfo
{
    public static bool TryRead(byte[] data, out int samples, out int channels, out int frequency, out string error)
    {
        samples = channels = frequency = 0;
        if (data.Length >= 12 && Tag(data, 0) == "RIFF" && Tag(data, 8) == "WAVE")
            return TryReadWav(data, out samples, out channels, out frequency, out error);
        if (data.Length >= 4 && Tag(data, 0) == "OggS")
            return TryReadOgg(data, out samples, out channels, out frequency, out error);
        error = "not a WAV or Ogg Vorbis file";
        return false;
    }

    /// <summary>
    /// Gives an empty text when fewer than four bytes remain, so a comparison near the end fails
    /// instead of throwing.
    /// </summary>
    private static string Tag(byte[] data, int at) => at + 4 <= data.Length ? System.Text.Encoding.ASCII.GetString(data, at, 4) : "";

    private static bool TryReadWav(byte[] data, out int samples, out int channels, out int frequency, out string error)
    {
        samples = channels = frequency = 0;
        var blockAlign = 0;
        // Stays -1 until a data chunk is seen, which keeps a missing chunk apart from an empty one
        // (0 bytes, a valid clip of 0 samples).
        long dataBytes = -1;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = Tag(data, at);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
            var body = at + 8;
            if (id == "fmt " && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                frequency = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body + 4)));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 12));
            }
            else if (id == "data")
            {
                // Streams written on the fly may leave the size open; the rest of the file is the data then.
                dataBytes = Math.Min(size, (long)data.Length - body);
            }
            // Chunks are padded to an even length: a body at 20 of size 5 puts the next chunk at
            // 26. The sum is a long because size can exceed an int.
            var next = body + (long)size + (size & 1);
            if (next > data.Length) break;
            at = (int)next;
        }
        if (channels <= 0 || frequency <= 0 || blockAlign <= 0)
        {
            error = "the WAV file has no valid format chunk";
            return false;
        }
        if (dataBytes < 0)
        {
            error = "the WAV file has no data chunk";
            return false;
        }
        // A block is one sample for every channel, so 16-bit stereo has blocks of 4 bytes and
        // 176400 bytes make 44100 frames.
        samples = (int)Math.Min(int.MaxValue, dataBytes / blockAlign);
        error = "";
        return true;
    }

    private static bool TryReadOgg(byte[] data, out int samples, out int channels, out int frequency, out string error)
    {
        samples = channels = frequency = 0;
        // The identification header sits in the first page: "\x01vorbis", version, channels, rate.
        var id = IndexOf(data, "\u0001vorbis"u8, 0, Math.Min(data.Length, 512));
        // Counted from the match: 7 bytes of signature, 4 of version, channels at 11 and the rate
        // at 12 to 15, hence 16.
        if (id < 0 || id + 16 > data.Length)
        {
            error = "the Ogg file holds no Vorbis stream";
            return false;
        }
        channels = data[id + 11];
        frequency = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(id + 12)));
        if (channels <= 0 || frequency <= 0)
        {
            error = "the Vorbis header is invalid";
            return false;
        }
        // The length is the granule position of the last page.
        long granule = -1;
        // Searches backwards so the last page is met first. A page header takes 27 bytes, so the
        // read at +6 stays in bounds. A granule of -1 marks a page on which no packet ends, so the
        // search goes on to earlier pages.
        for (var at = data.Length - 27; at >= 0; at--)
        {
            if (data[at] != (byte)'O' || Tag(data, at) != "OggS") continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(at + 6));
            if (granule >= 0) break;
        }
        if (granule < 0)
        {
            error = "the Ogg file has no page with a length";
            return false;
        }
        samples = (int)Math.Min(int.MaxValue, granule);
        error = "";
        return true;
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> pattern, int from, int to)
    {
        var i = data.AsSpan(from, to - from).IndexOf(pattern);
        return i < 0 ? -1 : from + i;
    }
}
