using Ludo.Engine.Core;

namespace Ludo.Engine.Platform;

/// <summary>A unique identifier of this device (one per profile), created on first use and kept in the profile folder.</summary>
public static class DeviceIdentity
{
    public const string FILE_NAME = "device-id";

    public static string LoadOrCreate(string profileFolder)
    {
        var path = Path.Combine(profileFolder, FILE_NAME);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(text, "N", out _)) return text;
            EngineLog.Warning($"The device identifier in {path} is not valid and is replaced.");
        }
        var id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(profileFolder);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, id);
        File.Move(temporary, path, overwrite: true);
        return id;
    }
}
