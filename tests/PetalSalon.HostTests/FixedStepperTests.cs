using PetalSalon.Host.Hosting;

namespace PetalSalon.HostTests;

public class FixedStepperTests
{
    public static TheoryData<double[], int[]> Frames => new()
    {
        // A 60 Hz display: one step per frame, even with a frame a hair short.
        { [1 / 60.0, 1 / 60.0, 0.0166, 1 / 60.0], [1, 1, 1, 1] },
        // A 120 Hz display: a step every other frame.
        { [1 / 120.0, 1 / 120.0, 1 / 120.0, 1 / 120.0], [0, 1, 0, 1] },
        // A 30 Hz display: two steps a frame.
        { [1 / 30.0, 1 / 30.0], [2, 2] },
        // A stall: at most four steps, and the backlog is dropped rather than caught up.
        { [1.0, 1 / 60.0], [4, 1] },
        // Time running backwards (a clock change) is ignored.
        { [-5.0, 1 / 60.0], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Turns_real_time_into_fixed_steps(double[] elapsed, int[] steps)
    {
        var stepper = new FixedStepper();
        Assert.Equal(steps, elapsed.Select(stepper.Advance).ToArray());
    }

    [Fact]
    public void A_minute_of_uneven_frames_gives_a_minute_of_steps()
    {
        var stepper = new FixedStepper();
        var random = new Random(3);
        var total = 0;
        var time = 0.0;
        while (time < 60)
        {
            var dt = 0.010 + random.NextDouble() * 0.013;
            time += dt;
            total += stepper.Advance(dt);
        }
        Assert.InRange(total, 3599, 3601);
    }
}
