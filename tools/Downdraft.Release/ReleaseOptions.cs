/*
 * Parses the release tool's arguments by hand into a record. The version comes first and must
 * match VersionPattern, then options follow in any order, each with one value. Faults found here
 * are thrown as ArgumentException, which ReleaseCommand prints together with the usage text.
 */
using System.Text.RegularExpressions;

namespace Downdraft.Release;

/// <summary>The release tool's command line: the version, where the packages go, which systems.</summary>
public sealed partial record ReleaseOptions(string Version, string OutputFolder, IReadOnlyList<ReleaseTarget> Targets)
{
    public const string Usage = """
        usage: tools/release.sh VERSION [--out FOLDER] [--only linux|windows|macos]...
          VERSION  the version the packages and the program carry, such as 0.1.0
                   (the one in Directory.Build.props unless a release says otherwise)
          --out    where the packages go (default: out/release)
          --only   build only the packages of these systems (default: all three)
        """;

    public static ReleaseOptions Parse(IReadOnlyList<string> args)
    {
        // A leading dash counts as a missing version, so an option placed before the version ends
        // here too.
        if (args.Count == 0 || args[0].StartsWith('-'))
        {
            throw new ArgumentException("no version given");
        }

        var version = args[0];
        // The version goes into file names, the Info.plist and the Debian control file, so its
        // shape is strict: 1.2.3-beta.1 passes, while 1.2 and v1.2.3 do not.
        if (!VersionPattern().IsMatch(version))
        {
            throw new ArgumentException($"'{version}' is not a version such as 1.2.3 or 1.2.3-beta.1");
        }

        var output = Path.Combine("out", "release");
        var targets = new List<ReleaseTarget>();
        for (var i = 1; i < args.Count; i++)
        {
            var option = args[i];
            if (option is not ("--out" or "--only"))
            {
                throw new ArgumentException($"unknown option '{option}'");
            }

            // In "--out --only linux" the second option is not taken for a folder name; --out is
            // reported as lacking its value.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"{option} needs a value");
            }

            // Steps past the value, so the loop goes on at the next option.
            var value = args[++i];
            if (option == "--out")
            {
                output = value;
            }
            else
            {
                // Names must match exactly, including case. Repeated --only options add up,
                // whereas a later --out replaces an earlier one.
                targets.Add(ReleaseTarget.All.FirstOrDefault(t => t.Name == value)
                    ?? throw new ArgumentException($"--only: '{value}' is not one of linux, windows, macos"));
            }
        }

        // Distinct keeps a system named twice from being built twice.
        return new ReleaseOptions(version, output, targets.Count == 0 ? ReleaseTarget.All : targets.Distinct().ToList());
    }

    // Debian's and the .NET SDK's version rules both take this shape.
    [GeneratedRegex(@"^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z]+(\.[0-9A-Za-z]+)*)?$")]
    private static partial Regex VersionPattern();
}
