/*
 * Scans the font's table directory to note where three tables start, then reads single big-endian
 * numbers at fixed offsets and divides them by the units per em. A truncated file or a missing
 * required table surfaces as one IOException carrying the path.
 */
using System;
using System.Buffers.Binary;
using System.IO;

namespace Tessarine.Desktop.Rendering;

/// <summary>Vertical metrics of an OpenType font in ems, read from its hhea, head and OS/2 tables.</summary>
internal readonly record struct FontMetrics(float Ascent, float Descent, float CapHeight)
{
    public static FontMetrics Read(string path)
    {
        var data = File.ReadAllBytes(path);
        try
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            int hhea = -1, head = -1, os2 = -1;
            for (int t = 0; t < tables; t++)
            {
                // Directory records are 16 bytes each after a 12-byte header, with the tag first
                // and the table's offset 8 bytes in.
                int rec = 12 + t * 16;
                var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                if (tag == "hhea") hhea = offset;
                else if (tag == "head") head = offset;
                else if (tag == "OS/2") os2 = offset;
            }
            if (hhea < 0 || head < 0) throw new InvalidDataException("no hhea or head table");
            float upm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
            float asc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4)) / upm;
            // Signed, and usually negative because it lies below the baseline.
            float desc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6)) / upm;
            float cap = 0.7f;
            // The cap height field exists from OS/2 version 2 on; older or absent tables keep 0.7
            // em.
            if (os2 >= 0 && BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(os2)) >= 2)
                cap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(os2 + 88)) / upm;
            return new FontMetrics(asc, desc, cap);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidDataException)
        {
            throw new IOException($"{path}: not a readable OpenType font ({e.Message})");
        }
    }
}
