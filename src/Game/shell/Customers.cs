using PetalSalon.Platform.Core;

namespace PetalSalon.Game.Shell;

/// <summary>
/// The six customers of the selection cards, as what differs between them: the tone of her skin
/// (light to deep) and her own hairstyle (one of the salon's six, each in its own colour). The
/// pictures are the same for all; the skin layers are drawn neutral and tinted with her tone.
/// The selection cards (customer/select_1 … _6) are made from the same layers in these tones by src/CardForge.
/// </summary>
public static class Customers
{
    public const int Count = 6;

    /// <summary>A customer's skin tone and her own hairstyle (1 to 6; 0 for the salon's own hair).</summary>
    public readonly record struct Look(Colour Skin, int Hairstyle);

    private static readonly Look[] Looks =
    [
        new(Hex(0xF5C7A9), 0), // before a choice: the salon's own girl
        new(Hex(0xFFE0CC), 5), // light, blonde ponytail
        new(Hex(0xF5C7A9), 3), // ginger braids
        new(Hex(0xE0A883), 4), // black buns
        new(Hex(0xC68642), 1), // bob
        new(Hex(0x8D5524), 2), // curls
        new(Hex(0x5C3A21), 6), // deep, brown with a headband
    ];

    /// <summary>The look of customer <paramref name="number"/>; anything out of range is the salon's own girl.</summary>
    public static Look Of(int number) => Looks[number is >= 1 and <= Count ? number : 0];

    private static Colour Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);
}
