using System.Reflection;

namespace SkiJump.Desktop;

/// <summary>The program's version and the day it was built, as the build stamped them (SkiJump.csproj).</summary>
public static class BuildInfo
{
    private static readonly Assembly Program = typeof(BuildInfo).Assembly;

    /// <summary>"1.0.0", or "1.0.0 (1a2b3c4)" when the build knew its source revision.</summary>
    public static readonly string Version = Describe(
        Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? Program.GetName().Version?.ToString(3) ?? "?");

    /// <summary>The build's day, yyyy-mm-dd (UTC).</summary>
    public static readonly string Date = Program.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "BuildDate")?.Value ?? "?";

    /// <summary>The informational version's "+revision" shown as a short hash in brackets.</summary>
    internal static string Describe(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        string revision = informational[(plus + 1)..];
        return $"{informational[..plus]} ({revision[..Math.Min(7, revision.Length)]})";
    }
}
