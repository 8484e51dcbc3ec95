using System.Reflection;

namespace Downdraft.Desktop.Records;

/// <summary>The game's version, as the build stamps it (the project's one version number).</summary>
public static class AppVersion
{
    public static string Current { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";
}
