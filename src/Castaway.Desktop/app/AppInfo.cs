using System.Reflection;
using System.Runtime.InteropServices;

namespace Castaway.Desktop;

/// <summary>What the program says of itself: its version (kept in Directory.Build.props) and where it runs.</summary>
public static class AppInfo
{
    public static string Version { get; } =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The name and version, as --version prints it and the log's first line starts.</summary>
    public static string NameAndVersion => $"Castaway {Version}";

    /// <summary>The log's first line of a run: the version and what it runs on.</summary>
    public static string StartLine =>
        $"{NameAndVersion} starting (.NET {Environment.Version}, {RuntimeInformation.OSDescription.Trim()}, {RuntimeInformation.ProcessArchitecture})";
}
