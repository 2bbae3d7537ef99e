using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The one-per-scene rule of the game's managers: the first live copy takes the
/// <c>Instance</c> slot, a later copy removes itself, and the slot is let go on destroy.
/// A manager of another game loop (an earlier run in this process, a test beside this one)
/// does not count.
/// </summary>
public static class SceneSingleton
{
    /// <summary>Takes the slot for <paramref name="self"/>; false (and the copy removed) when another live copy holds it.</summary>
    /// <param name="removeObject">Remove the copy's whole object (true) or only the behaviour (false).</param>
    public static bool Claim<T>(ref T? instance, T self, bool removeObject = true) where T : Behaviour
    {
        if (instance.Exists() && instance != self && instance!.gameLoop == self.gameLoop)
        {
            if (removeObject) self.Destroy(self.sceneObject);
            else self.Destroy(self);
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>Empties the slot when <paramref name="self"/> holds it.</summary>
    public static void Release<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance == self) instance = null;
    }
}
