using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// A button that leaves for the scene named <see cref="Name"/> behind the load image; only its
/// first press that is taken counts. A refused press (no such scene, no load image) leaves the
/// button pressable, so the player is not stuck in front of a dead button.
/// </summary>
public class AtlasButton : Behaviour
{
    public string Name = "";
    public bool Clcik;

    private Button? _button;

    public override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Press);
    }

    public override void OnDestroy() => _button?.onClick.RemoveListener(Press);

    private void Press()
    {
        if (Clcik) return;
        Clcik = SceneTransitionManager.Leave(Scenes, Name);
        if (!Clcik) Log.Warning("按钮[" + sceneObject.name + "]：无法前往场景[" + Name + "]，按钮恢复可用。");
    }
}
