using System.Buffers.Binary;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using PetalSalon.Host.Drawing;
using PetalSalon.Platform.Content;

namespace PetalSalon.HostTests;

/// <summary>
/// Broken fonts once ended the process inside the TrueType reader, where nothing can catch it.
/// A font is either refused with its name, or the reader gets through every glyph and kerning
/// pair of it; a crash here takes the whole test run down, which is the fault being looked for.
/// </summary>
public class FontCheckTests : IDisposable
{
    private static readonly byte[] Good = File.ReadAllBytes(Path.Combine(TestContent.Root, TextDrawer.FontFile));
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            var record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        throw new InvalidOperationException($"no {tag}");
    }

    private static byte[] With(Action<byte[]> change)
    {
        var font = (byte[])Good.Clone();
        change(font);
        return font;
    }

    private static void Put16(byte[] font, string tag, int at, int value) =>
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(TableOf(font, tag).Offset + at), (ushort)value);

    /// <summary>Sets a table's offset in the directory.</summary>
    private static void MoveTable(byte[] font, string tag, uint offset)
    {
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 16 * i + 8), offset);
    }

    private static int LocaEntry(byte[] font, int glyph) =>
        BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableOf(font, "loca").Offset + 2 * glyph)) * 2;

    public static TheoryData<string> Names => new(Broken.Keys);

    private static readonly Dictionary<string, (Func<byte[]> Make, string Says)> Broken = new()
    {
        ["cut after the header"] = (() => Good[..12], "cut short"),
        ["cut in the middle"] = (() => Good[..(Good.Length / 2)], "past the end"),
        ["garbage"] = (() => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3)).ToArray(), "does not start like"),
        ["a sound renamed"] = (() => File.ReadAllBytes(Path.Combine(TestContent.Root, "sounds", "chime.wav")), "does not start like"),
        ["a picture renamed"] = (() => File.ReadAllBytes(TestContent.Art("bg/salon")), "does not start like"),
        ["CFF outlines"] = (() => With(f => BinaryPrimitives.WriteUInt32BigEndian(f, 0x4F54544F)), "CFF"),
        ["table far past the end"] = (() => With(f => MoveTable(f, "glyf", 0xFFFFFF00)), "glyf table runs past"),
        ["no character map"] = (() => With(f => Rename(f, "cmap", "cmaq")), "no cmap table"),
        ["no glyphs"] = (() => With(f => Put16(f, "maxp", 4, 0)), "no glyphs"),
        ["more glyphs than their places"] = (() => With(f => Put16(f, "maxp", 4, 0xFFFF)), "cut short"),
        ["widths for none"] = (() => With(f => Put16(f, "hhea", 34, 0)), "no glyph widths"),
        ["unknown place format"] = (() => With(f => Put16(f, "head", 50, 7)), "loca format"),
        ["glyph places backwards"] = (() => With(f => Put16(f, "loca", 2 * 5, 0)), "ends before it starts"),
        ["glyph box inside out"] = (() => With(f => Put16(f, "glyf", LocaEntry(f, 36) + 2, 0x7FFF)), "inside out"),
        ["glyph larger than any line"] = (() => With(f => { Put16(f, "glyf", LocaEntry(f, 36) + 2, 0x8000); Put16(f, "glyf", LocaEntry(f, 36) + 6, 0x7FFF); }), "larger than a line"),
        ["contours beyond the glyph"] = (() => With(f => Put16(f, "glyf", LocaEntry(f, 36), 0x7FFF)), "glyph 36"),
        ["character map of an unknown kind"] = (() => With(f => Put16(f, "cmap", CharacterMap(f), 9)), "cannot use"),
        ["character map searching off its end"] = (() => With(f => Put16(f, "cmap", CharacterMap(f) + 12, 0xFFFE)), "cut short"),
        ["character map pointing past the glyphs"] = (() => With(f => Put16(f, "cmap", CharacterMap(f) + 14 + Segments(f) * 4 + 2, 0x7FFF)), "not in the font"),
        ["character map searching in circles"] = (() => With(f => Put16(f, "cmap", CharacterMap(f) + 10, 0xFFFF)), "point into each other"),
        ["kerning lookups far away"] = (() => With(f => Put16(f, "GPOS", 8, 0xFFF0)), "GPOS table is cut short"),
    };

    private static void Rename(byte[] font, string tag, string to)
    {
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(font, 12 + 16 * i);
    }

    /// <summary>Where the Unicode map the reader uses starts, inside the cmap table.</summary>
    private static int CharacterMap(byte[] font)
    {
        var cmap = TableOf(font, "cmap").Offset;
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2)); i++)
        {
            var record = cmap + 4 + 8 * i;
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record)) == 3 && BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record + 2)) == 1)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
        }
        throw new InvalidOperationException("no Windows Unicode map");
    }

    private static int Segments(byte[] font) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableOf(font, "cmap").Offset + CharacterMap(font) + 6)) / 2;

    [Theory]
    [MemberData(nameof(Names))]
    public void A_broken_font_is_refused_with_its_name(string name)
    {
        var (make, says) = Broken[name];
        var path = _scratch.File("Comfortaa-Bold.ttf");
        File.WriteAllBytes(path, make());
        var error = Assert.Throws<ContentException>(() => FontCheck.Read(path));
        Assert.Contains("Comfortaa-Bold.ttf", error.Message);
        Assert.True(error.Message.Contains(says), error.Message);
    }

    [Fact]
    public void The_games_font_passes_and_reads_whole() => ReadEveryGlyph(FontCheck.Read(Path.Combine(TestContent.Root, TextDrawer.FontFile)));

    /// <summary>Random damage where the reader looks: the directory, the metrics, the maps, outlines and kerning.</summary>
    [Fact]
    public void A_damaged_font_is_refused_or_read_whole()
    {
        var random = new Random(23);
        var tags = new[] { "head", "hhea", "maxp", "hmtx", "loca", "cmap", "glyf", "GPOS" };
        var refused = 0;
        for (var round = 0; round < 400; round++)
        {
            var font = (byte[])Good.Clone();
            for (var hits = random.Next(1, 4); hits > 0; hits--)
            {
                var (offset, length) = round % 9 == 0 ? (0, 12 + 16 * 18) : TableOf(font, tags[random.Next(tags.Length)]);
                var at = offset + random.Next(Math.Min(length, 4096));
                if (at + 1 < font.Length) BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)(random.Next(2) == 0 ? random.Next(65536) : 0xFFFF));
            }
            if (round % 13 == 0) font = font[..random.Next(font.Length)];
            var path = _scratch.File($"damaged{round}.ttf");
            File.WriteAllBytes(path, font);
            try
            {
                ReadEveryGlyph(FontCheck.Read(path));
            }
            catch (ContentException e)
            {
                Assert.Contains($"damaged{round}.ttf", e.Message);
                refused++;
            }
        }
        // Both ways out must be seen, or the damage missed what it was aimed at.
        Assert.InRange(refused, 1, 399);
    }

    /// <summary>What the text drawer asks of a font: metrics, every glyph of the basic plane drawn, and the kerning of the letters.</summary>
    private static void ReadEveryGlyph(byte[] font)
    {
        var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(font);
        source.GetMetricsForSize(48, out _, out _, out _);
        var ids = new List<int>();
        for (var c = 32; c < 0xFFFF; c++)
            if (source.GetGlyphId(c) is { } id) ids.Add(id);
        var buffer = new byte[512 * 512];
        foreach (var id in ids.Distinct())
        {
            source.GetGlyphMetrics(id, 48, out _, out var x0, out var y0, out var x1, out var y1);
            var (w, h) = (x1 - x0, y1 - y0);
            if (w > 0 && h > 0 && w * h <= buffer.Length) source.RasterizeGlyphBitmap(id, 48, buffer, 0, w, h, w);
        }
        foreach (var a in ids.Take(120))
            foreach (var b in ids.Take(120))
                source.GetGlyphKernAdvance(a, b, 48);
    }
}
