using System.Buffers.Binary;
using System.Numerics;
using SkiaSharp;

namespace PetalSalon.HostTests;

/// <summary>Reads the screen dumps xwd writes (true colour, 24 or 32 bits a pixel), to see what the screen really showed.</summary>
public static class XwdPicture
{
    public static SKBitmap Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The header is 25 big-endian words, then the window's name up to the header's size, then the colour map.
        uint Word(int index) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(index * 4));
        var (headerSize, width, height) = ((int)Word(0), (int)Word(4), (int)Word(5));
        var (lsbFirst, bitsPerPixel, bytesPerLine) = (Word(7) == 0, (int)Word(11), (int)Word(12));
        var (red, green, blue) = (Word(14), Word(15), Word(16));
        if (Word(2) != 2 || bitsPerPixel is not (24 or 32)) throw new InvalidDataException($"{path}: not a true-colour ZPixmap dump");
        var pixels = headerSize + (int)Word(19) * 12;
        var bitmap = new SKBitmap(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = bytes.AsSpan(pixels + y * bytesPerLine + x * bitsPerPixel / 8, bitsPerPixel / 8);
                uint value = 0;
                for (var i = 0; i < at.Length; i++) value |= (uint)at[lsbFirst ? i : at.Length - 1 - i] << (8 * i);
                bitmap.SetPixel(x, y, new SKColor(Channel(value, red), Channel(value, green), Channel(value, blue)));
            }
        return bitmap;
    }

    private static byte Channel(uint value, uint mask) => (byte)((value & mask) >> BitOperations.TrailingZeroCount(mask));
}
