using System.Diagnostics;

namespace TreatmentRoom.Engine;

/// <summary>Short messages to the player ("Copied to clipboard"), drawn by the host for a moment.</summary>
public sealed class Notices
{
    public const double DisplaySeconds = 2.0;

    private readonly Func<double> _clockSeconds;
    private readonly List<string> _shown = new();
    private string? _current;
    private double _shownAt;
    private double _seconds;

    /// <summary>Times notices on the wall clock.</summary>
    public Notices()
        : this(WallClockSeconds)
    {
    }

    /// <summary>Times notices on <paramref name="clockSeconds"/> (the host's real-time clock, in seconds).</summary>
    public Notices(Func<double> clockSeconds)
    {
        ArgumentNullException.ThrowIfNull(clockSeconds);
        _clockSeconds = clockSeconds;
    }

    /// <summary>Every notice shown in this run, oldest first.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>The notice to draw now, or null once its time is up.</summary>
    public string? Current =>
        _current != null && _clockSeconds() - _shownAt < _seconds ? _current : null;

    /// <summary>Shows <paramref name="text"/> (one or more lines) for <paramref name="seconds"/>, in place of
    /// any notice still up.</summary>
    public void Show(string text, double seconds = DisplaySeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        _shown.Add(text);
        _current = text;
        _shownAt = _clockSeconds();
        _seconds = seconds;
    }

    private static readonly long Started = Stopwatch.GetTimestamp();

    private static double WallClockSeconds() => Stopwatch.GetElapsedTime(Started).TotalSeconds;
}
