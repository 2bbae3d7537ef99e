using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>A button that does nothing when pressed; it clears the class-wide <see cref="name"/> when it starts.</summary>
public class Button_Change : Behaviour
{
    private static readonly LoopLocal<string> NameSlot = new("");
    public static new string name { get => NameSlot.Value; set => NameSlot.Value = value; }

    public override void Start() => name = "";
}
