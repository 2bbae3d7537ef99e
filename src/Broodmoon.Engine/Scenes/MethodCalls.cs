using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Broodmoon.Engine;

/// <summary>
/// Calls an operation of a behaviour by name, as animation events and delayed calls do.
/// Lookups are cached per type and name, so a hit event costs a dictionary read.
/// </summary>
public static class MethodCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static MethodInfo? Find(Type type, string methodName) =>
        Cache.GetOrAdd((type, methodName), key =>
        {
            var candidates = key.Item1.GetMethods(Flags).Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1).ToArray();
            return candidates.OrderBy(m => m.GetParameters().Length).FirstOrDefault();
        });

    /// <summary>Calls the operation with an optional argument; returns false when it does not exist.</summary>
    public static bool Call(object target, string methodName, object? argument)
    {
        var m = Find(target.GetType(), methodName);
        if (m is null) return false;
        var ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            var pt = ps[0].ParameterType;
            if (argument is null) args = new[] { pt.IsValueType ? Activator.CreateInstance(pt) : null };
            else if (pt.IsInstanceOfType(argument)) args = new[] { argument };
            else args = new[] { Convert.ChangeType(argument, pt, CultureInfo.InvariantCulture) };
        }
        try
        {
            m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }
}
