namespace TreatmentRoom.Ads;

/// <summary>Thrown by an SDK operation that the network simulation was told to break.</summary>
public sealed class AdSimulationException(string message) : Exception(message);
