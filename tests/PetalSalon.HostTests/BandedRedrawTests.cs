using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class BandedRedrawTests
{
    // Changes sit on columns this wide, so the picture can be followed a column and a row at a time.
    private const int Column = 40;

    private static readonly (int X, int Y, int W, int H) Everything = (0, 0, int.MaxValue, int.MaxValue);

    /// <summary>A screen size, the first frame's changes, what changes on every later frame, and the frame captured (0: none).</summary>
    public static TheoryData<string, int, int, (int X, int Y, int W, int H)[], (int X, int Y, int W, int H)[], int> Scenes => new()
    {
        { "a new scene at 4K, then stillness", 3840, 2160, [Everything], [], 0 },
        { "a new scene at 4K below a still strip", 3840, 2160, [(0, 400, 3840, 1760)], [], 0 },
        { "a tool moving near the bottom all the while", 3840, 2160, [Everything], [(1600, 1960, 400, 160)], 0 },
        { "a burst over the top half every frame", 3840, 2160, [Everything], [(0, 0, 3840, 1080)], 0 },
        { "captured on the third frame", 3840, 2160, [Everything], [(1600, 200, 400, 160)], 3 },
        { "a new scene at 1080p", 1920, 1080, [Everything], [(800, 900, 200, 120)], 0 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_spread_new_scene_leaves_no_row_behind_and_no_frame_overloaded(string what, int width, int height,
        (int X, int Y, int W, int H)[] first, (int X, int Y, int W, int H)[] later, int captured)
    {
        var bands = new BandedRedraw();
        // Whether each column of each row shows the latest frame: all do before the scene comes in.
        var current = new bool[height, width / Column];
        Cover(current, new PixelRect(0, 0, width, height), true);
        for (var frame = 1; frame <= BandedRedraw.MaxFrames + 2; frame++)
        {
            var changed = (frame == 1 ? first : later).Select(c => Clip(c, width, height)).ToList();
            foreach (var c in changed) Cover(current, c, false);
            var drawn = bands.Take(changed, width, height, start: frame == 1, whole: frame == captured);
            foreach (var r in drawn) Cover(current, r, true);
            // A band at most, beside what changed on later frames (a capture draws all it must).
            var allowance = frame == 1 ? 0 : changed.Sum(c => (long)c.Area);
            var band = Math.Max(BandedRedraw.FramePixels, (long)width * (height / BandedRedraw.MaxFrames + 1));
            Assert.True(frame == captured || drawn.Sum(r => (long)r.Area) <= band + allowance,
                $"{what}: frame {frame} draws {drawn.Sum(r => (long)r.Area)} pixels");
            if (frame == captured) Assert.False(bands.Spreading, $"{what}: the captured frame left rows to draw");
            if (bands.Spreading) continue;
            AssertUpToDate(current, $"{what}: after frame {frame}");
            return;
        }
        Assert.Fail($"{what}: still drawing bands after {BandedRedraw.MaxFrames + 2} frames");
    }

    [Theory]
    [InlineData("a new scene at 1280x720", 1280, 720, true)]
    [InlineData("a large change that is not a new scene", 3840, 2160, false)]
    public void Changes_that_fit_a_frame_are_drawn_as_they_are(string what, int width, int height, bool newScene)
    {
        var bands = new BandedRedraw();
        PixelRect[] changed = [new(0, 0, width, height)];
        Assert.True(changed.SequenceEqual(bands.Take(changed, width, height, newScene, whole: false)), what);
        Assert.False(bands.Spreading, what);
    }

    /// <summary>A screen size, the frames a picture over the whole screen is swapped on, what else changes every frame, the frame captured and the frame a new scene comes in (0: none).</summary>
    public static TheoryData<string, int, int, int[], (int X, int Y, int W, int H)[], int, int> Swaps => new()
    {
        { "a new background at 4K, then stillness", 3840, 2160, [1], [], 0, 0 },
        { "a new background while the pressed button and fireworks move", 3840, 2160, [1], [(2960, 1216, 400, 400), (1280, 0, 1040, 640)], 0, 0 },
        { "a preview swapped in, then its full picture the frame after", 3840, 2160, [1, 2], [(2960, 1216, 400, 400)], 0, 0 },
        { "a background every frame for a while", 3840, 2160, [1, 2, 3, 4], [(1280, 1920, 400, 160)], 0, 0 },
        { "captured while the bottom half is owed", 3840, 2160, [1], [(1280, 200, 400, 160)], 2, 0 },
        { "a new scene over the bottom rows while the rest is owed", 3840, 2160, [1], [], 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_swapped_picture_comes_in_halves_with_every_other_change_drawn_at_once(string what, int width, int height,
        int[] swapFrames, (int X, int Y, int W, int H)[] changes, int captured, int newSceneAt)
    {
        var bands = new BandedRedraw();
        var screen = new PixelRect(0, 0, width, height);
        var current = new bool[height, width / Column];
        Cover(current, screen, true);
        for (var frame = 1; frame <= swapFrames.Length + BandedRedraw.MaxFrames + 2; frame++)
        {
            var changed = changes.Select(c => Clip(c, width, height)).ToList();
            if (frame == newSceneAt) changed = [new PixelRect(0, 1600, width, height - 1600)];
            var swapped = swapFrames.Contains(frame) ? screen : default;
            foreach (var c in changed.Append(swapped)) Cover(current, c, false);
            // As the renderer does: a swap that does not come in halves is one of the changes.
            var whole = frame == captured;
            if (whole || frame == newSceneAt || !bands.Halves(swapped))
            {
                if (!swapped.IsEmpty) changed.Add(swapped);
                swapped = default;
            }
            var drawn = bands.Take(changed, width, height, start: frame == newSceneAt, whole, swapped);
            // A region in rows left to the next frame is drawn over the swapped picture's last one: still not up to date.
            foreach (var r in drawn) Cover(current, r, !bands.LeftForNext(r));
            // A touch is answered in its frame: everything but the swapped picture is drawn at once.
            if (frame != newSceneAt)
                foreach (var c in changes.Select(c => Clip(c, width, height)))
                    Assert.True(Covered(drawn, c), $"{what}: frame {frame} left {c} for later");
            if (swapFrames.Contains(frame) && !whole && frame != newSceneAt)
                Assert.True(drawn.Sum(r => (long)r.Area) <= screen.Area / 2 + changes.Sum(c => (long)c.W * c.H), $"{what}: frame {frame} draws {drawn.Sum(r => (long)r.Area)} pixels");
            if (whole) Assert.False(bands.Owes || bands.Spreading, $"{what}: the captured frame left rows to draw");
            if (frame < swapFrames.Max() || bands.Owes || bands.Spreading) continue;
            AssertUpToDate(current, $"{what}: after frame {frame}");
            return;
        }
        Assert.Fail($"{what}: still owing rows after {swapFrames.Length + BandedRedraw.MaxFrames + 2} frames");
    }

    [Fact]
    public void A_swap_is_split_where_its_two_frames_draw_about_as_much()
    {
        var bands = new BandedRedraw();
        var screen = new PixelRect(0, 0, 3840, 2160);
        // Sparkles over the top third on both frames: a split in the middle would leave them all to the second.
        PixelRect[] sparkles = [new(1280, 0, 1280, 700)];
        var first = bands.Take(sparkles, 3840, 2160, start: false, whole: false, screen).Sum(r => r.Area);
        var second = bands.Take(sparkles, 3840, 2160, start: false, whole: false).Sum(r => r.Area);
        Assert.False(bands.Owes);
        Assert.True(Math.Abs(first - second) <= 2L * DirtyRegions.Tile * 3840, $"the first frame draws {first} pixels, the second {second}");
    }

    [Fact]
    public void A_swap_smaller_than_half_a_large_screen_is_drawn_as_it_is()
    {
        Assert.False(new BandedRedraw().Halves(new PixelRect(0, 0, 1920, 1080)));
    }

    private static void AssertUpToDate(bool[,] current, string when)
    {
        for (var y = 0; y < current.GetLength(0); y++)
            for (var x = 0; x < current.GetLength(1); x++)
                Assert.True(current[y, x], $"{when}, ({x * Column}, {y}) still shows an earlier frame");
    }

    // Whether the regions drawn cover every column of every row of the rectangle.
    private static bool Covered(IReadOnlyList<PixelRect> drawn, PixelRect r)
    {
        for (var y = r.Y; y < r.Bottom; y++)
            for (var x = r.X; x < r.Right; x += Column)
                if (!drawn.Any(d => x >= d.X && x < d.Right && y >= d.Y && y < d.Bottom)) return false;
        return true;
    }

    private static PixelRect Clip((int X, int Y, int W, int H) c, int width, int height) =>
        new PixelRect(c.X, c.Y, Math.Min(c.W, width), Math.Min(c.H, height)).Intersect(new PixelRect(0, 0, width, height));

    private static void Cover(bool[,] current, PixelRect r, bool drawn)
    {
        Assert.True(r.X % Column == 0 && r.Width % Column == 0, $"{r} is not on the columns");
        for (var y = r.Y; y < r.Bottom; y++)
            for (var x = r.X / Column; x < r.Right / Column; x++)
                current[y, x] = drawn;
    }
}
