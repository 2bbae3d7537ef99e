using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Hides <see cref="obj"/> (a panel it closes) when pressed.</summary>
public class NewReturnButton : Behaviour
{
    public SceneObject? obj;

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Press);

    public void Press() => obj?.SetActive(false);
}
