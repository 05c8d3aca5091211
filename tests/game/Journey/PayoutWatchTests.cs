using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Ads;
using TreatmentRoom.TestKit;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>What the random player's watch expects a frame to pay: the daily gift in the frame it is given, and the
/// shop's video offers only while a video is on screen or has just gone.</summary>
public class PayoutWatchTests
{
    [Fact]
    public void The_gift_is_due_in_the_frame_it_stores_its_day_and_only_then()
    {
        using var run = new GameRun(services: TestServices.InMemory(localTime: () => new DateTime(2027, 1, 6, 8, 0, 0)));
        run.Load("MainScene");
        run.Tick(1);
        var watch = new PayoutWatch(run.Runtime);
        Assert.Empty(watch.Paid());

        run.Get<MainScript>("Menu").Gift_Yes();
        run.Tick(1);
        Assert.Equal([(0, 1)], watch.Paid());
        run.Seconds(2);
        Assert.Empty(watch.Paid());
    }

    [Fact]
    public void The_shop_offers_may_pay_only_around_a_video()
    {
        using var ward = new AdsWard();
        ward.Ready();
        ward.Press("Canvas/Wallet/Gold");
        var watch = new PayoutWatch(ward.Runtime);
        ward.Tick(1);
        Assert.Empty(watch.MayPay());

        ward.Tap("Canvas/ShopPanel/Card/Pages/Gold/Quick");
        ward.Seconds(0.1);
        Assert.Equal([(50, 0), (150, 0)], watch.MayPay());
    }
}
