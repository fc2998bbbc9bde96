using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorvik;

/// <summary>
/// The remote game configuration: a version (a higher one replaces a cached lower one) and one sample value. Its text
/// form is a JSON object named by the fields, e.g. {"_configVersion":3,"_dataSample":7}.
/// </summary>
public sealed class GameConfig
{
    private static readonly JsonSerializerOptions JSON = new()
    {
        NumberHandling = JsonNumberHandling.Strict,
    };

    [JsonInclude] private int _configVersion;
    [JsonInclude] private int _dataSample;

    public GameConfig()
    {
    }

    public GameConfig(int configVersion, int dataSample)
    {
        _configVersion = configVersion;
        _dataSample = dataSample;
    }

    [JsonIgnore] public int configVersion => _configVersion;
    [JsonIgnore] public int dataSample => _dataSample;

    public string ToJson() => JsonSerializer.Serialize(this, JSON);

    /// <summary>
    /// The record a text describes, or null when it is not a JSON object of that shape. Unknown members are ignored
    /// and missing ones stay 0.
    /// </summary>
    public static GameConfig? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<GameConfig>(json, JSON);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
