using Broodmoon.Engine;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The mode menu of the level menu: each of its buttons shows the title and description of the
/// entry named like the button, chooses the game mode ("Fight" a normal battle, "Egg" the mode
/// that hatches random kinds) and reveals the start button. The chosen mode's button stays lit
/// and wears its ring (a child named "Chosen"), so the player sees which mode the start button starts.
/// </summary>
public class LittileButtonMenu : Behaviour
{
    /// <summary>One mode entry: matched to a button by the button object's name, ignoring case.</summary>
    public sealed class NameAndSprite
    {
        public string Name = "";
        public string Title = "";
        public string Show = "";
    }

    public List<Button> buttonobj = new();
    public List<NameAndSprite> nameAndSprites = new();
    public Text? targetTitleText;
    public Text? targetShowText;
    public SceneObject? StartButton;

    /// <summary>At start, choose again the mode the player chose last (kept in the settings file).</summary>
    public bool PressRemembered;

    /// <summary>The tint the chosen button keeps.</summary>
    public Color chosenTint = new(1.3f, 1.2f, 1.05f);

    /// <summary>The button of the mode chosen now, if any.</summary>
    public Button? chosen;

    public const string ChosenMarkName = "Chosen";

    public override void Start()
    {
        foreach (var b in buttonobj)
        {
            if (!b.Exists() || b.sceneObject == sceneObject) continue;
            b.onClick.RemoveAllListeners();
            var button = b;
            b.onClick.AddListener(() => Press(button));
        }
        if (!PressRemembered) return;
        var remembered = Global.level == Global.EggMode ? "Egg" : "Fight";
        var again = buttonobj.FirstOrDefault(b => b.Exists() && string.Equals(b.sceneObject.name, remembered, StringComparison.OrdinalIgnoreCase));
        if (again is not null) Press(again);
    }

    /// <summary>Shows the entry of the pressed button and switches to its mode.</summary>
    public void Press(Button button)
    {
        var entry = nameAndSprites.FirstOrDefault(e => string.Equals(e.Name, button.sceneObject.name, StringComparison.OrdinalIgnoreCase));
        if (entry is null) return;
        if (targetTitleText is not null) targetTitleText.text = entry.Title;
        if (targetShowText is not null) targetShowText.text = entry.Show;
        if (entry.Name == "Fight") Global.level = Global.FightMode;
        else if (entry.Name == "Egg") Global.level = Global.EggMode;
        StartButton?.SetActive(true);
        chosen = button;
        foreach (var b in buttonobj)
        {
            if (!b.Exists()) continue;
            b.normalColor = b == button ? chosenTint : Color.White;
            if (b.transform.Find(ChosenMarkName) is { } mark) mark.sceneObject.SetActive(b == button);
        }
    }
}
