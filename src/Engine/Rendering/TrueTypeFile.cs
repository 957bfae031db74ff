using System;
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Checks a TrueType file before the font rasteriser reads it: the rasteriser trusts the file's own
/// table offsets, so a file cut short would make it read past the end of its data.
/// </summary>
internal static class TrueTypeFile
{
    private const int HeaderLength = 12;
    private const int TableRecordLength = 16;

    /// <summary>Tables the rasteriser needs to draw outlines.</summary>
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx", "loca", "glyf"];

    /// <summary>What is wrong with the file, worded to follow its name, or null when every table lies inside it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderLength)
        {
            return "is too short to be a TrueType font";
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 1.0 or 'true'; 'OTTO' (CFF outlines) is not drawn by the rasteriser
        if (version is not (0x00010000u or 0x74727565u))
        {
            return "is not a TrueType font";
        }
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (HeaderLength + ((long)tableCount * TableRecordLength) > data.Length)
        {
            return "is cut short: its table directory runs past the end of the file";
        }
        int found = 0;
        for (int i = 0; i < tableCount; i++)
        {
            ReadOnlySpan<byte> record = data.Slice(HeaderLength + (i * TableRecordLength), TableRecordLength);
            string tag = Encoding.ASCII.GetString(record[..4]);
            long end = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (end > data.Length)
            {
                return string.Create(CultureInfo.InvariantCulture, $"is cut short: its '{tag}' table runs past the end of the file ({data.Length} bytes)");
            }
            int required = Array.IndexOf(RequiredTables, tag);
            if (required >= 0)
            {
                found |= 1 << required;
            }
        }
        for (int i = 0; i < RequiredTables.Length; i++)
        {
            if ((found & (1 << i)) == 0)
            {
                return "has no '" + RequiredTables[i] + "' table, which a TrueType font needs";
            }
        }
        return null;
    }
}
