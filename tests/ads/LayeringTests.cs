/*
 * Inspects the assembly references of MediationSdk and Runtime, so a direct dependency of either
 * on a Raylib assembly fails the test.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

public sealed class LayeringTests
{
    [Fact]
    public void Neither_the_sdks_nor_the_engine_reference_the_window_library()
    {
        foreach (var assembly in new[] { typeof(MediationSdk).Assembly, typeof(Runtime).Assembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
