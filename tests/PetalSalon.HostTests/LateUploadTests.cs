using System.Diagnostics;
using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class LateUploadTests
{
    private const long MB = 1 << 20;

    /// <summary>Bytes a late frame already spent, the texture a picture needs made, whether it is for a later scene, whether it is overdue, and whether it waits.</summary>
    public static TheoryData<string, long, long, bool, bool, bool> LateFrames => new()
    {
        { "a wardrobe item fits a late frame's allowance", 0, 6 * MB, false, false, false },
        { "the same item waits once the frame has spent most of it", 5 * MB, 6 * MB, false, false, true },
        { "a kept texture costs nothing to make", 8 * MB, 0, false, false, false },
        { "a 4K background is too large for any late frame", 0, 32 * MB, false, false, true },
        { "unless it has waited too long", 8 * MB, 32 * MB, false, true, false },
        { "a picture for a later scene gets no texture made in a late frame", 0, 1 * MB, true, false, true },
    };

    [Theory]
    [MemberData(nameof(LateFrames))]
    public void A_late_frame_makes_what_its_allowance_holds(string what, long spent, long made, bool forLater, bool overdue, bool waits)
    {
        var late = new SpriteTextures.UploadTime(deadline: 0, SpriteTextures.LateBytes) { Spent = spent, ForLater = forLater };
        Assert.True(waits == late.PutsOff(made, overdue), what);
    }

    /// <summary>Whether the picture is for a later scene, bytes the late frame spent, and whether it still uploads.</summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 7 * MB, true)]
    [InlineData(false, 8 * MB, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    public void A_late_frame_goes_on_with_wanted_pictures_to_its_allowance_and_gives_later_ones_one_strip(bool forLater, long spent, bool goesOn)
    {
        var late = new SpriteTextures.UploadTime(0, SpriteTextures.LateBytes) { Spent = spent, ForLater = forLater };
        Assert.Equal(goesOn, late.Left);
    }

    /// <summary>Milliseconds a late frame has before its late time (none: no late time), the texture to make, and whether it waits.</summary>
    [Theory]
    [InlineData(null, 6 * MB, false)]
    [InlineData(0.0, 0, true)] // past it, not even a strip goes up
    [InlineData(0.0, 1 * MB, true)]
    [InlineData(60_000.0, 6 * MB, false)]
    [InlineData(2.0, 6 * MB, true)] // made at the software renderer's rate, it would run past its late time
    public void A_late_frame_stops_at_its_late_time(double? lateLeftMs, long made, bool waits)
    {
        var lateDeadline = lateLeftMs is { } ms ? Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000) : long.MaxValue;
        var late = new SpriteTextures.UploadTime(deadline: 0, SpriteTextures.LateBytes, lateDeadline);
        Assert.Equal(waits, made > 0 ? late.PutsOff(made, overdue: false) : !late.Left);
    }

    /// <summary>Bytes the held frame already spent, the texture a picture needs made, whether it is for a later scene, whether the frame has time left, and whether it waits.</summary>
    public static TheoryData<string, long, long, bool, bool, bool> HeldFrames => new()
    {
        { "a picture neither drawn nor next makes no texture while the change holds", 0, 1 * MB, true, true, true },
        { "but goes onto a kept one", 0, 0, true, true, false },
        { "the new scene's first texture is made whatever it costs", 0, 32 * MB, false, false, false },
        { "the next waits for a held frame with time for it", 1 * MB, 2 * MB, false, false, true },
        { "and is made where the frame has the time", 1 * MB, 2 * MB, false, true, false },
    };

    [Theory]
    [MemberData(nameof(HeldFrames))]
    public void A_held_frame_makes_only_the_new_scenes_textures_that_fit_its_time(string what, long spent, long made, bool forLater, bool hasTime, bool waits)
    {
        var held = new SpriteTextures.UploadTime(hasTime ? long.MaxValue : 0, 0) { Spent = spent, ForLater = forLater };
        Assert.True(waits == held.HeldPutsOff(made), what);
    }

    /// <summary>Milliseconds the frame has left (none: all the time it wants), the texture to make, and whether it waits.</summary>
    [Theory]
    [InlineData(null, 32 * MB, false)]
    [InlineData(10.0, 22 * MB, true)] // an atlas page of 2048 with its mip levels, started before the deadline, would run 10 ms past it
    [InlineData(10.0, 0, false)]
    public void A_frame_before_its_deadline_makes_only_what_it_has_the_time_for(double? leftMs, long made, bool waits)
    {
        var deadline = leftMs is { } ms ? Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000) : long.MaxValue;
        var frame = new SpriteTextures.UploadTime(deadline, SpriteTextures.LateBytes) { ForLater = true };
        Assert.Equal(waits, frame.PutsOff(made, overdue: false));
    }
}
