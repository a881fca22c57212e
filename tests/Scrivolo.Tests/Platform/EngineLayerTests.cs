using Scrivolo.Engine.Core;

namespace Scrivolo.Tests.Platform;

/// <summary>The engine is the lowest layer: its compiled assembly refers to no assembly of the game, whatever way a
/// reference came in (a project, a package, a file).</summary>
public class EngineLayerTests
{
    [Fact]
    public void The_engine_assembly_refers_to_no_assembly_of_the_game()
    {
        var ours = typeof(Scene).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("Scrivolo", StringComparison.Ordinal) || n is "LevelForge" or "Publisher" or "SoundForge")
            .ToList();
        // The wire contract with the publisher sits below the engine and refers to nothing of ours.
        Assert.Equal(["Scrivolo.Wire"], ours);
        Assert.DoesNotContain(typeof(Scrivolo.Wire.PublisherRoutes).Assembly.GetReferencedAssemblies(),
            a => a.Name!.StartsWith("Scrivolo", StringComparison.Ordinal));
    }
}
