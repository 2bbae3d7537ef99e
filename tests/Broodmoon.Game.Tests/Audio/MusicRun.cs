using Broodmoon.Engine;
using Broodmoon.Game.Audio;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Audio;

/// <summary>
/// The run's audio manager on a small battle field called "Level" and a menu called
/// "LevelMenu", both with the run's scene transitions, and with tracks a few seconds long so a
/// test hears a battle track end and the next one come in without waiting out a real one.
/// Nothing here is mixed: the voices advance on the frames' real time, as headless runs do.
/// </summary>
public sealed class MusicRun : IDisposable
{
    public const float FirstSeconds = 6f;
    public const float OtherSeconds = 5f;

    public TestGame Game { get; }
    public AudioClip LevelTrack { get; } = Track("Level", 20f);
    public AudioClip MenuTrack { get; } = Track("LevelMenu", 20f);
    public AudioClip First { get; } = Track("First", FirstSeconds);
    public AudioClip Second { get; } = Track("Second", OtherSeconds);
    public AudioClip Third { get; } = Track("Third", OtherSeconds);

    private readonly int _others;

    /// <param name="others">How many further battle tracks the manager may choose from (0, 1 or 2).</param>
    public MusicRun(int others = 2, string firstScene = "Level", Action? beforeStart = null)
    {
        _others = others;
        Game = new TestGame();
        // The loop's own clips go before the content's under the same names.
        Game.Loop.Resources.Register(LevelTrack.name, LevelTrack);
        Game.Loop.Resources.Register(MenuTrack.name, MenuTrack);
        Game.Loop.Scenes.Register("Level", BuildLevel);
        Game.Loop.Scenes.Register("LevelMenu", BuildMenu);
        beforeStart?.Invoke();
        Game.LoadScene(firstScene);
    }

    private static AudioClip Track(string name, float seconds) => new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    private void BuildLevel(Scene scene)
    {
        var loop = Game.Loop;
        Ui.TransitionManager(loop);
        Configure(AudioManager.Create(loop));
        _ = new BattleField(loop, cameraX: 35f, cameraY: 3f, cameraSize: 12f);
        Ui.LoadImage(loop);
    }

    private void BuildMenu(Scene scene)
    {
        var loop = Game.Loop;
        Ui.TransitionManager(loop);
        Configure(AudioManager.Create(loop));
        Ui.LoadImage(loop);
    }

    private void Configure(AudioManager manager)
    {
        if (AudioManager.Instance != manager) return;
        manager.battleMusicFirst = First;
        manager.otherBattleMusics = new[] { Second, Third }.Take(_others).ToList();
    }

    public AudioManager Manager => AudioManager.Instance ?? throw new InvalidOperationException("No audio manager.");
    public AudioSource Main => Manager.MainSource!;
    public AudioSource Second2 => Manager._battleSource2!;

    /// <summary>The source that is sounding a track, if one is.</summary>
    public AudioSource? Sounding => Main.isPlaying ? Main : Second2.isPlaying ? Second2 : null;

    public void RunSeconds(float seconds) => Game.RunSeconds(seconds);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Game.RunUntil(condition, maxSeconds);

    /// <summary>A blade maggot of the player's that stands still and cannot be hurt: it keeps the fight going.</summary>
    public UnitController.UnitData Fighter() => Spawn(CustomUnit.BladeMaggot, 0f, s =>
    {
        s.moveSpeed = 0f;
        s.maxHealth = 1e6f;
    });

    public UnitController.UnitData Harvester() => Spawn(CustomUnit.Harvester, 2f, s => s.moveSpeed = 0f);

    /// <summary>Places a unit through this visit's registry (the field is built anew on every visit).</summary>
    private UnitController.UnitData Spawn(CustomUnit kind, float x, Action<UnitStats> stats)
    {
        var registry = UnitController.Instance ?? throw new InvalidOperationException("No registry on the field.");
        var config = UnitConfigManager.GetConfig(kind)!;
        var record = config.GetBaseStats();
        stats(record);
        Game.Loop.MakeCurrent();
        return registry.CreateUnit(kind, Game.Template(kind), new System.Numerics.Vector3(x, 0f, 0f), record, config.GetAttacks(), true);
    }

    /// <summary>Takes a unit out of the fight at once.</summary>
    public void Kill(UnitController.UnitData unit) => unit.state.currentHealth = 0f;

    /// <summary>Leaves for the other scene the way the game does, through the transition.</summary>
    public void GoTo(string scene) => SceneTransitionManager.Instance!.ExitSceneAndLoad(scene);

    public void Dispose() => Game.Dispose();
}
