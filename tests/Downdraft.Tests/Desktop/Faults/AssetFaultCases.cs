using Downdraft.Desktop;

namespace Downdraft.Tests.Desktop.Faults;

/// <summary>
/// Rows of the fault table for the assets: each breaks one file of a copy of the assets, and the
/// run must stop before it plays, naming the file and the fault. Add a row per new asset check.
/// </summary>
internal static class AssetFaultCases
{
    public static IEnumerable<FaultCase> All =>
    [
        Broken("art/egg.svg", "{ not what it should be", "art/egg.svg: not well-formed SVG"),
        Missing("art/egg.svg", "unknown picture \"egg\""),
        CutShort("levels/levels.json", "levels/levels.json: is not valid JSON"),
        Broken("levels/blocks/l01_a.tmj", "{ not what it should be", "levels/blocks/l01_a.tmj: is not valid JSON"),
        CutShort("audio/ChuteClose.wav", "audio/ChuteClose.wav: the fmt chunk is too short"),
    ];

    /// <summary><paramref name="file"/> written over with <paramref name="content"/>.</summary>
    public static FaultCase Broken(string file, string content, string line) =>
        new($"asset {file} written over", run => Start(run, file, path => File.WriteAllText(path, content)), ExitCodes.Failure, line);

    public static FaultCase Missing(string file, string line) =>
        new($"asset {file} missing", run => Start(run, file, File.Delete), ExitCodes.Failure, line);

    public static FaultCase CutShort(string file, string line) =>
        new($"asset {file} cut short", run => Start(run, file, path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..20])), ExitCodes.Failure, line);

    private static IEnumerable<string> Start(FaultRun run, string file, Action<string> damage)
    {
        damage(run.CopyAssets(file));
        return run.Headless("wait 8\nquit\n");
    }
}
