using Broodmoon.Content.Sound.Music;

namespace Broodmoon.Content.Sound;

/// <summary>
/// The names of the game's sound clips. The unit catalogue, the behaviours and the scenes load
/// clips by these names; the constants below are the ones a scene wires into its own fields
/// (music lists, button clicks, warning banner, victory sounds).
/// </summary>
public static class SoundNames
{
    // Music: a scene's track is the clip named like the scene.
    public const string LevelTrack = "Level";
    public const string LevelMenuTrack = "LevelMenu";
    public const string EncyclopediaTrack = "TuJian";
    /// <summary>For the title scene (a scene called "Title" plays it by itself).</summary>
    public const string TitleTrack = "Title";

    /// <summary>The screens that have no track of their own and go on with the title's (the settings, the credits).</summary>
    public static readonly IReadOnlyList<string> TitleTrackScreens = new[] { "Settings", "Credits" };
    /// <summary>The opening battle track (the audio manager's battleMusicFirst).</summary>
    public const string BattleFirst = "Battle_First";
    public const string Battle2 = "Battle_2";
    public const string Battle3 = "Battle_3";
    /// <summary>The victory fanfare, played once when a queen dies (victoryFirstSound).</summary>
    public const string VictoryFirst = "Victory_First";
    /// <summary>Loops seamlessly after <see cref="VictoryFirst"/> (victoryLoopSound).</summary>
    public const string VictoryLoop = "Victory_Loop";

    // Interface sounds for the scenes' sound sources.
    /// <summary>The audio manager's sceneEnterSound: a soft chime on every scene change.</summary>
    public const string SceneEnter = "SceneEnter";
    /// <summary>Menu buttons, encyclopedia entries and the settings switches.</summary>
    public const string Click = "UI_Click";
    /// <summary>A pointer entering a start button.</summary>
    public const string Hover = "UI_Hover";
    public const string PanelOpen = "UI_Open";
    public const string PanelClose = "UI_Close";
    /// <summary>The battle screen's warning banner.</summary>
    public const string Warning = "UI_Warning";
    /// <summary>An egg dragged up into its mutation menu.</summary>
    public const string MutationMenuOpen = "UI_MutateMenu";
    /// <summary>The egg row's own sound when its slots appear.</summary>
    public const string EggRowAppear = "EggRow_Appear";
    /// <summary>An egg starting its mutation (the name the egg slot plays).</summary>
    public const string Mutate = "1455_ui.UI_HUDbase_SYS_HIT_MUTATE_ui.UI_HUDbase_SYS_HIT_MUTATE";
    /// <summary>An egg's mutation menu opening and closing.</summary>
    public const string MutateMenuOpen = "1367_ui.UI_HUDbase_SYS_MUTATE_OPEN_ui.UI_HUDbase_SYS_MUTATE_OPEN";
    public const string MutateMenuClose = "1366_ui.UI_HUDbase_SYS_MUTATE_CLOSE_ui.UI_HUDbase_SYS_MUTATE_CLOSE";

    // Smart bugs' buzz and dive lists.
    public const string BeeBuzz1 = "Bee_Buzz1";
    public const string BeeBuzz2 = "Bee_Buzz2";
    public const string BeeDive = "Bee_Dive";

    /// <summary>
    /// Scenes that play another scene's track under their own name: the unit gallery is the
    /// encyclopedia's parade, and the battle's variants (the scripted battle, the forced ending,
    /// the test field) are the battle.
    /// </summary>
    public static IReadOnlyDictionary<string, string> SharedTracks { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["UnitGallery"] = EncyclopediaTrack,
        ["LevelBattle"] = LevelTrack,
        ["LevelEnd"] = LevelTrack,
        ["Sandbox"] = LevelTrack,
    };

    /// <summary>The battle tracks that may follow the opening one.</summary>
    public static IReadOnlyList<string> OtherBattleTracks { get; } = [Battle2, Battle3];

    /// <summary>Every music track and looping sound (made at 22.05 kHz, rendered off the main thread).</summary>
    public static IReadOnlyList<string> Music => MusicTracks.Names;

    /// <summary>Every sound effect.</summary>
    public static IReadOnlyList<string> Effects => SfxRecipes.Names;

    /// <summary>Every clip the game can load.</summary>
    public static IReadOnlyList<string> All { get; } = [.. SfxRecipes.Names, .. MusicTracks.Names, .. SharedTracks.Keys];
}
