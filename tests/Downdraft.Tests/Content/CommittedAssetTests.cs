namespace Downdraft.Tests.Content;

/// <summary>The generated files in the repository are what the content tool makes today.</summary>
public class CommittedAssetTests(RenderedSounds sounds) : IClassFixture<RenderedSounds>
{
    private const string Regenerate = "regenerate with: dotnet run --project tools/Downdraft.ContentTool -- audio";

    [Fact]
    public void CommittedSoundsMatchTheGenerator()
    {
        foreach (var (name, rendered) in sounds.Files)
        {
            string path = RepositoryFiles.Path("assets", "audio", name + ".wav");
            Assert.True(File.Exists(path), $"{path} is missing; {Regenerate}");
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(rendered), $"{path} is out of date; {Regenerate}");
        }
    }

    [Fact]
    public void TheAudioFolderHoldsNoStrayClips()
    {
        var names = Directory.GetFiles(RepositoryFiles.Path("assets", "audio"), "*.wav").Select(Path.GetFileNameWithoutExtension);
        Assert.Equal(sounds.Files.Keys.Order(), names.Order()!);
    }
}
