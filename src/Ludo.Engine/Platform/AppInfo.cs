using System.Reflection;

namespace Ludo.Engine.Platform;

/// <summary>The application's version, identifier and product name.</summary>
public sealed record AppInfo(string Version, string Identifier, string ProductName)
{
    public static readonly AppInfo Default = new("1.0.0", "com.zorvik.ludo", "Ludo");

    /// <summary>The version from an assembly's informational version (build metadata after '+' dropped).</summary>
    public static AppInfo FromAssembly(Assembly assembly, string identifier, string productName)
    {
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? assembly.GetName().Version?.ToString(3)
                      ?? Default.Version;
        var plus = version.IndexOf('+');
        return new AppInfo(plus >= 0 ? version[..plus] : version, identifier, productName);
    }
}
