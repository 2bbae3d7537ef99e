using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The one-per-scene rule of the game's managers: the first live copy takes its loop's
/// <c>Instance</c> slot, a later copy removes itself, and the slot is let go on destroy. The slot
/// belongs to the copy's own loop, so a manager of another loop (an earlier run in this process,
/// a test running beside this one) is never seen.
/// </summary>
public static class SceneSingleton
{
    /// <summary>Takes the slot for <paramref name="self"/>; false (and the copy removed) when another live copy holds it.</summary>
    /// <param name="removeObject">Remove the copy's whole object (true) or only the behaviour (false).</param>
    public static bool Claim<T>(LoopLocal<T?> slot, T self, bool removeObject = true) where T : Behaviour
    {
        var held = slot.ValueIn(self.gameLoop);
        if (held.Exists() && held != self)
        {
            if (removeObject) self.Destroy(self.sceneObject);
            else self.Destroy(self);
            return false;
        }
        slot.SetIn(self.gameLoop, self);
        return true;
    }

    /// <summary>Empties the slot when <paramref name="self"/> holds it.</summary>
    public static void Release<T>(LoopLocal<T?> slot, T self) where T : Behaviour
    {
        if (slot.ValueIn(self.gameLoop) == self) slot.SetIn(self.gameLoop, null);
    }
}
