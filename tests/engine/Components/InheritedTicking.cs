namespace TreatmentRoom.Engine.Tests;

/// <summary>Gets its frame update only from <see cref="Ticking"/>.</summary>
public sealed class InheritedTicking : Ticking;
