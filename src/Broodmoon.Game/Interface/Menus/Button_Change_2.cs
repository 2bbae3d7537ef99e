using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>A page button: it hides <see cref="im"/>, empties the texts it is given and turns the menu to its own page.</summary>
public class Button_Change_2 : Behaviour
{
    public SceneObject? im;
    public List<Text> textsToClear = new();
    public int Num;

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Press);

    public void Press()
    {
        im?.SetActive(false);
        foreach (var t in textsToClear)
            if (t is not null) t.text = "";
        MenuNum.Num = Num;
    }
}
