using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>A button that leaves for the scene named <see cref="Name"/> behind the load image; only its first press counts.</summary>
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
        Clcik = true;
        var manager = SceneTransitionManager.Instance;
        if (manager.Exists()) manager!.ExitSceneAndLoad(Name);
        else Scenes.LoadScene(Name);
    }
}
