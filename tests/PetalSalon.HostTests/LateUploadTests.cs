using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class LateUploadTests
{
    private const long MB = 1 << 20;

    /// <summary>Bytes a frame already spent, the texture a picture needs made, whether it is overdue, and whether it waits.</summary>
    public static TheoryData<string, long, long, bool, bool> LateFrames => new()
    {
        { "a wardrobe item fits a late frame's allowance", 0, 6 * MB, false, false },
        { "the same item waits once the frame has spent most of it", 5 * MB, 6 * MB, false, true },
        { "a kept texture costs nothing to make", 8 * MB, 0, false, false },
        { "a 4K background is too large for any late frame", 0, 32 * MB, false, true },
        { "unless it has waited too long", 8 * MB, 32 * MB, true, false },
    };

    [Theory]
    [MemberData(nameof(LateFrames))]
    public void A_late_frame_makes_what_its_allowance_holds(string what, long spent, long made, bool overdue, bool waits)
    {
        var late = new SpriteTextures.UploadTime(deadline: 0, SpriteTextures.LateBytes) { Spent = spent };
        Assert.True(waits == late.PutsOff(made, overdue), what);
    }

    [Fact]
    public void A_frame_with_time_makes_anything_and_a_late_one_goes_on_until_its_allowance_is_spent()
    {
        Assert.False(new SpriteTextures.UploadTime(long.MaxValue, 0).PutsOff(32 * MB, overdue: false));
        var late = new SpriteTextures.UploadTime(0, SpriteTextures.LateBytes);
        Assert.True(late.Left);
        late.Spent = SpriteTextures.LateBytes;
        Assert.False(late.Left);
    }
}
