/*
 * Lays out a macOS application bundle from an already published program and generates its
 * Info.plist. Build copies the program, moves the assets out of it, adds the icon, the notices and
 * the plist, and sets the file modes last. InfoPlist renders the pairs from InfoKeys as XML and
 * adds the one boolean key itself, since those pairs hold only strings.
 */
using System.Security;

namespace Downdraft.Release;

/// <summary>
/// Downdraft.app: the program and its libraries in Contents/MacOS, the assets and the icon in
/// Contents/Resources (the program looks for its assets there when it runs from a bundle).
/// </summary>
public static class AppBundle
{
    public const string Name = "Downdraft.app";
    /// <summary>
    /// macOS tells applications apart by this identifier, so a changed value makes the game a
    /// different app to the system.
    /// </summary>
    public const string Identifier = "io.downdraft.game";

    /// <summary>The keys the bundle's Info.plist holds, in order.</summary>
    public static IReadOnlyList<(string Key, string Value)> InfoKeys(string version) =>
    [
        ("CFBundleDevelopmentRegion", "en"),
        ("CFBundleDisplayName", "Downdraft"),
        ("CFBundleExecutable", "Downdraft.Desktop"),
        ("CFBundleIconFile", "downdraft.icns"),
        ("CFBundleIdentifier", Identifier),
        ("CFBundleInfoDictionaryVersion", "6.0"),
        ("CFBundleName", "Downdraft"),
        ("CFBundlePackageType", "APPL"),
        ("CFBundleShortVersionString", version),
        ("CFBundleVersion", version),
        ("LSApplicationCategoryType", "public.app-category.arcade-games"),
        ("LSMinimumSystemVersion", "14.0"),
    ];

    public static void Build(string program, string icons, string notices, string version, string bundle)
    {
        var contents = Path.Combine(bundle, "Contents");
        var macOs = Path.Combine(contents, "MacOS");
        var resources = Path.Combine(contents, "Resources");
        Staging.Copy(program, macOs);
        Directory.CreateDirectory(resources);
        // The assets arrive with the program copy, so the move comes after it, and after Resources
        // exists, because Directory.Move creates no missing parent. It also throws if the
        // destination is already there, so the bundle folder must be a fresh one.
        Directory.Move(Path.Combine(macOs, "assets"), Path.Combine(resources, "assets"));
        File.Copy(Path.Combine(icons, "downdraft.icns"), Path.Combine(resources, "downdraft.icns"));
        Staging.Write(Path.Combine(resources, ThirdPartyNotices.FileName), notices);
        Staging.Write(Path.Combine(contents, "Info.plist"), InfoPlist(version));
        Staging.SetModes(bundle);
    }

    public static string InfoPlist(string version)
    {
        // Each pair ends in its own newline, which is why the template continues on the same line
        // straight after the inserted keys.
        var keys = string.Concat(InfoKeys(version).Select(k => $"\t<key>{SecurityElement.Escape(k.Key)}</key>\n\t<string>{SecurityElement.Escape(k.Value)}</string>\n"));
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
            {keys}	<key>NSHighResolutionCapable</key>
            	<true/>
            </dict>
            </plist>

            """;
    }
}
