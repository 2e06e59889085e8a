/*
 * Turns a PNG file into plain pixel bytes so tests can inspect what was drawn. Read walks the
 * chunks, joins the compressed data, inflates it and undoes the filter of each row from top to
 * bottom; the resulting Picture then looks up single pixels. Chunk checksums are skipped over, and
 * other depths, colour types or interlacing throw an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace Tessarine.Desktop.Tests;

/// <summary>Decodes the 8-bit RGB/RGBA, non-interlaced PNGs the game writes, enough to look at their pixels.</summary>
internal static class PngReader
{
    public sealed record Picture(int Width, int Height, int Channels, byte[] Pixels)
    {
        /// <summary>
        /// Packs the colour as 0xRRGGBB and drops any alpha, so opaque and transparent white both
        /// give 0xFFFFFF. In a picture 10 wide with 3 channels, (2, 1) starts at byte 36.
        /// </summary>
        public uint At(int x, int y)
        {
            int i = (y * Width + x) * Channels;
            return (uint)(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        }
    }

    public static Picture Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the header, byte 8 is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit non-interlaced PNGs are read here");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not RGB or RGBA") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is 4 bytes of length, 4 of type, the body and 4 of checksum, hence 12 more
            // than the body.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is stored with one filter byte in front, which the decoded pixels leave out.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left neighbours come from bytes already decoded, so
                // the order of both loops matters. Neighbours outside the picture count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown filter {filter} on row {y}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 gives 4.
                row[i] = (byte)(line[i] + predicted);
            }
        }
        return new Picture(width, height, channels, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 100, 50 and
        // 60 the estimate is 90, the distances are 10, 40 and 30, and a wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
