using Vespal.Scenario;

namespace Vespal.Game.Tests;

/// <summary>
/// Rewrites the golden files in Fixtures/ from <see cref="GoldenSamples"/>. It does nothing unless
/// VESPAL_REGENERATE_FIXTURES=1 is set; run it only after a deliberate format change, and review
/// the new bytes before committing them:
/// <c>VESPAL_REGENERATE_FIXTURES=1 dotnet test tests/Vespal.Game.Tests --filter RegenerateFixtures</c>
/// </summary>
public sealed class RegenerateFixtures
{
    [Fact]
    public void Regenerate_when_asked()
    {
        if (Environment.GetEnvironmentVariable("VESPAL_REGENERATE_FIXTURES") != "1") return;
        Write(GoldenSamples.WriteSlot, GoldenSamples.SlotPayload, GoldenSamples.SlotFile);
        Write(GoldenSamples.WriteFirstRunSystemFile, GoldenSamples.FirstRunPayload, GoldenSamples.FirstRunFile);
        Write(GoldenSamples.WritePlayedSystemFile, GoldenSamples.PlayedPayload, GoldenSamples.PlayedFile);
    }

    static void Write(Func<string, string> sample, string payloadName, string fileName)
    {
        using var temp = new TempDirectory();
        var file = File.ReadAllBytes(sample(temp.Path));
        File.WriteAllBytes(Path.Combine(RepoPaths.Fixtures, fileName), file);
        File.WriteAllBytes(Path.Combine(RepoPaths.Fixtures, payloadName), file[EncodedFileFormat.HeaderSize..]);
    }
}
