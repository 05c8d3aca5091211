/*
 * Holds the engine's frame loop to zero managed allocations while ads are on screen, once with
 * banners and once with a full-screen ad counting down. Each test starts mediation, brings its ads
 * up, runs warm-up frames, then compares the thread's allocation counter across a longer run of
 * Tick and Draw into one reused DrawList. Ad states are asserted as well, so a run whose ad never
 * appeared cannot pass.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

public sealed class SteadyStateTests
{
    [Fact]
    public void Frames_with_banners_on_screen_allocate_nothing()
    {
        using var rig = new AdsRig(scene: Recorder.Scene);
        rig.StartMediation();
        rig.Mediation.Banner.Create("banner", MediationPosition.TopCenter);
        rig.Mediation.Banner.Show("banner");
        rig.Mediation.Mrec.Create("mrec", MediationPosition.Centered);
        rig.Mediation.Mrec.Show("mrec");
        rig.MobileAds.CreateBanner("mobile", MobileAdSize.Banner, MobileAdPosition.BottomCenter).Load(new MobileAdRequest());
        var list = new DrawList();
        // Warm-up: the ads finish loading and one-time allocations happen here, before counting
        // starts.
        for (int i = 0; i < 300; i++)
        {
            rig.Tick();
            rig.Runtime.Draw(list);
        }
        Assert.Equal(AdUnitState.Showing, rig.Mediation.Banner.State("banner"));
        Assert.Equal(AdUnitState.Showing, rig.MobileAds.Banners[0].State);

        GC.Collect();
        // This counter only grows and covers this thread alone, so the difference is what the
        // frames below allocated here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            rig.Tick();
            rig.Runtime.Draw(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Frames_with_a_full_screen_ad_counting_down_allocate_nothing()
    {
        using var rig = new AdsRig(scene: Recorder.Scene);
        rig.StartMediation();
        rig.Mediation.Rewarded.Load("rewarded");
        rig.Run(1.1);
        rig.Mediation.Rewarded.Show("rewarded");
        var list = new DrawList();
        for (int i = 0; i < 30; i++)
        {
            rig.Tick();
            rig.Runtime.Draw(list);
        }
        var countdown = rig.Runtime.Find("AdsCanvas/FullScreen/Card/Countdown")!.Get<Text>()!;
        string first = countdown.Value;

        // Three seconds of frames: the countdown's text changes three times.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 180; i++)
        {
            rig.Tick();
            rig.Runtime.Draw(list);
        }
        // Taken before the asserts, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(AdUnitState.Showing, rig.Mediation.Rewarded.State("rewarded"));
        Assert.NotEqual(first, countdown.Value);
        Assert.Equal(0, allocated);
    }
}
