namespace TreatmentRoom.Engine.Tests.Services;

/// <summary>Tests that configure the process-wide Android bridge run alone, so no other test swaps its
/// clipboard and notices halfway through.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedBridgeCollection
{
    public const string Name = "Android bridge";
}
