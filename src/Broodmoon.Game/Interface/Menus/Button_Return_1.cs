using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Loads the scene named <see cref="Name"/> at once, without the fading transition.</summary>
public class Button_Return_1 : Behaviour
{
    public string Name = "";

    private Button? _button;

    public override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Press);
    }

    public override void OnDestroy() => _button?.onClick.RemoveListener(Press);

    public void Press()
    {
        if (!Scenes.LoadScene(Name)) Log.Warning("按钮[" + sceneObject.name + "]：无法前往场景[" + Name + "]。");
    }
}
