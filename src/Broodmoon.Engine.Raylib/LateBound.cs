using System.Reflection;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Entry points the program reaches by name: the battle runs and the test field are built by
/// other parts of the game, so the program finds them when it runs instead of naming them in
/// its build. A part that is not there yet is a clear message, not a broken build.
/// </summary>
public static class LateBound
{
    /// <summary>What calling a late-bound entry came to.</summary>
    public enum Outcome { Ran, Missing, Failed }

    /// <summary>
    /// The type by its full name (null when absent): searched in every loaded assembly, then in
    /// the assemblies its namespace names ("A.B.C.Type" tries A.B.C, A.B, A), since nothing may
    /// have loaded the assembly yet when the program reaches for it first thing.
    /// </summary>
    public static Type? FindType(string fullName)
    {
        var direct = Type.GetType(fullName, throwOnError: false);
        if (direct is not null) return direct;
        if (SearchLoaded(fullName) is { } loaded) return loaded;
        var name = fullName;
        for (var dot = name.LastIndexOf('.'); dot > 0; dot = name.LastIndexOf('.'))
        {
            name = name[..dot];
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
            if (SearchLoaded(fullName) is { } found) return found;
        }
        return null;
    }

    private static Type? SearchLoaded(string fullName)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? t;
            try { t = asm.GetType(fullName, throwOnError: false); }
            catch (Exception e) when (e is FileLoadException or BadImageFormatException) { continue; }
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>
    /// Calls the public static <c>Run(int seed, TextWriter output)</c> of the named type. Its
    /// result is the exit code when it returns an int (a void method counts as 0). A failure
    /// inside it is caught and described in <paramref name="problem"/>.
    /// </summary>
    public static Outcome RunSeeded(string typeName, int seed, TextWriter output, out int exitCode, out string? problem)
    {
        exitCode = 0;
        problem = null;
        var type = FindType(typeName);
        var method = type?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, null, new[] { typeof(int), typeof(TextWriter) }, null);
        if (method is null)
        {
            problem = type is null ? $"{typeName} is not built yet." : $"{typeName} has no Run(int seed, TextWriter output) yet.";
            return Outcome.Missing;
        }
        try
        {
            var result = method.Invoke(null, new object[] { seed, output });
            exitCode = result is int code ? code : 0;
            return Outcome.Ran;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            problem = $"{typeName}.Run failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}\n{e.InnerException.StackTrace}";
            return Outcome.Failed;
        }
    }

    /// <summary>
    /// Sets a public static int (or int?) field or property called <paramref name="member"/> on
    /// the named type; false when the type or the member is not there.
    /// </summary>
    public static bool TrySetStatic(string typeName, string member, int value)
    {
        var type = FindType(typeName);
        if (type is null) return false;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        if (type.GetProperty(member, flags) is { CanWrite: true } p && Accepts(p.PropertyType))
        {
            p.SetValue(null, value);
            return true;
        }
        if (type.GetField(member, flags) is { IsInitOnly: false, IsLiteral: false } f && Accepts(f.FieldType))
        {
            f.SetValue(null, value);
            return true;
        }
        return false;
    }

    private static bool Accepts(Type t) => t == typeof(int) || t == typeof(int?);
}
