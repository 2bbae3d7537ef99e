using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>A still picture of the encyclopedia, by entry key.</summary>
public sealed class SerializableKeyValuePair
{
    public string key = "";
    public Sprite? value;
}
