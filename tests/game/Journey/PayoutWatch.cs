using System.Globalization;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>
/// What the game's payouts paid in a frame, read from the components that pay them: the prize panel pays its drawn
/// prize as it opens and once more per rung of its ladder (the marker shown, then the greyed-out button), and a shop
/// button pays the amount on its label. The shop's payouts come from a press or a finished video that the watch does
/// not see, so they are what a frame may pay, at most once each; the panel's are what it must pay.
/// </summary>
public sealed class PayoutWatch
{
    private readonly Runtime _runtime;
    private readonly Dictionary<CreditVideoAdd, int> _rungs = new();

    public PayoutWatch(Runtime runtime) => _runtime = runtime;

    /// <summary>The gold and gems the prize panels paid this frame, one entry per payment.</summary>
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
        return paid;
    }

    /// <summary>The gold the shop buttons on show may have paid this frame, one entry per button.</summary>
    public List<(int Gold, int Gems)> MayPay() =>
    [
        // The press pays at once, so only a button on show; a video pays its screen while that lives, shown or not.
        .. _runtime.Components.OfType<Admob>().Where(c => c.Owner.ActiveInHierarchy).Select(c => (LabelAmount(c.Owner), 0)),
        .. _runtime.Components.OfType<CreditVideoAdd2>().Where(c => !c.Owner.Destroyed).Select(c => (LabelAmount(c.Owner), 0)),
    ];

    // The amount the player is promised, as the button's label reads ("+50").
    private static int LabelAmount(SceneObject button)
    {
        var label = button.FindChild("Amount")?.Get<Text>()
            ?? throw new InvalidOperationException($"{button.Name} shows no amount to pay");
        return int.Parse(label.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }
}
