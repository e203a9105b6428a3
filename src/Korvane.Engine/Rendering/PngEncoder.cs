/*
 * Turns raw RGBA rows into a complete PNG held in memory. Encode checks the input, then writes the
 * signature and the IHDR, IDAT and IEND chunks in the order the format demands. Each chunk goes
 * through WriteChunk, which frames the data with its length, type and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvane.Engine;

/// <summary>Writes 8-bit RGBA PNG files (the image decoder we use cannot encode).</summary>
internal static class PngEncoder
{
    /// <summary>Encodes rows given top row first, 4 bytes per pixel.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopDown)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A PNG needs a positive width and height.");
        // Widening to long keeps the product from overflowing; a longer span passes and its tail
        // is ignored.
        if (rgbaTopDown.Length < (long)width * height * 4) throw new ArgumentException("Not enough pixel data for the image size.");
        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        // Bytes 10 to 12 stay zero: deflate, the standard filter method, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Closing this stream flushes the last compressed bytes, so it must end before raw is
            // read.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    // Each row needs its own filter byte: a 2x2 image feeds in 2 * (1 + 8) = 18
                    // bytes.
                    z.WriteByte(0); // no filter
                    z.Write(rgbaTopDown.Slice(y * stride, stride));
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        output.Write(buffer);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length.
        var crc = Crc32.Append(Crc32.Compute(typeBytes), data);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, crc);
        output.Write(buffer);
    }
}
