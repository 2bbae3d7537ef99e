using System.Text.Json.Serialization;

namespace Broodmoon.Game;

/// <summary>
/// What playerData.json holds: the five settings, in this order (the order of the keys in the
/// file). A fresh record carries the defaults.
/// </summary>
public sealed class PlayerData
{
    [JsonPropertyName("Sound")]
    public bool Sound { get; set; } = true;

    [JsonPropertyName("music")]
    public bool music { get; set; } = true;

    [JsonPropertyName("soundVolume")]
    public float soundVolume { get; set; } = 100f;

    [JsonPropertyName("musicVolume")]
    public float musicVolume { get; set; } = 100f;

    [JsonPropertyName("CanDrawBlood")]
    public bool CanDrawBlood { get; set; } = true;
}
