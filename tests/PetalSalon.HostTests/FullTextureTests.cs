using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class FullTextureTests
{
    private const long NoneRecent = long.MaxValue;

    /// <summary>
    /// Full textures (frame last drawn, bytes), the bytes to free, the first frame that counts as drawn
    /// lately and how far past the budget those may stay, and which go back to their previews in turn.
    /// </summary>
    public static TheoryData<string, (long, long)[], long, long, long, int[]> Cases => new()
    {
        { "the one drawn longest ago goes first, and no more than the room asked for", [(90, 40), (10, 40), (50, 40)], 30, NoneRecent, 0, [1] },
        { "several go when one is not enough", [(90, 40), (10, 10), (50, 40)], 30, NoneRecent, 0, [1, 2] },
        { "nothing goes when there is room", [(10, 40)], 0, NoneRecent, 0, [] },
        { "all go, and no more, when all of them are too little", [(20, 5), (10, 5)], 100, NoneRecent, 0, [1, 0] },
        { "one drawn lately stays while what is left over is within the slack", [(95, 40), (10, 40)], 60, 90, 30, [1] },
        { "drawn lately and alone over the budget, within the slack: nothing goes", [(95, 40), (92, 40)], 20, 90, 30, [] },
        { "past the slack, those drawn lately go too, the longest undrawn first", [(95, 40), (10, 40), (92, 40)], 100, 90, 30, [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Past_the_budget_the_textures_drawn_longest_ago_go_back_to_previews(string what, (long, long)[] full, long over, long recentFrom, long slack, int[] expected)
    {
        Assert.True(expected.SequenceEqual(SpriteTextures.LetGoFirst(full, over, recentFrom, slack)), what);
    }
}
