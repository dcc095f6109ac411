using PetalSalon.Host.Window;

namespace PetalSalon.HostTests;

/// <summary>A late frame leaves its texture deletes to a quieter one, but the queue never waits for ever.</summary>
public class FreedResourcesTests
{
    [Theory]
    [InlineData(0, 12.0, false)]  // a new queue in a late frame waits
    [InlineData(29, 12.0, false)]
    [InlineData(30, 12.0, true)]  // waited half a second: a frame with room takes one
    [InlineData(30, 20.0, false)] // but not one already past half its time at 4K
    [InlineData(119, 40.0, false)]
    [InlineData(120, 40.0, true)] // two seconds: whatever the frame
    public void A_late_frame_deletes_one_only_once_the_queue_has_waited(int waited, double msIntoFrame, bool deletes)
    {
        Assert.Equal(deletes, FreedResources.Overdue(waited, msIntoFrame));
    }
}
