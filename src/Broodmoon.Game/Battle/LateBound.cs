using System.Numerics;
using System.Reflection;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Reaches behaviours of the battle that other parts of the game bring along (the damage
/// numbers, the homing bees, the bomb fruit) by their names, so a fight runs whether or not
/// those parts are in the build yet. Each lookup is made once and kept.
/// </summary>
internal static class LateBound
{
    private static readonly Assembly GameAssembly = typeof(LateBound).Assembly;

    private static Type? FindType(string name) => GameAssembly.GetType("Broodmoon.Game." + name);

    // ------------------------------------------------------------------ damage numbers

    private static readonly Lazy<(PropertyInfo? instance, MethodInfo? show)> Popups = new(() =>
    {
        var t = FindType("DamagePopupManager");
        if (t is null) return (null, null);
        var instance = t.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static);
        var show = t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == "ShowDamagePopup" && m.GetParameters().Length == 5);
        return (instance, show);
    });

    /// <summary>Shows a damage number when the damage-number manager is on the field.</summary>
    public static bool ShowDamagePopup(int damage, Vector3 spawnPos, Vector3 attackDir, bool isFriendly, string weaponType)
    {
        var (instance, show) = Popups.Value;
        if (instance?.GetValue(null) is not Component manager || !manager.Exists() || show is null) return false;
        var p = show.GetParameters();
        object? Arg(int i, object value) => p[i].ParameterType == typeof(float) && value is int n ? (float)n : value;
        show.Invoke(manager, new[] { Arg(0, damage), spawnPos, attackDir, isFriendly, weaponType });
        return true;
    }

    // ------------------------------------------------------------------ the worm

    private static readonly Lazy<MethodInfo?> WormTurn = new(() =>
        typeof(WormController).GetMethod("ChangeFriend", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(bool) }));

    /// <summary>Turns the worm to a side: through its own turn when it has one, else by its flag.</summary>
    public static void ChangeFriend(WormController worm, bool friendly)
    {
        if (WormTurn.Value is { } turn) turn.Invoke(worm, new object[] { friendly });
        else worm.friendly = friendly;
    }

    // ------------------------------------------------------------------ sparks

    private static readonly Lazy<MethodInfo?> Spark = new(() =>
        typeof(ElectricSparkController).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == "CreateSpark" && m.GetParameters() is { Length: >= 1 } p && p[0].ParameterType == typeof(Vector3)
                && p.Skip(1).All(x => x.IsOptional)));

    /// <summary>A spark at a struck point, with the effect's own direction and count, when the effects manager makes sparks.</summary>
    public static void CreateSpark(Vector3 position)
    {
        if (ElectricSparkController.Instance is not { } effects || !effects.Exists() || Spark.Value is not { } create) return;
        var args = new object?[create.GetParameters().Length];
        args[0] = position;
        for (var i = 1; i < args.Length; i++) args[i] = Type.Missing;
        create.Invoke(effects, BindingFlags.OptionalParamBinding, null, args, null);
    }

    // ------------------------------------------------------------------ homing bees

    private static readonly Lazy<(FieldInfo? template, Type? bee, MethodInfo? init)> Bees = new(() =>
    {
        var template = typeof(HatchedEgg).GetField("SmartBug", BindingFlags.Public | BindingFlags.Instance);
        var bee = FindType("SmartBug");
        var init = bee?.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == "Initialize" && m.GetParameters().Length == 3);
        return (template, bee, init);
    });

    /// <summary>The hatchery's bee template, when the hatchery carries one.</summary>
    public static SceneObject? SmartBugTemplate(HatchedEgg? hatchery) =>
        hatchery is null ? null : Bees.Value.template?.GetValue(hatchery) as SceneObject;

    /// <summary>Starts a freshly copied bee: launcher, target and side.</summary>
    public static bool InitializeSmartBug(SceneObject bee, UnitController.UnitData owner, Transform target, bool friendly)
    {
        var (_, type, init) = Bees.Value;
        if (type is null || init is null) return false;
        var component = bee.GetComponent<Behaviour>(type);
        if (component is null) return false;
        component.enabled = true;
        init.Invoke(component, new object[] { owner, target, friendly });
        return true;
    }

    // ------------------------------------------------------------------ sides of flying objects

    private static readonly Lazy<(Type? type, FieldInfo? side)> Bee = new(() => SideOf("SmartBug", "isFriendly"));
    private static readonly Lazy<(Type? type, FieldInfo? side)> Fruit = new(() => SideOf("BombFruit", "freind"));

    private static (Type?, FieldInfo?) SideOf(string typeName, string field)
    {
        var t = FindType(typeName);
        return (t, t?.GetField(field, BindingFlags.Public | BindingFlags.Instance));
    }

    /// <summary>The side of a bee on the object, when it is one.</summary>
    public static bool? SmartBugSide(SceneObject obj) => Side(obj, Bee.Value);

    /// <summary>The side of a bomb fruit on the object, when it is one.</summary>
    public static bool? BombFruitSide(SceneObject obj) => Side(obj, Fruit.Value);

    private static bool? Side(SceneObject obj, (Type? type, FieldInfo? side) what)
    {
        if (what.type is null || what.side is null) return null;
        var c = obj.GetComponent<Behaviour>(what.type);
        return c is null ? null : what.side.GetValue(c) as bool?;
    }

    private static T? GetComponent<T>(this SceneObject obj, Type type) where T : class
    {
        foreach (var c in obj.components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c as T;
        return null;
    }
}
