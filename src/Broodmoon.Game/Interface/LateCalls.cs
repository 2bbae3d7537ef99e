using System.Reflection;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Reaches managers of the game that may not be on the field (or in the build) by their names:
/// the audio manager's music fades and victory sting, and the health bars of the queens. A
/// missing manager or operation is simply skipped. Lookups are made once and kept.
/// </summary>
internal static class LateCalls
{
    private static readonly Assembly GameAssembly = typeof(LateCalls).Assembly;
    private static readonly Dictionary<(string, string), (PropertyInfo? instance, MethodInfo? method)> Cache = new();

    /// <summary>Calls an operation on the named manager's Instance when both exist; true when it ran.</summary>
    public static bool OnInstance(string typeName, string methodName, params object?[] args)
    {
        var (instance, method) = Lookup(typeName, methodName, args.Length);
        if (instance?.GetValue(null) is not Component manager || !manager.Exists() || method is null) return false;
        method.Invoke(manager, args);
        return true;
    }

    private static (PropertyInfo?, MethodInfo?) Lookup(string typeName, string methodName, int argCount)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((typeName, methodName), out var hit)) return hit;
            var t = GameAssembly.GetType("Broodmoon.Game." + typeName);
            var instance = t?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static);
            var method = t?.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == argCount);
            return Cache[(typeName, methodName)] = (instance, method);
        }
    }
}
