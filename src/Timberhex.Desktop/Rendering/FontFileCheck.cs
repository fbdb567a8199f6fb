/*
 * Reads a font's big-endian structure and returns the first problem found as a short text, or
 * null. Problem walks the table directory, remembers where the needed tables lie, then checks
 * their sizes against each other and passes the character maps to CmapProblem. The order matters:
 * each length check comes before the reads that rely on it, and the glyph locations are tested
 * last, only for fonts without a CFF table.
 */
using System.Buffers.Binary;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Checks that a TrueType or OpenType file is whole before the font rasteriser reads it: the rasteriser trusts the
/// file's own offsets, so a cut-off or damaged font can make it read outside the bytes and bring the process down.
/// The table directory, the tables the rasteriser reads first and the glyph locations must all lie inside the file.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>What is wrong with <paramref name="font"/>, or null when its structure holds.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "shorter than a font's header";
        var version = U32(font, 0);
        if (version is not (0x0001_0000 or 0x7472_7565 /* true */ or 0x4F54_544F /* OTTO */)) return "not a TrueType or OpenType font";
        int tables = U16(font, 4);
        if (tables is < 1 or > 200) return $"{tables} tables";
        // Twelve header bytes and 16 for each table record: ten tables need 172 bytes.
        if (12 + 16L * tables > font.Length) return "its table directory is cut off";

        (long Offset, long Length)? cmap = null, head = null, hhea = null, hmtx = null, maxp = null, loca = null, glyf = null, cff = null;
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + 16 * i;
            var tag = U32(font, at);
            // Held as long so that adding two 32-bit values cannot wrap round and pass the check.
            // Once it passes, the offset fits an int, which the casts below rely on.
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length) return $"table {Tag(tag)} lies outside the file";
            var table = (offset, length);
            switch (tag)
            {
                case 0x636D_6170: cmap = table; break;
                case 0x6865_6164: head = table; break;
                case 0x6868_6561: hhea = table; break;
                case 0x686D_7478: hmtx = table; break;
                case 0x6D61_7870: maxp = table; break;
                case 0x6C6F_6361: loca = table; break;
                case 0x676C_7966: glyf = table; break;
                case 0x4346_4620: cff = table; break;
            }
        }
        if (cmap is not { } c || head is not { } h || hhea is not { } hh || hmtx is not { } hm || maxp is not { } m)
            return "a table every font has is missing";
        if (h.Length < 54 || U32(font, (int)h.Offset + 12) != 0x5F0F_3CF5) return "its head table is damaged";
        if (m.Length < 6) return "its maxp table is cut off";
        int glyphs = U16(font, (int)m.Offset + 4);
        if (glyphs < 1) return "it has no glyphs";
        if (hh.Length < 36) return "its hhea table is cut off";
        int metrics = U16(font, (int)hh.Offset + 34);
        // The first glyphs have four-byte metrics and the rest two-byte ones: 100 glyphs with 40
        // full metrics need 160 + 120 = 280 bytes.
        if (metrics < 1 || metrics > glyphs || hm.Length < 4L * metrics + 2L * (glyphs - metrics)) return "its metrics do not match its glyphs";
        if (CmapProblem(font, c) is { } cmapProblem) return cmapProblem;

        // A font with a CFF table needs no loca or glyf, so the check ends here.
        if (cff is not null) return null;
        if (loca is not { } l || glyf is not { } g) return "it has neither glyph outlines nor CFF data";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[((int)h.Offset + 50)..]);
        if (longOffsets is not (0 or 1)) return "its head table is damaged";
        var entry = longOffsets == 1 ? 4 : 2;
        // One entry more than there are glyphs, as each glyph ends where the next begins: 100
        // glyphs with two-byte entries need 202 bytes.
        if (l.Length < (long)(glyphs + 1) * entry) return "its glyph locations are cut off";
        long previous = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            var at = (int)l.Offset + i * entry;
            // Short entries store half the offset, so 16 means byte 32. Equal neighbours are
            // allowed (an empty glyph), and so is a place right at the table's end; going
            // backwards is not.
            long place = longOffsets == 1 ? U32(font, at) : 2L * U16(font, at);
            if (place < previous || place > g.Length) return "a glyph lies outside its table";
            previous = place;
        }
        return null;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> font, (long Offset, long Length) cmap)
    {
        if (cmap.Length < 4) return "its cmap table is cut off";
        var start = (int)cmap.Offset;
        int count = U16(font, start + 2);
        if (4 + 8L * count > cmap.Length) return "its cmap table is cut off";
        for (var i = 0; i < count; i++)
        {
            // The offset is the last four bytes of an eight-byte record and counts from the start
            // of the cmap table, not of the file.
            long sub = U32(font, start + 4 + 8 * i + 4);
            if (sub + 4 > cmap.Length) return "a character map lies outside its table";
            var at = start + (int)sub;
            int format = U16(font, at);
            // The length's place and width depend on the format. The guards keep the wider reads
            // inside the table; a failed guard or an unknown format gives -1, which is refused
            // below.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(font, at + 2),
                8 or 10 or 12 or 13 when sub + 8 <= cmap.Length => U32(font, at + 4),
                14 when sub + 6 <= cmap.Length => U32(font, at + 2),
                _ => -1,
            };
            if (length < 0 || sub + length > cmap.Length) return "a character map lies outside its table";
        }
        return null;
    }

    /// <summary>
    /// Slicing throws when the bytes run out, so callers check the length first.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    /// <summary>
    /// Goes from the highest byte down, with a question mark for anything outside printable ASCII,
    /// so a damaged tag still gives a readable message.
    /// </summary>
    private static string Tag(uint tag) => string.Create(4, tag, static (s, t) =>
    {
        for (var i = 0; i < 4; i++)
        {
            var c = (char)((t >> (24 - 8 * i)) & 0xFF);
            s[i] = c is >= ' ' and <= '~' ? c : '?';
        }
    });
}
