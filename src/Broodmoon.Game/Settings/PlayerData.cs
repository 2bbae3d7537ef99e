using System.Text.Json.Serialization;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Settings;

/// <summary>
/// What playerData.json holds: the five sound and blood settings first, in this order (the order
/// of the keys in the file), then what the game remembers between runs: the last chosen mode,
/// the window's mode, size and place, and the interface scale. A fresh record carries the
/// defaults; a window size or place of 0 means none is known yet.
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

    /// <summary>The mode last chosen on the level menu: <see cref="Global.FightMode"/> (1 in the file) or <see cref="Global.EggMode"/> (10).</summary>
    [JsonPropertyName("lastMode")]
    public int lastMode { get; set; } = Global.FightMode;

    [JsonPropertyName("fullScreen")]
    public bool fullScreen { get; set; } = true;

    [JsonPropertyName("windowWidth")]
    public int windowWidth { get; set; }

    [JsonPropertyName("windowHeight")]
    public int windowHeight { get; set; }

    [JsonPropertyName("windowX")]
    public int windowX { get; set; }

    [JsonPropertyName("windowY")]
    public int windowY { get; set; }

    /// <summary>How large the menus and the battle's interface are drawn (1 as designed).</summary>
    [JsonPropertyName("uiScale")]
    public float uiScale { get; set; } = 1f;
}
