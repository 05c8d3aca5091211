using TreatmentRoom.Ads;
using System.Globalization;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>
/// What the game's payouts paid in a frame, read from the components that pay them: the prize panel pays its drawn
/// prize as it opens and once more per rung of its ladder (the marker shown, then the greyed-out button), the daily
/// gift pays its gold or gem in the frame it stores a new gift day, and a shop button pays the amount on its label.
/// The shop's payouts come from a finished video that the watch does not see, so they are what a frame may pay, at
/// most once each, and only while a full-screen ad is on screen or has just gone (the reward arrives as it ends); the
/// panel's and the gift's are what it must pay.
/// </summary>
public sealed class PayoutWatch
{
    private readonly Runtime _runtime;
    private readonly Dictionary<CreditVideoAdd, int> _rungs = new();
    private int _giftDay;
    private bool _adWasShowing;

    public PayoutWatch(Runtime runtime)
    {
        _runtime = runtime;
        _giftDay = runtime.Prefs.GetInt(StoredKeys.GiftDay);
    }

    /// <summary>The gold and gems the prize panels and the daily gift paid this frame, one entry per payment.</summary>
    public List<(int Gold, int Gems)> Paid()
    {
        var paid = new List<(int Gold, int Gems)>();
        foreach (var panel in _runtime.Components.OfType<CreditVideoAdd>().Where(p => p.Owner.ActiveInHierarchy))
        {
            var rung = panel.Grey.ActiveSelf ? 4 : panel.count + 1;
            for (var r = _rungs.GetValueOrDefault(panel); r < rung; r++)
                paid.Add((panel.G_Gold, panel.G_Gems));
            _rungs[panel] = rung;
        }
        var day = _runtime.Prefs.GetInt(StoredKeys.GiftDay);
        if (day != _giftDay)
        {
            _giftDay = day;
            // A new gift day stored with no gift on show pays nothing, and the ledger's balance check says so.
            if (_runtime.Components.OfType<DailyGift>().FirstOrDefault(g => g.Owner.ActiveInHierarchy) is { } gift)
                paid.Add(gift.IsGemDay(_runtime.Services.LocalTime()) ? (0, gift.Gems) : (gift.Gold, 0));
        }
        return paid;
    }

    /// <summary>The gold the shop buttons may have paid this frame, one entry per button: none unless a video was on screen.</summary>
    public List<(int Gold, int Gems)> MayPay()
    {
        bool showing = _runtime.FindObjectOfType<AdsLayerDriver>()?.Owner.FindChild("FullScreen") is { ActiveInHierarchy: true };
        bool video = showing || _adWasShowing;
        _adWasShowing = showing;
        if (!video) return [];
        // A video pays its screen while that lives, shown or not.
        return
        [
            .. _runtime.Components.OfType<Admob>().Where(c => !c.Owner.Destroyed).Select(c => (LabelAmount(c.Owner), 0)),
            .. _runtime.Components.OfType<CreditVideoAdd2>().Where(c => !c.Owner.Destroyed).Select(c => (LabelAmount(c.Owner), 0)),
        ];
    }

    // The amount the player is promised, as the button's label reads ("+50").
    private static int LabelAmount(SceneObject button)
    {
        var label = button.FindChild("Amount")?.Get<Text>()
            ?? throw new InvalidOperationException($"{button.Name} shows no amount to pay");
        return int.Parse(label.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }
}
