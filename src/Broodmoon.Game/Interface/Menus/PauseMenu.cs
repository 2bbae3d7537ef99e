using Broodmoon.Engine;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The battle's pause: Esc (or the pause badge) stops the game and shows the menu to go on, to
/// change the settings, to go back to the level menu or to quit; Esc again steps back (out of
/// the settings, then out of the pause). It does not open over an egg's mutation menu, which
/// holds the game and answers Esc itself, nor once the way out has been taken.
/// </summary>
public class PauseMenu : Behaviour
{
    private static readonly LoopLocal<bool> PausedSlot = new();
    /// <summary>The battle stands still under the pause menu.</summary>
    public static bool IsPaused { get => PausedSlot.Value; private set => PausedSlot.Value = value; }

    /// <summary>The pause panel (with its dimmed screen).</summary>
    public SceneObject? panel;

    /// <summary>The settings shown over the pause panel.</summary>
    public SceneObject? settings;

    public Button? resumeButton;
    public Button? settingsButton;
    public Button? settingsBackButton;
    public Button? levelMenuButton;
    public Button? quitButton;

    /// <summary>The badge on the battle screen that pauses.</summary>
    public Button? pauseButton;

    /// <summary>Fast-forward, let go of when the game pauses.</summary>
    public Button_Quick? fastForward;

    public string levelMenuScene = GameEndMenu.ExitScene;

    private float _scaleBefore = 1f;
    private bool _canMoveBefore = true;
    private bool _leaving;

    public override void Start()
    {
        IsPaused = false;
        panel?.SetActive(false);
        settings?.SetActive(false);
        resumeButton?.onClick.AddListener(Resume);
        settingsButton?.onClick.AddListener(OpenSettings);
        settingsBackButton?.onClick.AddListener(CloseSettings);
        levelMenuButton?.onClick.AddListener(BackToLevelMenu);
        quitButton?.onClick.AddListener(Quit);
        pauseButton?.onClick.AddListener(Pause);
    }

    public override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (settings is not null && settings.activeSelf) CloseSettings();
        else if (IsPaused) Resume();
        else Pause();
    }

    /// <summary>True when something else holds the game: an egg's menu, or the way out already taken.</summary>
    private bool HeldElsewhere => Button_Quick.OPEN || _leaving || (Time.timeScale == 0f && !IsPaused);

    public void Pause()
    {
        if (IsPaused || HeldElsewhere) return;
        fastForward?.ForceRelease();
        _scaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        IsPaused = true;
        _canMoveBefore = CameraMove.CanMove;
        CameraMove.CanMove = false;
        panel?.SetActive(true);
        settings?.SetActive(false);
    }

    public void Resume()
    {
        if (!IsPaused || _leaving) return;
        settings?.SetActive(false);
        panel?.SetActive(false);
        IsPaused = false;
        Time.timeScale = _scaleBefore;
        // Whatever held the camera before (its entry glide, the end of the battle) holds it still.
        CameraMove.CanMove = _canMoveBefore;
    }

    public void OpenSettings()
    {
        if (!IsPaused) return;
        settings?.SetActive(true);
    }

    public void CloseSettings() => settings?.SetActive(false);

    public void BackToLevelMenu()
    {
        if (!IsPaused || _leaving) return;
        // The screen darkens over the still battle; the next scene starts at the normal pace.
        _leaving = SceneTransitionManager.Leave(Scenes, levelMenuScene);
        if (!_leaving) Log.Warning("暂停菜单：无法前往场景[" + levelMenuScene + "]。");
    }

    public void Quit()
    {
        Log.Info("玩家从暂停菜单退出游戏。");
        gameLoop.Quit();
    }

    public override void OnDestroy()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = 1f;
        CameraMove.CanMove = _canMoveBefore;
    }
}
