using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class FullTextureTests
{
    /// <summary>Full textures (frame last drawn, bytes), the bytes to free, and which go back to their previews in turn.</summary>
    public static TheoryData<string, (long, long)[], long, int[]> Cases => new()
    {
        { "the one drawn longest ago goes first, and no more than the room asked for", [(90, 40), (10, 40), (50, 40)], 30, [1] },
        { "several go when one is not enough", [(90, 40), (10, 10), (50, 40)], 30, [1, 2] },
        { "nothing goes when there is room", [(10, 40)], 0, [] },
        { "all go, and no more, when all of them are too little", [(20, 5), (10, 5)], 100, [1, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Past_the_budget_the_textures_drawn_longest_ago_go_back_to_previews(string what, (long, long)[] full, long over, int[] expected)
    {
        Assert.True(expected.SequenceEqual(SpriteTextures.LetGoFirst(full, over)), what);
    }
}
