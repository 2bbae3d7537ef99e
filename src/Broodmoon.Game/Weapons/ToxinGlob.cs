using Broodmoon.Engine;

namespace Broodmoon.Game;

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
