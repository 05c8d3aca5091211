using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The coins heard when a prize is paid into the wallet, on whichever screen pays it. Sits in every
/// screen's audio (at "Audio/Coins"); a prize of gold and gems together rings once.
/// </summary>
public sealed class CoinSound : Component
{
    /// <summary>The screen's coins; never cleared, so callers check that it still exists.</summary>
    public static CoinSound? Instance;

    [Required] public AudioSource Sound = null!;

    private long _rungAt = -1;

    protected override void OnAwake() => Instance = this;

    public void Ring()
    {
        long frame = Runtime.Time.FrameCount;
        if (frame == _rungAt) return;
        _rungAt = frame;
        Sound.Play();
    }
}
