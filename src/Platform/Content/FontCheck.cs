namespace PetalSalon.Platform.Content;

/// <summary>
/// Reads the game's TrueType font and makes sure every table the text reader will walk lies
/// inside the file and holds what it says: the reader follows offsets without bounds checks, so a
/// broken font would otherwise read past its end and take the process down where nothing can
/// catch it. The walks below follow the reader's own (character map, metrics, outlines, kerning),
/// each read checked; what the reader would stop on is refused too.
/// </summary>
public static class FontCheck
{
    public const long MaxBytes = 16 << 20;
    private const int MaxCompositeDepth = 8;
    /// <summary>A glyph reaching further than this many line heights would make a bitmap of any size.</summary>
    private const int MaxGlyphLines = 4;

    /// <summary>The font's bytes, checked; a fault names the file and what is wrong.</summary>
    public static byte[] Read(string path)
    {
        var bytes = ContentFile.Read(path, MaxBytes, path, "");
        try
        {
            new Walk(bytes).Run();
        }
        catch (FontFault e)
        {
            throw new ContentException(path, "", $"not a font the game can read: {e.Message}");
        }
        return bytes;
    }

    /// <summary>Reads the whole check may make: tables can point into each other so that walking them never ends.</summary>
    private const long MaxReads = 64_000_000;

    private sealed class FontFault(string message) : Exception(message);

    private sealed class ReadBudget
    {
        private long _left = MaxReads;

        public void Spend()
        {
            if (--_left < 0) throw new FontFault("its tables point into each other too often to be read");
        }
    }

    /// <summary>A table of the font: every read is checked against its own extent, and counted.</summary>
    /// <param name="name">What the part is called in a fault: "cmap table", "glyph 36".</param>
    private readonly struct Table(byte[] data, ReadBudget budget, string name, int start, int length)
    {
        public string Name { get; } = name;
        public int Start { get; } = start;
        public int Length { get; } = length;

        public int U8(long at)
        {
            budget.Spend();
            return data[Index(at, 1)];
        }

        public int U16(long at)
        {
            budget.Spend();
            var i = Index(at, 2);
            return data[i] << 8 | data[i + 1];
        }
        public short S16(long at) => (short)U16(at);
        public long U32(long at) => (long)U16(at) << 16 | (uint)U16(at + 2);

        /// <summary>Whether <paramref name="count"/> bytes from <paramref name="at"/> lie inside the table.</summary>
        public void Need(long at, long count)
        {
            if (at < 0 || count < 0 || at + count > Length) throw new FontFault($"the {Name} is cut short");
        }

        private int Index(long at, int size)
        {
            Need(at, size);
            return Start + (int)at;
        }
    }

    private sealed class Walk(byte[] data)
    {
        private readonly Dictionary<string, Table> _tables = new();
        private readonly ReadBudget _budget = new();
        private int _glyphs;
        private long[] _locations = [];
        private int[] _compositeState = [];

        public void Run()
        {
            ReadDirectory();
            var head = Required("head");
            var maxp = Required("maxp");
            var hhea = Required("hhea");
            head.Need(0, 54);
            hhea.Need(0, 36);
            _glyphs = maxp.U16(4);
            if (_glyphs == 0) throw new FontFault("it has no glyphs");
            var lineHeight = hhea.S16(4) - hhea.S16(6);
            if (lineHeight <= 0) throw new FontFault("it has no line height");
            CheckMetrics(hhea, Required("hmtx"));
            CheckOutlines(head, Required("loca"), Required("glyf"), lineHeight);
            CheckCharacterMap(Required("cmap"));
            if (_tables.TryGetValue("GPOS", out var gpos)) CheckPairPositions(gpos);
            else if (_tables.TryGetValue("kern", out var kern)) CheckKerning(kern);
        }

        private Table Required(string tag) =>
            _tables.TryGetValue(tag, out var table) ? table : throw new FontFault($"it has no {tag} table");

        private void ReadDirectory()
        {
            var file = new Table(data, _budget, "table directory", 0, data.Length);
            var version = file.U32(0);
            if (version == 0x4F54544F) throw new FontFault("its outlines are CFF, not TrueType");
            if (version is not (0x00010000 or 0x74727565)) throw new FontFault("it does not start like a TrueType font");
            var count = file.U16(4);
            file.Need(12, 16L * count);
            for (var i = 0; i < count; i++)
            {
                var record = 12 + 16 * i;
                var tag = string.Concat(Enumerable.Range(0, 4).Select(k => (char)file.U8(record + k)));
                var offset = file.U32(record + 8);
                var length = file.U32(record + 12);
                if (offset + length > data.Length) throw new FontFault($"its {tag.Trim()} table runs past the end of the file");
                // The reader takes the first table of a name, so that is the one checked.
                _tables.TryAdd(tag, new Table(data, _budget, $"{tag.Trim()} table", (int)offset, (int)length));
            }
        }

        private void CheckMetrics(Table hhea, Table hmtx)
        {
            var longMetrics = hhea.U16(34);
            if (longMetrics == 0) throw new FontFault("its hhea table gives no glyph widths");
            // Glyph numbers the character map gives are checked against the glyph count, so widths are needed for all of them.
            hmtx.Need(0, 4L * longMetrics + 2L * Math.Max(0, _glyphs - longMetrics));
        }

        private void CheckOutlines(Table head, Table loca, Table glyf, int lineHeight)
        {
            var longOffsets = head.U16(50) switch
            {
                0 => false,
                1 => true,
                _ => throw new FontFault("its head table names no known loca format"),
            };
            _locations = new long[_glyphs + 1];
            for (var i = 0; i <= _glyphs; i++)
            {
                _locations[i] = longOffsets ? loca.U32(4L * i) : loca.U16(2L * i) * 2L;
                if (_locations[i] > glyf.Length) throw new FontFault($"glyph {Math.Max(0, i - 1)} lies outside the glyf table");
                if (i > 0 && _locations[i] < _locations[i - 1]) throw new FontFault($"glyph {i - 1} ends before it starts");
            }
            _compositeState = new int[_glyphs];
            for (var g = 0; g < _glyphs; g++) CheckGlyph(glyf, g, 0, lineHeight);
        }

        private void CheckGlyph(Table glyf, int glyph, int depth, int lineHeight)
        {
            if (_compositeState[glyph] == 2) return;
            if (_compositeState[glyph] == 1 || depth > MaxCompositeDepth) throw new FontFault($"glyph {glyph} is made of itself");
            _compositeState[glyph] = 1;
            var start = _locations[glyph];
            var end = _locations[glyph + 1];
            if (end > start)
            {
                var g = new Table(data, _budget, $"glyph {glyph}", glyf.Start + (int)start, (int)(end - start));
                var contours = g.S16(0);
                int xMin = g.S16(2), yMin = g.S16(4), xMax = g.S16(6), yMax = g.S16(8);
                if (xMin > xMax || yMin > yMax) throw new FontFault($"glyph {glyph} has a box inside out");
                if (Math.Max(xMax - xMin, yMax - yMin) > MaxGlyphLines * (long)lineHeight) throw new FontFault($"glyph {glyph} is far larger than a line");
                if (contours > 0) CheckSimpleGlyph(g, contours);
                else if (contours == -1) CheckCompositeGlyph(glyf, g, depth, lineHeight);
                else if (contours < -1) throw new FontFault($"glyph {glyph} is of an unknown kind");
            }
            _compositeState[glyph] = 2;
        }

        private static void CheckSimpleGlyph(Table g, int contours)
        {
            var previous = -1;
            for (var c = 0; c < contours; c++)
            {
                var last = g.U16(10 + 2 * c);
                if (last <= previous) throw new FontFault($"the contours of {g.Name} run backwards");
                previous = last;
            }
            var points = previous + 1;
            var at = 10 + 2L * contours;
            at += 2 + g.U16(at);
            var flags = new int[points];
            for (var i = 0; i < points; i++)
            {
                flags[i] = g.U8(at++);
                if ((flags[i] & 8) == 0) continue;
                var repeats = g.U8(at++);
                for (; repeats > 0 && i + 1 < points; repeats--) flags[++i] = flags[i - 1];
            }
            foreach (var (shortBit, sameBit) in new[] { (2, 16), (4, 32) })
                foreach (var f in flags)
                    at += (f & shortBit) != 0 ? 1 : (f & sameBit) != 0 ? 0 : 2;
            g.Need(0, at);
        }

        private void CheckCompositeGlyph(Table glyf, Table g, int depth, int lineHeight)
        {
            const int argsAreWords = 1, argsAreOffsets = 2, oneScale = 8, moreComponents = 32, twoScales = 64, twoByTwo = 128;
            long at = 10;
            int flags;
            do
            {
                flags = g.U16(at);
                var component = g.U16(at + 2);
                at += 4;
                if ((flags & argsAreOffsets) == 0) throw new FontFault($"{g.Name} places a part by matching points, which the reader cannot do");
                if (component >= _glyphs) throw new FontFault($"{g.Name} is made of glyph {component}, which is not in the font");
                at += (flags & argsAreWords) != 0 ? 4 : 2;
                at += (flags & oneScale) != 0 ? 2 : (flags & twoScales) != 0 ? 4 : (flags & twoByTwo) != 0 ? 8 : 0;
                g.Need(0, at);
                CheckGlyph(glyf, component, depth + 1, lineHeight);
            } while ((flags & moreComponents) != 0);
        }

        /// <summary>
        /// Looks every character of the basic plane up, as the reader would, in the map it would choose.
        /// U+FFFE and U+FFFF are not characters: every map's closing segment sends U+FFFF one past
        /// the last glyph, and content files may not hold them.
        /// </summary>
        private void CheckCharacterMap(Table cmap)
        {
            long map = -1;
            var count = cmap.U16(2);
            for (var i = 0; i < count; i++)
            {
                var record = 4 + 8L * i;
                var platform = cmap.U16(record);
                var encoding = cmap.U16(record + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) map = cmap.U32(record + 4);
            }
            if (map < 0) throw new FontFault("it has no Unicode character map");
            var letters = 0;
            for (var c = 0; c < 0xFFFE; c++)
            {
                var glyph = GlyphOf(cmap, map, c);
                if (glyph < 0 || glyph >= _glyphs) throw new FontFault($"its character map gives U+{c:X4} glyph {glyph}, which is not in the font");
                if (glyph > 0 && c is >= 'a' and <= 'z') letters++;
            }
            if (letters == 0) throw new FontFault("it has no letters");
        }

        private static long GlyphOf(Table cmap, long map, int c) => cmap.U16(map) switch
        {
            0 => c < cmap.U16(map + 2) - 6 ? cmap.U8(map + 6 + c) : 0,
            6 => c >= cmap.U16(map + 6) && c < cmap.U16(map + 6) + cmap.U16(map + 8) ? cmap.U16(map + 10 + 2L * (c - cmap.U16(map + 6))) : 0,
            4 => SegmentGlyph(cmap, map, c),
            12 or 13 => GroupGlyph(cmap, map, c),
            _ => throw new FontFault("its character map is of a kind the reader cannot use"),
        };

        // The reader's binary search over the segments, with the search steps the file gives.
        private static long SegmentGlyph(Table cmap, long map, int c)
        {
            var segments = cmap.U16(map + 6) >> 1;
            var range = cmap.U16(map + 8) >> 1;
            var selector = cmap.U16(map + 10);
            var shift = cmap.U16(map + 12) >> 1;
            var ends = map + 14;
            var search = ends;
            if (c >= cmap.U16(search + shift * 2L)) search += shift * 2L;
            search -= 2;
            for (; selector > 0; selector--)
            {
                range >>= 1;
                if (c > cmap.U16(search + range * 2L)) search += range * 2L;
            }
            search += 2;
            var item = (search - ends) >> 1;
            var first = cmap.U16(map + 14 + segments * 2L + 2 + 2 * item);
            var last = cmap.U16(ends + 2 * item);
            if (c < first || c > last) return 0;
            var rangeOffset = map + 14 + segments * 6L + 2 + 2 * item;
            var offset = cmap.U16(rangeOffset);
            // Added without wrapping round, as the reader does, so a glyph number can come out negative or too large.
            if (offset == 0) return c + cmap.S16(map + 14 + segments * 4L + 2 + 2 * item);
            return cmap.U16(rangeOffset + offset + (c - first) * 2L);
        }

        private static long GroupGlyph(Table cmap, long map, int c)
        {
            var groups = cmap.U32(map + 12);
            cmap.Need(map + 16, 12 * groups);
            for (long low = 0, high = groups; low < high;)
            {
                var mid = low + ((high - low) >> 1);
                var group = map + 16 + mid * 12;
                if (c < cmap.U32(group)) high = mid;
                else if (c > cmap.U32(group + 4)) low = mid + 1;
                else return cmap.U32(group + 8) + c - cmap.U32(group);
            }
            return 0;
        }

        private void CheckKerning(Table kern)
        {
            if (kern.U16(2) < 1 || kern.U16(8) != 1) return;
            kern.Need(18, 6L * kern.U16(10));
        }

        /// <summary>The pair adjustments the reader looks kerning up in; other lookups it passes over.</summary>
        private void CheckPairPositions(Table gpos)
        {
            if (gpos.U16(0) != 1 || gpos.U16(2) != 0) return;
            long list = gpos.U16(8);
            for (var i = 0; i < gpos.U16(list); i++)
            {
                var lookup = list + gpos.U16(list + 2 + 2L * i);
                if (gpos.U16(lookup) != 2) continue;
                for (var s = 0; s < gpos.U16(lookup + 4); s++)
                {
                    var table = lookup + gpos.U16(lookup + 6 + 2L * s);
                    var format = gpos.U16(table);
                    var covered = LargestCoverageIndex(gpos, table + gpos.U16(table + 2));
                    if (covered < 0 || gpos.U16(table + 4) != 4 || gpos.U16(table + 6) != 0) continue;
                    if (format == 1) CheckPairSets(gpos, table, covered);
                    else if (format == 2) CheckClassPairs(gpos, table);
                }
            }
        }

        private static long LargestCoverageIndex(Table gpos, long coverage)
        {
            var count = gpos.U16(coverage + 2);
            switch (gpos.U16(coverage))
            {
                case 1:
                    gpos.Need(coverage + 4, 2L * count);
                    return count - 1L;
                case 2:
                    long largest = -1;
                    for (var r = 0; r < count; r++)
                    {
                        var range = coverage + 4 + 6L * r;
                        largest = Math.Max(largest, gpos.U16(range + 4) + (long)gpos.U16(range + 2) - gpos.U16(range));
                    }
                    return largest;
                default:
                    throw new FontFault("its kerning has a coverage of a kind the reader cannot use");
            }
        }

        private static void CheckPairSets(Table gpos, long table, long covered)
        {
            // The reader reads the offset for any covered glyph before it compares with the count.
            gpos.Need(table + 10, 2 * (covered + 1));
            var sets = Math.Min(gpos.U16(table + 8), covered + 1);
            for (var p = 0; p < sets; p++)
            {
                var pairs = table + gpos.U16(table + 10 + 2L * p);
                gpos.Need(pairs + 2, 4L * gpos.U16(pairs));
            }
        }

        private static void CheckClassPairs(Table gpos, long table)
        {
            CheckClasses(gpos, table + gpos.U16(table + 8));
            CheckClasses(gpos, table + gpos.U16(table + 10));
            gpos.Need(table + 16, 2L * gpos.U16(table + 12) * gpos.U16(table + 14));
        }

        private static void CheckClasses(Table gpos, long classes)
        {
            switch (gpos.U16(classes))
            {
                case 1: gpos.Need(classes + 6, 2L * gpos.U16(classes + 4)); break;
                case 2: gpos.Need(classes + 4, 6L * gpos.U16(classes + 2)); break;
                default: throw new FontFault("its kerning has classes of a kind the reader cannot use");
            }
        }
    }
}
