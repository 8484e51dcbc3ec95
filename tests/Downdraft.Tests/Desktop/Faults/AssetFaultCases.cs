/*
 * Builds table rows that pair a way of damaging one asset with the exit code and message the
 * program must give. A row holds a function rather than a finished command line: when the case
 * runs, it asks the FaultRun for a copy of the assets, damages the named file there and returns
 * the arguments to start the program with. Small helpers cover the common kinds of damage, and
 * Damaged takes any other as an action on the file's path.
 */
using Downdraft.Desktop;

namespace Downdraft.Tests.Desktop.Faults;

/// <summary>
/// Rows of the fault table for the assets: each breaks one file of a copy of the assets, and the
/// run must stop before it plays, naming the file and the fault. Add a row per new asset check.
/// </summary>
internal static class AssetFaultCases
{
    /// <summary>
    /// The list is built anew on each read, so the PNG bytes declared below are already set by
    /// then. Two rows attack by size: 10,000 nested groups against a limit of 64, and 30 groups
    /// that each use the previous one twice, which would draw about 2^30 elements from a tiny file.
    /// The last row differs from the rest: its asset is valid but pointless, so the run ends with
    /// Ok and only a warning is expected.
    /// </summary>
    public static IEnumerable<FaultCase> All =>
    [
        Broken("art/egg.svg", "{ not what it should be", "art/egg.svg: not well-formed SVG"),
        Missing("art/egg.svg", "unknown picture \"egg\""),
        CutShort("levels/levels.json", "levels/levels.json: is not valid JSON"),
        Broken("levels/blocks/l01_a.tmj", "{ not what it should be", "levels/blocks/l01_a.tmj: is not valid JSON"),
        CutShort("audio/ChuteClose.wav", "audio/ChuteClose.wav: the fmt chunk is too short"),
        Damaged("a truncated font", "fonts/Comfortaa-Bold.ttf", p => Cut(p, 0.45), "fonts/Comfortaa-Bold.ttf: font is cut short"),
        new("asset fonts/Comfortaa-Bold.ttf: a truncated font, in a window", InAWindow("fonts/Comfortaa-Bold.ttf", p => Cut(p, 0.45)), ExitCodes.Failure, "fonts/Comfortaa-Bold.ttf: font is cut short"),
        Damaged("ten thousand nested groups", "art/egg.svg", p => File.WriteAllText(p, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 9 9\">" + string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)) + "</svg>"), "art/egg.svg: SVG elements are nested more than 64 deep"),
        Damaged("copies of copies of a picture", "art/star.svg", p => File.WriteAllText(p, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 9 9\"><rect id=\"u0\"/>" + string.Concat(Enumerable.Range(1, 30).Select(i => $"<g id=\"u{i}\"><use href=\"#u{i - 1}\"/><use href=\"#u{i - 1}\"/></g>")) + "</svg>"), "art/star.svg: SVG draws more than 100000 elements"),
        Damaged("a named pipe for the splash clip", "video/splash.webp", p => { File.Delete(p); DataFaultCases.MakeFifo(p); }, "video/splash.webp: is not a regular file: it is a named pipe"),
        Damaged("a device for a sound", "audio/Hit.wav", p => { File.Delete(p); File.CreateSymbolicLink(p, "/dev/zero"); }, "audio/Hit.wav: is not a regular file: it is a character device"),
        Damaged("a sound cut in its samples", "audio/Music.wav", p => Cut(p, 0.5), "audio/Music.wav: WAV is cut short"),
        Damaged("a damaged PNG", "art/extra.png", p => File.WriteAllBytes(p, DamagedPng), "art/extra.png: PNG chunk IHDR is damaged"),
        Damaged("a level without end", "levels/levels.json", p => Edit(p, "\"stepsInLevel\": 4", "\"stepsInLevel\": 1000000"), "levels/levels.json: levels[0]: \"stepsInLevel\" must be a whole number from 1 to 200, not 1000000"),
        Damaged("a template from the device folder", "levels/levels.json", p => Edit(p, "\"blocks/l01_a.tmj\"", "\"../../../../../../dev/zero\""), "levels/levels.json: levels[0].templates[0]: \"../../../../../../dev/zero\" steps out of its folder"),
        Damaged("an absolute template", "levels/levels.json", p => Edit(p, "\"blocks/l02_b.tmj\"", "\"/etc/passwd\""), "levels/levels.json: levels[1].templates[1]: \"/etc/passwd\" is an absolute path"),
        Damaged("a width as text", "levels/blocks/l01_a.tmj", p => Edit(p, "\"width\": 27", "\"width\": \"27\""), "levels/blocks/l01_a.tmj: map: \"width\" must be a whole number from 1 to 4096, not the text \"27\""),
        Damaged("a number for a picture", "levels/graphics.json", p => Edit(p, "\"wall_1\", ", "1, "), "levels/graphics.json: wallImages[0] must be a picture name in double quotes, not 1"),
        Damaged("a switch as text", "sound/bindings.json", p => Edit(p, "\"clip\": \"Hit\", \"enabled\": true", "\"clip\": \"Hit\", \"enabled\": \"false\""), "sound/bindings.json: entry 1 (HAZARD_HIT): \"enabled\" must be true or false, not the text \"false\""),
        new("asset levels/blocks/l01_a.tmj: a hazard that never meets the egg", run => Start(run, "levels/blocks/l01_a.tmj", p => Edit(p, "\"value\": 930}]}", "\"value\": 280}]}")), ExitCodes.Ok, "[warning] levels/blocks/l01_a.tmj: block 'l01_a': object 3 'upper bar' (reaching x 0..430) never enters the egg's column"),
    ];

    // A PNG signature and a header whose checksum is wrong.
    private static readonly byte[] DamagedPng = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 4, 0, 0, 0, 4, 8, 6, 0, 0, 0, 1, 2, 3, 4];

    /// <summary><paramref name="file"/> damaged by <paramref name="damage"/>; a file the assets lack is made by it.</summary>
    public static FaultCase Damaged(string name, string file, Action<string> damage, string line) =>
        new($"asset {file}: {name}", run => Start(run, file, damage), ExitCodes.Failure, line);

    /// <summary>
    /// Replaces every occurrence of the text. The assertion matters because Replace does nothing
    /// when the text is absent: if the real asset were reworded, the case would run on an undamaged
    /// file and fail with a misleading result.
    /// </summary>
    private static void Edit(string path, string from, string to)
    {
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the first part of the file, rounded down to whole bytes: a share of 0.5 of 1001 bytes
    /// leaves 500. The header survives, so the fault lies in the data that it promises.
    /// </summary>
    private static void Cut(string path, double share) => File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length * share)]);

    /// <summary><paramref name="file"/> written over with <paramref name="content"/>.</summary>
    public static FaultCase Broken(string file, string content, string line) =>
        new($"asset {file} written over", run => Start(run, file, path => File.WriteAllText(path, content)), ExitCodes.Failure, line);

    /// <summary>
    /// The expected line need not name the file. With the egg picture gone, the complaint is about
    /// the picture name that can no longer be found.
    /// </summary>
    public static FaultCase Missing(string file, string line) =>
        new($"asset {file} missing", run => Start(run, file, File.Delete), ExitCodes.Failure, line);

    /// <summary>
    /// Keeps exactly 20 bytes, so the file must have at least that many or the range throws. In a
    /// plain WAV file that is the 12-byte RIFF header and the 8-byte head of the fmt chunk with
    /// none of its body, hence the "too short" message. In a JSON file it breaks off the text
    /// early.
    /// </summary>
    public static FaultCase CutShort(string file, string line) =>
        new($"asset {file} cut short", run => Start(run, file, path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..20])), ExitCodes.Failure, line);

    // The same start with a window, where the font library would have read the file.
    private static Func<FaultRun, IEnumerable<string>> InAWindow(string file, Action<string> damage) => run =>
    {
        // The check sits inside the returned function, so it runs with the case and not while the
        // table is built. Only this row is skipped where there is no display, and it is skipped
        // before any assets are copied.
        if (DesktopProcess.WhyNoWindow() is { } why)
        {
            Assert.Skip(why);
        }

        // CopyAssets returns the path of the named file inside the copy, and the damage is applied
        // to that path only. The script then waits and quits, so a run that wrongly accepts the
        // font ends by itself and fails on its exit code.
        damage(run.CopyAssets(file));
        return ["--windowed", "--script", run.Write("s.txt", "wait 8\nquit\n"), "--data-dir", run.Data];
    };

    /// <summary>
    /// A plain method, not an iterator, so the damage is done as soon as it is called and the file
    /// is already broken when the caller gets the arguments. With yield it would wait until the
    /// arguments were enumerated. The path may point to nothing yet, as with art/extra.png, which
    /// the damage creates.
    /// </summary>
    private static IEnumerable<string> Start(FaultRun run, string file, Action<string> damage)
    {
        damage(run.CopyAssets(file));
        return run.Headless("wait 8\nquit\n");
    }
}
