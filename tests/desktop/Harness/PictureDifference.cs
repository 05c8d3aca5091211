namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>Where two pictures of one size differ by more than a tolerance, from <see cref="Picture.Against"/>.</summary>
public sealed class PictureDifference
{
    private readonly Picture _reference;
    private readonly bool[] _differing;

    internal PictureDifference(Picture reference, bool[] differing, int count, int largest)
    {
        _reference = reference;
        _differing = differing;
        Count = count;
        Largest = largest;
    }

    /// <summary>How many pixels differ by more than the tolerance in some channel.</summary>
    public int Count { get; }

    /// <summary>The largest difference of one channel anywhere, 0 to 255.</summary>
    public int Largest { get; }

    public double Share => Count / (double)_differing.Length;

    /// <summary>Writes the reference picture faded, with the differing pixels in red.</summary>
    public void Save(string path) => _reference.SaveMarked(path, _differing);

    public override string ToString() => $"{Count} pixels ({Share:P2}) differ, by up to {Largest} in a channel";
}
