using MergeBattle.Game.Scripting;

namespace MergeBattle.Game.Tests.Scripting;

[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakCollection;

/// <summary>The short form of the soak (the bench's <c>soak</c> plays a thousand): whole games one
/// after another in this process on one data folder, every one fault-free and the game moving on.</summary>
// Alone, so its thousands of frames neither slow nor share a moment with the measuring tests.
[Collection(nameof(SoakTests))]
public sealed class SoakTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Whole_games_in_a_row_stay_free_of_faults_and_progress()
    {
        var result = Soak.Run(dir, games: 40, sampleEvery: 10);

        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.Equal(40, result.Games);
        // From the opening battle through the lesson into bought armies: the save carries each game to the next.
        Assert.True(result.LastLevel >= 3, $"reached level {result.LastLevel} only");
        Assert.Equal(4, result.Memory.Count);
    }
}
