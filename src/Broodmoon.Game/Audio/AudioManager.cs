using System.Collections;
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Audio;

/// <summary>
/// The game's one music player, alive for the whole run. It keeps the scene's own track on the
/// main music source and, inside the battle scene, turns to battle music while fighting units
/// are on the field: the opening battle track first, then further tracks drawn at random, each
/// cross-faded into the next on a second source shortly before the current one ends. When the
/// fighting stops it goes back to the level track. It also plays the chime of every scene
/// change, the victory sounds when a queen falls, the fades the scene transitions ask for, and
/// is the way interface sounds are played.
///
/// All music timing runs on real time: a paused battle (the mutation menu) or a sped-up one
/// must not stretch or squeeze a fade.
/// </summary>
public sealed class AudioManager : Behaviour
{
    private static readonly LoopLocal<AudioManager?> InstanceSlot = new();
    public static AudioManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The name of the battle scene, the only one with battle music.</summary>
    public const string BattleSceneName = "Level";

    /// <summary>The one fade-in step a long frame may take, so a hitch does not skip the fade.</summary>
    public const float MaxFadeInStep = 0.05f;

    /// <summary>The main music source of the run's manager.</summary>
    public static AudioSource? _audioSource => Instance is { } manager && manager.Exists() ? manager._mainSource : null;

    public float fadeDuration = 1.2f;
    public bool isFading;
    public float _currentTargetVolume;
    public AudioClip? battleMusicFirst;
    public List<AudioClip> otherBattleMusics = new();
    public float preSwitchTime = 1.5f;
    public AudioSource? _battleSource2;
    public AudioClip? _nextBattleClip;
    public bool isSwitchingBattleMusic;
    public bool isInBattle;
    public bool hasSwitchedToFirstBattle;
    public AudioClip? _currentClip;
    public AudioClip? sceneEnterSound;
    public AudioClip? victoryFirstSound;
    public AudioClip? victoryLoopSound;
    public float victorySoundVolume = 1f;
    public bool isPlayingVictorySound;
    public SceneObject? victorySoundObj;
    public bool hasEnemies;

    private AudioSource? _mainSource;
    private bool _isInstance;
    private bool _subscribed;
    private bool _fadingIn;
    private RoutineHandle? _fade;
    private RoutineHandle? _switch;
    private RoutineHandle? _crossFade;
    private RoutineHandle? _victory;
    private Rand _playlist = new();

    /// <summary>The main music source (none on a copy that let itself go).</summary>
    public AudioSource? MainSource => _mainSource;

    /// <summary>True when the active scene is the battle.</summary>
    public bool isInLevelScene => Scenes.activeScene.name == BattleSceneName;

    /// <summary>
    /// The run's manager with the game's own tracks and sounds, as every scene that plays music
    /// brings it (a scene that finds one already running lets its copy go).
    /// </summary>
    public static AudioManager Create(GameLoop loop)
    {
        var manager = new SceneObject(nameof(AudioManager), loop).AddComponent<AudioManager>();
        manager.battleMusicFirst = UnitControl.LoadAudioClip(SoundNames.BattleFirst);
        manager.otherBattleMusics = SoundNames.OtherBattleTracks.Select(UnitControl.LoadAudioClip).OfType<AudioClip>().ToList();
        manager.sceneEnterSound = UnitControl.LoadAudioClip(SoundNames.SceneEnter);
        manager.victoryFirstSound = UnitControl.LoadAudioClip(SoundNames.VictoryFirst);
        manager.victoryLoopSound = UnitControl.LoadAudioClip(SoundNames.VictoryLoop);
        return manager;
    }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        _isInstance = true;
        Scenes.DontDestroyOnLoad(sceneObject);
        // The playlist draws from its own numbers: with music on or off a seed plays the same battle.
        _playlist = new Rand(unchecked(gameLoop.Rand.Seed * 7919 + 104729));

        _mainSource = GetComponent<AudioSource>();
        if (_mainSource is null)
        {
            _mainSource = AddComponent<AudioSource>();
            _mainSource.loop = true;
            _mainSource.playOnAwake = false;
        }
        _mainSource.outputGroup = AudioMixerManager.MusicGroup;

        _battleSource2 = AddComponent<AudioSource>();
        _battleSource2.loop = false;
        _battleSource2.playOnAwake = false;
        _battleSource2.volume = 0f;
        _battleSource2.outputGroup = AudioMixerManager.MusicGroup;

        _currentTargetVolume = Mathf.Clamp01(UnitControl.MusicVolume);
        // Music comes in with the first fade-in, never at full volume out of nowhere.
        _mainSource.volume = 0f;
    }

    public override void OnEnable()
    {
        if (!_isInstance || _subscribed) return;
        Scenes.activeSceneChanged += OnSceneChanged;
        _subscribed = true;
    }

    public override void OnDisable()
    {
        // The sources stay known: a manager switched off and on again goes on playing.
        if (!_subscribed) return;
        Scenes.activeSceneChanged -= OnSceneChanged;
        _subscribed = false;
    }

    public override void OnDestroy()
    {
        if (_isInstance)
        {
            _mainSource = null;
            _battleSource2 = null;
        }
        SceneSingleton.Release(InstanceSlot, this);
    }

    // ------------------------------------------------------------------ interface sounds

    /// <summary>Plays an interface element's own source at the effects gain, from the start.</summary>
    public static void PlaySound(AudioSource? audioName, bool loop)
    {
        if (!UnitControl.OpenSound || !audioName.Exists() || !Instance.Exists()) return;
        audioName.volume = UnitController.EffectsGain;
        audioName.loop = loop;
        audioName.Play();
    }

    public static void StopAudio(AudioSource? audioName)
    {
        if (audioName.Exists()) audioName.Stop();
    }

    // ------------------------------------------------------------------ volume and fades

    /// <summary>Sets the music volume (clamped to 0–1, kept in the settings); at once unless a fade runs.</summary>
    public void UpdateVolume(float newVolume)
    {
        _currentTargetVolume = float.IsFinite(newVolume) ? Mathf.Clamp01(newVolume) : 0f;
        UnitControl.MusicVolume = _currentTargetVolume;
        if (isFading) return;
        if (isSwitchingBattleMusic) return; // the cross-fade follows the new volume by itself
        if (_mainSource.Exists()) _mainSource.volume = _currentTargetVolume;
        if (_battleSource2.Exists()) _battleSource2.volume = _currentTargetVolume;
    }

    /// <summary>Fades the music out and stops it (a scene is being left).</summary>
    public void FadeOutMusic()
    {
        if (!_mainSource.Exists() || !UnitControl.Music) return;
        if (isFading)
        {
            // A scene left while its music is still coming in: the way out takes over from
            // where the fade-in got to, rather than the music being cut when the scene goes.
            if (!_fadingIn) return;
            StopRoutine(_fade);
            isFading = false;
        }
        _fade = StartRoutine(FadeOut(stopAfterFade: true));
    }

    /// <summary>Fades the main source in to the music volume (a scene has been entered).</summary>
    public void FadeInMusic()
    {
        if (isFading || !_mainSource.Exists() || !UnitControl.Music) return;
        _fade = StartRoutine(FadeIn());
    }

    /// <summary>
    /// Brings the music back after the player switched it on: the fight's music if the battle
    /// is being fought, otherwise the scene's own track, faded in.
    /// </summary>
    public void MusicSwitchedOn()
    {
        if (!_mainSource.Exists() || !_battleSource2.Exists() || IsVictoryPlaying) return;
        StopMusicRoutines();
        _battleSource2.Stop();
        _battleSource2.volume = 0f;
        _nextBattleClip = null;

        AudioClip? clip;
        if (isInLevelScene && FightingUnitsPresent() && battleMusicFirst is not null)
        {
            clip = battleMusicFirst;
            isInBattle = true;
            hasSwitchedToFirstBattle = true;
            SetLooping(false);
        }
        else
        {
            clip = UnitControl.LoadAudioClip(Scenes.activeScene.name) ?? _mainSource.clip;
            isInBattle = false;
            SetLooping(true);
        }
        if (clip is null) return;
        _mainSource.Stop();
        _mainSource.clip = clip;
        _mainSource.volume = 0f;
        _currentClip = clip;
        _fade = StartRoutine(FadeIn());
    }

    /// <summary>Silences every music source at once (the player switched music off).</summary>
    public void MusicSwitchedOff()
    {
        StopMusicRoutines();
        _nextBattleClip = null;
        if (_mainSource.Exists()) _mainSource.Stop();
        if (_battleSource2.Exists())
        {
            _battleSource2.Stop();
            _battleSource2.volume = 0f;
        }
    }

    /// <summary>True while one of the music sources sounds.</summary>
    public bool IsMusicPlaying => (_mainSource.Exists() && _mainSource.isPlaying) || (_battleSource2.Exists() && _battleSource2.isPlaying);

    private bool IsVictoryPlaying => victorySoundObj.Exists();

    private void StopMusicRoutines()
    {
        StopRoutine(_fade);
        StopRoutine(_switch);
        StopRoutine(_crossFade);
        _fade = _switch = _crossFade = null;
        isFading = false;
        _fadingIn = false;
        isSwitchingBattleMusic = false;
    }

    private void SetLooping(bool loop)
    {
        if (_mainSource.Exists()) _mainSource.loop = loop;
        if (_battleSource2.Exists()) _battleSource2.loop = loop;
    }

    /// <summary>The music's own clock: real seconds, so a pause or fast-forward leaves fades alone.</summary>
    private float FrameTime => Time.unscaledDeltaTime;

    private IEnumerator FadeOut(bool stopAfterFade)
    {
        // A cross-fade in progress would fight this fade over the volumes: the fade wins.
        StopRoutine(_crossFade);
        _crossFade = null;
        isSwitchingBattleMusic = false;

        isFading = true;
        _fadingIn = false;
        var main = _mainSource;
        var second = _battleSource2;
        var mainStart = main.Exists() ? main.volume : 0f;
        // After a cross-fade the track may be sounding on the second source: it fades with the main one.
        var secondStart = second.Exists() && second.isPlaying ? second.volume : 0f;
        var victory = victorySoundObj.Exists() ? victorySoundObj.GetComponent<AudioSource>() : null;
        var victoryStart = victory?.volume ?? 0f;
        var leaving = stopAfterFade;
        var elapsed = 0f;
        while (elapsed < fadeDuration && main.Exists())
        {
            var t = Mathf.Clamp01(elapsed / fadeDuration);
            main.volume = mainStart * (1f - t);
            if (second.Exists() && secondStart > 0f) second.volume = secondStart * (1f - t);
            // Leaving the battle ends the victory tune with the music rather than cutting it off.
            if (leaving && victory.Exists()) victory.volume = victoryStart * (1f - t);
            yield return null;
            elapsed += FrameTime;
        }
        if (main.Exists())
        {
            main.volume = 0f;
            if (stopAfterFade) main.Stop();
        }
        if (second.Exists() && (secondStart > 0f || stopAfterFade))
        {
            second.Stop();
            second.volume = 0f;
        }
        if (leaving && victory.Exists()) victory.volume = 0f;
        isFading = false;
    }

    private IEnumerator FadeIn()
    {
        isFading = true;
        _fadingIn = true;
        var main = _mainSource;
        var elapsed = 0f;
        if (main.Exists())
        {
            main.volume = 0f;
            if (!main.isPlaying && main.clip is not null) main.Play();
        }
        while (elapsed < fadeDuration && main.Exists())
        {
            // The volume is read every frame: a slider moved during the fade is where it ends.
            var t = Mathf.Clamp01(elapsed / fadeDuration);
            main.volume = _currentTargetVolume * t;
            yield return null;
            elapsed += MathF.Min(FrameTime, MaxFadeInStep);
        }
        hasEnemies = false;
        if (main.Exists()) main.volume = _currentTargetVolume;
        isFading = false;
        _fadingIn = false;
    }

    /// <summary>Fades out what plays, puts the clip on the main source and fades it in.</summary>
    /// <param name="afterFadeIn">
    /// Wait for a fade-in that is running rather than give up: the first fighters often come
    /// while the battle's own track is still fading in, and the fight must not be left to the
    /// calm track until it has played out.
    /// </param>
    private IEnumerator SwitchToTrack(AudioClip clip, bool afterFadeIn = false)
    {
        if (afterFadeIn)
            while (isFading && _fadingIn) yield return null;
        if (isFading || !_mainSource.Exists()) yield break;
        _fade = StartRoutine(FadeOut(stopAfterFade: false));
        while (isFading) yield return null;
        var main = _mainSource;
        if (!main.Exists()) yield break;
        main.Stop();
        main.clip = clip;
        _currentClip = clip;
        main.Play();
        _fade = StartRoutine(FadeIn());
        while (isFading) yield return null;
    }

    // ------------------------------------------------------------------ scenes

    private void OnSceneChanged(Scene oldScene, Scene newScene)
    {
        _ = oldScene;
        EndVictorySound();
        if (!UnitControl.Music || !_mainSource.Exists()) return;

        // Whatever was fading or switching belonged to the scene that has gone.
        StopMusicRoutines();
        isInBattle = false;
        _nextBattleClip = null;
        if (newScene.name == BattleSceneName) hasSwitchedToFirstBattle = false;
        // Every scene's track loops: the battle mode's one-shot tracks must not follow us out.
        SetLooping(true);
        if (_battleSource2.Exists() && _battleSource2.isPlaying)
        {
            _battleSource2.Stop();
            _battleSource2.volume = 0f;
        }

        PlaySceneEnterSound();

        var track = UnitControl.LoadAudioClip(newScene.name);
        if (track is null) return;
        _mainSource.Stop();
        _mainSource.clip = track;
        _mainSource.volume = 0f;
        _currentClip = track;
    }

    private void PlaySceneEnterSound()
    {
        if (sceneEnterSound is null || !UnitControl.OpenSound) return;
        var holder = new SceneObject("SceneEnterSound_" + sceneEnterSound.name, gameLoop, transform);
        var source = holder.AddComponent<AudioSource>();
        source.clip = sceneEnterSound;
        source.volume = UnitController.EffectsGain;
        source.outputGroup = AudioMixerManager.SFXGroup;
        source.destroyWhenDone = true;
        source.Play();
        Log.Info(string.Format("[AudioManager] 播放场景进入音效：{0}，音量：{1:F2}", sceneEnterSound.name, source.volume));
    }

    // ------------------------------------------------------------------ battle music

    public override void Update()
    {
        if (!isInLevelScene || !UnitControl.Music || !_mainSource.Exists() || !_battleSource2.Exists()) return;
        // A fallen queen ends the battle's music for this visit; only the victory tune plays on.
        if (IsVictoryPlaying) return;
        CheckBattleUnits();
        if (isInBattle && !isSwitchingBattleMusic && _currentClip is not null) CheckPreSwitchTime();
    }

    /// <summary>Looks for a living unit that fights (not a harvester) and switches the mode to match.</summary>
    public void CheckBattleUnits()
    {
        hasEnemies = FightingUnitsPresent();
        if (hasEnemies && !isInBattle) EnterBattleMode();
        else if (!hasEnemies && isInBattle) LeaveBattleMode();
    }

    private bool FightingUnitsPresent()
    {
        var registry = UnitController.Instance;
        if (!registry.Exists() || registry.gameLoop != gameLoop || registry.allUnits is not { } units) return false;
        foreach (var unit in units)
        {
            if (unit?.state is { isAlive: true } && !UnitConfigManager.IsHarvester(unit.unitType)) return true;
        }
        return false;
    }

    private void EnterBattleMode()
    {
        isInBattle = true;
        // Battle tracks play once each, so every ending brings the next one.
        SetLooping(false);
        if (hasSwitchedToFirstBattle || battleMusicFirst is null) return;
        hasSwitchedToFirstBattle = true;
        _switch = StartRoutine(SwitchToTrack(battleMusicFirst, afterFadeIn: true));
    }

    private void LeaveBattleMode()
    {
        StopRoutine(_crossFade);
        _crossFade = null;
        _nextBattleClip = null;
        isSwitchingBattleMusic = false;
        isInBattle = false;
        SetLooping(true);
        if (!isInLevelScene) return;
        var level = UnitControl.LoadAudioClip(BattleSceneName);
        if (level is null || level == _currentClip) return;
        // With a fade running nothing switches: what plays keeps playing, now looping.
        if (isFading) return;
        _switch = StartRoutine(SwitchToTrack(level));
    }

    /// <summary>Starts the cross-fade to the next battle track when the current one is about to end.</summary>
    public void CheckPreSwitchTime()
    {
        AudioSource? current = null;
        if (_mainSource.Exists() && _mainSource.isPlaying) current = _mainSource;
        else if (_battleSource2.Exists() && _battleSource2.isPlaying) current = _battleSource2;
        if (current?.clip is not { } clip) return;

        var remaining = clip.length - current.time;
        if (remaining > preSwitchTime) return;
        _nextBattleClip ??= ChooseNextTrack();
        if (_nextBattleClip is not null && !isSwitchingBattleMusic)
            _crossFade = StartRoutine(SeamlessSwitchBattleMusic(current, _nextBattleClip));
    }

    private AudioClip? ChooseNextTrack()
    {
        var current = _currentClip;
        var isBattleTrack = current is not null && (current == battleMusicFirst || otherBattleMusics.Contains(current));
        if (!isBattleTrack) return battleMusicFirst;
        if (otherBattleMusics.Count == 0) return battleMusicFirst;
        var pick = otherBattleMusics[_playlist.Range(0, otherBattleMusics.Count)];
        if (pick == current && otherBattleMusics.Count > 1) pick = otherBattleMusics[_playlist.Range(0, otherBattleMusics.Count)];
        return pick;
    }

    /// <summary>Fades the playing track out while the next one fades in on the other source.</summary>
    public IEnumerator SeamlessSwitchBattleMusic(AudioSource currentSource, AudioClip nextClip)
    {
        isSwitchingBattleMusic = true;
        var next = currentSource == _mainSource ? _battleSource2 : _mainSource;
        if (!next.Exists())
        {
            isSwitchingBattleMusic = false;
            yield break;
        }
        next.clip = nextClip;
        next.loop = currentSource.loop;
        next.volume = 0f;
        next.Play();

        var elapsed = 0f;
        while (elapsed < fadeDuration && currentSource.Exists() && next.Exists())
        {
            var t = Mathf.Clamp01(elapsed / fadeDuration);
            currentSource.volume = _currentTargetVolume * (1f - t);
            next.volume = _currentTargetVolume * t;
            yield return null;
            elapsed += FrameTime;
        }
        if (currentSource.Exists())
        {
            currentSource.Stop();
            currentSource.volume = 0f;
        }
        if (next.Exists()) next.volume = _currentTargetVolume;
        _currentClip = nextClip;
        _nextBattleClip = null;
        isSwitchingBattleMusic = false;
    }

    // ------------------------------------------------------------------ victory

    /// <summary>A queen has fallen: the battle's music ends and the victory tune plays.</summary>
    public void TriggerQueenDeathVictorySound()
    {
        if (!UnitControl.OpenSound || victoryFirstSound is null || victoryLoopSound is null || isPlayingVictorySound || !isInLevelScene)
        {
            Log.Warning("[AudioManager] 胜利音效触发失败：资源缺失/开关关闭/重复触发");
            return;
        }
        StopMusicRoutines();
        if (_mainSource.Exists())
        {
            _mainSource.Stop();
            _mainSource.volume = 0f;
        }
        if (_battleSource2.Exists())
        {
            _battleSource2.Stop();
            _battleSource2.volume = 0f;
        }
        _nextBattleClip = null;
        isSwitchingBattleMusic = false;
        isInBattle = false;
        StopRoutine(_victory);
        _victory = StartRoutine(VictorySequence());
    }

    private IEnumerator VictorySequence()
    {
        isPlayingVictorySound = true;
        var first = victoryFirstSound!;
        PlayVictorySound(first, loop: false);
        yield return new WaitRealSeconds(first.length + 0.1f);
        if (victoryLoopSound is { } loopClip) PlayVictorySound(loopClip, loop: true);
        isPlayingVictorySound = false;
    }

    private void PlayVictorySound(AudioClip clip, bool loop)
    {
        if (victorySoundObj.Exists()) gameLoop.DestroyImmediate(victorySoundObj);
        victorySoundObj = new SceneObject("VictorySound_" + clip.name, gameLoop, transform);
        var source = victorySoundObj.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = Mathf.Clamp01(victorySoundVolume * UnitController.EffectsGain);
        source.loop = loop;
        source.playOnAwake = false;
        source.outputGroup = AudioMixerManager.SFXGroup;
        source.Play();
        Log.Info(string.Format("[AudioManager] 播放胜利音效：{0}，循环：{1}，音量：{2:F2}", clip.name, loop ? "True" : "False", source.volume));
    }

    /// <summary>The victory tune belongs to the battle it was won in: it ends when the scene changes.</summary>
    private void EndVictorySound()
    {
        StopRoutine(_victory);
        _victory = null;
        isPlayingVictorySound = false;
        if (victorySoundObj.Exists()) Destroy(victorySoundObj);
        victorySoundObj = null;
    }
}
