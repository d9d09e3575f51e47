using Tessary.Timing;

namespace TessaryTests.Timing;

public sealed class FramePacerTests
{
    // A clock that only moves when the pacer sleeps or a frame's work is simulated.
    private sealed class FakeTime : IRealTimeSource
    {
        public double Seconds { get; set; }
    }

    private const double Period = 0.01;

    /// <summary>
    /// Runs frames whose work takes the given seconds, the beat started as the first one begins when
    /// <paramref name="start"/> says so; returns when each frame began, after its sleep.
    /// </summary>
    private static List<double> Run(bool start, params double[] work)
    {
        var time = new FakeTime();
        var pacer = new FramePacer(Period, time, d => time.Seconds += d.TotalSeconds);
        if (start) pacer.Start();
        var starts = new List<double>();
        foreach (var w in work)
        {
            starts.Add(Math.Round(time.Seconds, 6));
            time.Seconds += w;
            pacer.WaitForNextFrame();
        }
        starts.Add(Math.Round(time.Seconds, 6));
        return starts;
    }

    // The beat starts at the first call, so the first frame here does no work.
    [Theory]
    // Quick frames begin one period apart, whatever their work took.
    [InlineData(new[] { 0, 0.004, 0.009 }, new[] { 0, 0.01, 0.02, 0.03 })]
    // A frame late by less than a period is followed at once, and the next one is due on the old beat.
    [InlineData(new[] { 0, 0.015, 0.001 }, new[] { 0, 0.01, 0.025, 0.03 })]
    // A stall of several periods is not made up with a burst of frames: the beat starts again after it.
    [InlineData(new[] { 0, 0.05, 0.001, 0.001 }, new[] { 0, 0.01, 0.06, 0.07, 0.08 })]
    public void Frames_begin_on_a_steady_beat_and_a_stall_restarts_it(double[] work, double[] expectedStarts)
    {
        Assert.Equal(expectedStarts, Run(false, work));
    }

    [Theory]
    // Started with its work, a first frame longer than a period is followed at once, and the beat goes on from it.
    [InlineData(true, new[] { 0.015, 0.001, 0.001 }, new[] { 0, 0.015, 0.02, 0.03 })]
    // A first frame of several periods starts the beat again after it, as any stall does.
    [InlineData(true, new[] { 0.05, 0.001 }, new[] { 0, 0.05, 0.06 })]
    // Quick frames keep the same beat either way.
    [InlineData(true, new[] { 0.004, 0.004 }, new[] { 0, 0.01, 0.02 })]
    // Not started, the beat begins at the first wait, and a long first frame is followed by a whole period's sleep.
    [InlineData(false, new[] { 0.015, 0.001 }, new[] { 0, 0.025, 0.035 })]
    public void A_beat_started_with_the_first_frame_counts_that_frame_s_work(bool start, double[] work, double[] expectedStarts)
    {
        Assert.Equal(expectedStarts, Run(start, work));
    }

    [Fact]
    public void A_period_that_is_not_positive_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(0, new FakeTime(), _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(double.NaN, new FakeTime(), _ => { }));
    }
}
