// The game's version (set once for the whole build in Directory.Build.props) and the crash
// notice a run may carry from the one before it. The host fills the notice at start; the
// front end reads it to tell the player where the last crash report is.
using System.Reflection;

namespace Compline.Engine;

public static class AppVersion
{
    /// <summary>The version number, e.g. "0.9.0".</summary>
    public static string Number { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>"Compline 0.9.0".</summary>
    public static string Display => "Compline " + Number;

    /// <summary>Path of the report the previous run left when it crashed, or null.</summary>
    public static string? PreviousCrashReport { get; set; }
}
