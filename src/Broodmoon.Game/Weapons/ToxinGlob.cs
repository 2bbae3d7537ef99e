using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Weapons;

/// <summary>The neurotoxin glob's hook: its splash animation removes it when the cloud has thinned away.</summary>
public class ToxinGlob : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(RemoveSelf): RemoveSelf(); return true;
            default: return false;
        }
    }

    public void RemoveSelf() => Destroy(sceneObject);
}
