namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class FramePacingTests
{
    public static TheoryData<float?, float, float, float> Lengths => new()
    {
        // fixed step, measured frame, headless seconds, window seconds
        { null, 0.016f, FramePacing.HeadlessStep, 0.016f },
        // A stall (a dragged window) counts as the longest frame, never as itself.
        { null, 3f, FramePacing.HeadlessStep, FramePacing.MaxFrameSeconds },
        // A fixed step is the frame's length in both hosts, whatever the clock says.
        { 0.004f, 3f, 0.004f, 0.004f },
        { 0.25f, 0.001f, 0.25f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_frame_lasts_the_fixed_step_or_the_real_time_up_to_the_longest_frame(float? step, float measured, float headless, float window)
    {
        var pacing = new FramePacing { FixedStep = step };
        Assert.Equal(headless, pacing.HeadlessSeconds);
        Assert.Equal(window, pacing.WindowSeconds(measured));
    }

    [Theory]
    [InlineData(false, 144, 144)]
    [InlineData(false, 0, FramePacing.FallbackRefreshRate)]
    [InlineData(false, -1, FramePacing.FallbackRefreshRate)]
    [InlineData(true, 144, 0)]
    [InlineData(true, 0, 0)]
    public void The_frame_cap_is_the_display_rate_unless_uncapped(bool uncapped, int refresh, int expected) =>
        Assert.Equal(expected, new FramePacing { Uncapped = uncapped }.TargetFps(refresh));
}
