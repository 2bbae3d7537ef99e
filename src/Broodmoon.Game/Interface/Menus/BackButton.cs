using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// A screen's way back: its button, or Esc, leaves for the scene the player came from (or the
/// given one when the screen was opened straight away). An open pop-up on the screen is closed
/// by Esc first.
/// </summary>
public class BackButton : Behaviour
{
    /// <summary>Where to go when no earlier scene is known, or always when <see cref="toPrevious"/> is off.</summary>
    public string fallbackScene = "Title";
    public bool toPrevious;

    /// <summary>Pop-ups Esc closes before it leaves the screen.</summary>
    public List<SceneObject> closeFirst = new();

    /// <summary>
    /// Cards that need more than hiding to close (they put back what they covered): each closes
    /// its card and answers true if one was open, and Esc then stays on the screen.
    /// </summary>
    public List<Func<bool>> closers = new();

    public bool listenToEscape = true;

    private bool _left;

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Press);

    public override void Update()
    {
        if (!listenToEscape || !Input.GetKeyDown(Key.Escape)) return;
        foreach (var popup in closeFirst)
        {
            if (popup is null || !popup.activeSelf) continue;
            popup.SetActive(false);
            return;
        }
        foreach (var close in closers)
            if (close())
                return;
        Press();
    }

    public string Target
    {
        get
        {
            var previous = SceneTransitionManager.Instance?.previousSceneName;
            return toPrevious && !string.IsNullOrEmpty(previous) && previous != Scenes.activeScene.name && Scenes.HasScene(previous) ? previous : fallbackScene;
        }
    }

    public void Press()
    {
        if (_left) return;
        _left = SceneTransitionManager.Leave(Scenes, Target);
        if (!_left) Log.Warning("返回按钮[" + sceneObject.name + "]：无法前往场景[" + Target + "]，按钮恢复可用。");
    }
}
