/*
 * Walks a font file from the outside in: the table directory gives the cmap table, whose entries
 * give the subtables, and a reader for each format turns segments or groups into codepoints. The
 * readers add to one shared set, so a codepoint mapped by several subtables appears once. Numbers
 * in the file are big-endian, and each offset counts from its own base: file, cmap table, subtable
 * or the field itself.
 */
using System.Buffers.Binary;

namespace Mirovel.Desktop.Ui;

/// <summary>
/// The characters a TrueType or OpenType font file maps to glyphs, read from its cmap table (the Unicode
/// subtables of format 4 and 12). Used to load only characters a shipped font has, and by the test that every
/// text of the game is covered.
/// </summary>
internal static class TrueTypeCmap
{
    /// <summary>Every codepoint the font maps to a glyph other than the missing-glyph box; empty when the file is not a font.</summary>
    public static HashSet<int> Codepoints(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        if (font.Length < 12)
        {
            return result;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, tag first and offset at
            // byte 8: record 2 starts at 44, its offset at 52.
            var record = 12 + i * 16;
            if (record + 16 > font.Length)
            {
                return result;
            }

            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
                ReadCmap(font, offset, result);
                break;
            }
        }

        return result;
    }

    private static void ReadCmap(ReadOnlySpan<byte> font, int cmap, HashSet<int> result)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (var i = 0; i < count; i++)
        {
            var entry = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font[entry..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font[(entry + 2)..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 all of Unicode. Other encodings number characters differently and would
            // add wrong codepoints.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(font[sub..]);
            if (format == 4)
            {
                ReadFormat4(font[sub..], result);
            }
            else if (format == 12)
            {
                ReadFormat12(font[sub..], result);
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, HashSet<int> result)
    {
        // The field holds twice the segment count. With 8 there are 4 segments, and the arrays
        // start at 14, 24, 32 and 40; the extra 2 before the starts skips a padding word.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeOffsets + s * 2)..]);
            // 0xFFFF only closes the segment list, so it is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph numbers wrap at 16 bits: character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position: with 4 segments, segment 1
                    // and offset 8, the first character's glyph is at 42 + 8 = 50, the next at 52.
                    var at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    // Zero means no glyph and must be tested before the delta, which would turn it
                    // into a real one.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, HashSet<int> result)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (var g = 0; g < groups; g++)
        {
            var at = 16 + g * 12;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(t[at..]);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(t[(at + 4)..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(t[(at + 8)..]);
            for (var c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyphs run on from the group's first, so a group starting at glyph 0 loses only
                // its first character.
                if (glyph + (uint)(c - start) != 0)
                {
                    result.Add(c);
                }
            }
        }
    }
}
