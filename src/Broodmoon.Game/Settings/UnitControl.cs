using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Settings;

/// <summary>
/// The settings holder. It lives for the whole run, keeps the player's five settings in
/// class-wide values, reads them from playerData.json when it is created and writes them back
/// when the game quits. It also carries a few shared helpers: asset loading by resource path
/// and easing an object toward a target x or y.
///
/// The file is never trusted: whatever is in it (or in its place), the game starts. A file we
/// cannot make sense of is kept aside as playerData.json.bad (then .bad.1, …) with a warning
/// and the defaults serve; a file with some bad values gives up only those values (a copy of
/// it is kept aside first, because the quit save will rewrite them). Keys we do not know and
/// the player's comments are left alone, in the file and by the save; missing keys keep their
/// default. Volumes are clamped to 0–100 when read. A pipe or a device in the file's place is
/// neither read nor replaced.
/// </summary>
public sealed class UnitControl : Behaviour
{
    public const bool DefaultOpenSound = true;
    public const bool DefaultMusic = true;
    public const float DefaultSoundVolume = 100f;
    public const float DefaultMusicVolume = 100f;
    public const bool DefaultCanDrawBlood = true;

    /// <summary>Sound effects on.</summary>
    private static readonly LoopLocal<bool> OpenSoundSlot = new(DefaultOpenSound);
    public static bool OpenSound { get => OpenSoundSlot.Value; set => OpenSoundSlot.Value = value; }

    /// <summary>Music on.</summary>
    private static readonly LoopLocal<bool> MusicSlot = new(DefaultMusic);
    public static bool Music { get => MusicSlot.Value; set => MusicSlot.Value = value; }

    /// <summary>Effects volume in percent.</summary>
    private static readonly LoopLocal<float> SoundVolumeSlot = new(DefaultSoundVolume);
    public static float SoundVolume { get => SoundVolumeSlot.Value; set => SoundVolumeSlot.Value = value; }

    /// <summary>Music volume; a fraction 0–1 once the music slider or the audio manager has clamped it.</summary>
    private static readonly LoopLocal<float> MusicVolumeSlot = new(DefaultMusicVolume);
    public static float MusicVolume { get => MusicVolumeSlot.Value; set => MusicVolumeSlot.Value = value; }

    /// <summary>Blood stains are drawn.</summary>
    private static readonly LoopLocal<bool> CanDrawBloodSlot = new(DefaultCanDrawBlood);
    public static bool CanDrawBlood { get => CanDrawBloodSlot.Value; set => CanDrawBloodSlot.Value = value; }

    /// <summary>
    /// Settings a replay plays with, in place of the file's: the ones its battle was recorded
    /// with, and whether the window had been put back by then. A replay never reads or writes
    /// the player's own file.
    /// </summary>
    private static readonly LoopLocal<(PlayerData data, bool restored)?> ReplaySettingsSlot = new();
    public static (PlayerData data, bool restored)? ReplaySettings { get => ReplaySettingsSlot.Value; set => ReplaySettingsSlot.Value = value; }

    private bool _isHolder;
    private bool _canSave;
    private string? _filePath;

    /// <summary>True on the one holder of the run (a later copy destroys itself).</summary>
    public bool IsHolder => _isHolder;

    /// <summary>The settings file's full path, once the data folder is known to exist.</summary>
    public string? FilePath => _filePath;

    public override void Awake()
    {
        if (AnotherHolderExists())
        {
            // The holder of the first scene already read the file; a scene that brings its own
            // copy must not read it again or save over it.
            Destroy(sceneObject);
            return;
        }
        _isHolder = true;
        Scenes.DontDestroyOnLoad(sceneObject);
        LoadSettings();
    }

    public override void Start()
    {
        // The window goes back to how the player left it, once a run, whichever scene opens first.
        if (_isHolder) DisplaySettings.Restore(gameLoop.Screen);
    }

    public override void Update()
    {
        if (_isHolder) DisplaySettings.Observe(gameLoop.Screen);
    }

    public override void OnQuit()
    {
        if (!_isHolder || !_canSave || _filePath is null) return;
        if (SaveToJson(CurrentRecord())) Log.Info("Data saved to: " + _filePath);
    }

    /// <summary>Writes a record to the settings file; false (with an error line) when that failed.</summary>
    public bool SaveToJson(PlayerData data)
    {
        if (!_canSave || _filePath is null) return false;
        if (PlayerDataFile.Write(_filePath, data, out var error)) return true;
        Log.Error($"保存设置到{_filePath}失败（{error}），原文件保持不变。");
        return false;
    }

    /// <summary>A record of the current settings, the chosen mode and the window.</summary>
    public static PlayerData CurrentRecord()
    {
        var data = new PlayerData
        {
            Sound = OpenSound,
            music = Music,
            soundVolume = SoundVolume,
            musicVolume = MusicVolume,
            CanDrawBlood = CanDrawBlood,
            lastMode = Global.level == Global.EggMode ? Global.EggMode : Global.FightMode,
        };
        DisplaySettings.Fill(data);
        return data;
    }

    /// <summary>Puts the settings back to their defaults.</summary>
    internal static void RestoreDefaults() => Apply(new PlayerData());

    private static void Apply(PlayerData data)
    {
        OpenSound = data.Sound;
        Music = data.music;
        SoundVolume = data.soundVolume;
        MusicVolume = data.musicVolume;
        CanDrawBlood = data.CanDrawBlood;
        Global.level = data.lastMode;
        DisplaySettings.Apply(data);
    }

    private bool AnotherHolderExists()
    {
        foreach (var other in Scenes.FindObjectsOfType<UnitControl>(includeInactive: true))
            if (other != this && other._isHolder && other.Exists()) return true;
        return false;
    }

    private void LoadSettings()
    {
        // Whatever was set before the holder came (an earlier game in the same process), the run
        // starts from the defaults and takes what the file has on top.
        RestoreDefaults();
        if (ReplaySettings is { } replay)
        {
            Apply(replay.data);
            DisplaySettings.Restored = replay.restored;
            return;
        }

        string folder;
        try
        {
            folder = AppData.Directory;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or System.Security.SecurityException or PathTooLongException)
        {
            Log.Warning($"无法确定数据文件夹（{e.Message}），设置使用默认值，本次运行不会保存。");
            return;
        }
        if (!AppData.TryEnsureDirectory(out var folderError))
        {
            Log.Warning($"无法创建数据文件夹{folder}（{folderError}），设置使用默认值，本次运行不会保存。");
            return;
        }

        _filePath = Path.GetFullPath(Path.Combine(folder, PlayerDataFile.FileName));
        _canSave = true;
        var read = PlayerDataFile.Read(_filePath);
        switch (read.outcome)
        {
            case PlayerDataFile.Outcome.Read:
                Apply(read.data);
                break;

            case PlayerDataFile.Outcome.Missing:
                WriteDefaults();
                break;

            case PlayerDataFile.Outcome.PartlyBad:
                {
                    Apply(read.data);
                    var aside = PlayerDataFile.KeepAside(_filePath, copy: true, out var error);
                    if (aside is not null)
                    {
                        Log.Warning($"设置文件{_filePath}中有错误的值：{read.detail}。正确的值照常使用，其余用默认值；文件的副本保存为{aside}。");
                    }
                    else
                    {
                        // Without a copy the quit save would lose what the player had: leave the file alone.
                        _canSave = false;
                        Log.Warning($"设置文件{_filePath}中有错误的值：{read.detail}。正确的值照常使用；无法保存副本（{error}），文件保持原样，本次运行不保存设置。");
                    }
                    break;
                }

            case PlayerDataFile.Outcome.Corrupt:
            case PlayerDataFile.Outcome.Unreadable:
                {
                    var aside = PlayerDataFile.KeepAside(_filePath, copy: false, out var error);
                    if (aside is not null)
                    {
                        Log.Warning($"设置文件{_filePath}无法使用：{read.detail}。原文件另存为{aside}，使用默认值。");
                        WriteDefaults();
                    }
                    else
                    {
                        _canSave = false;
                        Log.Warning($"设置文件{_filePath}无法使用：{read.detail}。无法把它移开（{error}），文件保持原样；使用默认值，本次运行不保存设置。");
                    }
                    break;
                }

            case PlayerDataFile.Outcome.Directory:
            case PlayerDataFile.Outcome.NotAFile:
                // Neither is read nor replaced: a pipe or a device may be the player's own doing.
                _canSave = false;
                Log.Warning($"设置文件{_filePath}无法使用：{read.detail}。它保持原样；使用默认值，本次运行不保存设置。");
                break;
        }
    }

    private void WriteDefaults()
    {
        if (SaveToJson(new PlayerData())) Log.Info("JSON file generated at: " + _filePath);
    }

    // ------------------------------------------------------------------ asset loaders

    private static Resources CurrentResources => GameLoop.Current?.Resources ?? Resources.Shared;

    /// <summary>The sound at a resource path (sounds are named by their clip's path), or none.</summary>
    public static AudioClip? LoadAudioClip(string resourcePath) => CurrentResources.Load<AudioClip>(resourcePath);

    public static Sprite? LoadSprite(string resourcePath) => CurrentResources.Load<Sprite>(resourcePath);

    public static AnimatorController? LoadAnimatorController(string resourcePath) => CurrentResources.Load<AnimatorController>(resourcePath);

    /// <summary>A single animation clip at a resource path, or none.</summary>
    public static AnimationClip? LoadAnimationClipController(string resourcePath) => CurrentResources.Load<AnimationClip>(resourcePath);

    // ------------------------------------------------------------------ easing

    private static float FrameTime(SceneObject go) => (GameLoop.Current ?? go.loop).Time.deltaTime;

    /// <summary>Moves the object's x toward targetX by 5 × frame time (at most all) of what is left; y and z stay.</summary>
    public static void TargetX(float targetX, SceneObject? Go)
    {
        if (!Go.Exists()) return;
        var p = Go.transform.position;
        Go.transform.position = new Vector3(Mathf.Lerp(p.X, targetX, 5f * FrameTime(Go)), p.Y, p.Z);
    }

    /// <summary>Moves the object's y toward targetY by speed × frame time (at most all) of what is left; x and z stay.</summary>
    public static void TargetY(float targetY, SceneObject? Go, bool fly, float speed)
    {
        _ = fly; // callers pass it, but flyers and walkers ease the same way
        if (!Go.Exists()) return;
        var p = Go.transform.position;
        Go.transform.position = new Vector3(p.X, Mathf.Lerp(p.Y, targetY, speed * FrameTime(Go)), p.Z);
    }
}
