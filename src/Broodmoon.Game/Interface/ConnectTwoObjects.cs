using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Straight lines that keep two objects joined while both live: the stalk of a raised egg and
/// the strands from the egg to each choice of its mutation menu. Interface objects get an
/// interface stroke, world objects a line renderer. A line is an object "DynamicConnector" that
/// knows its two ends, so the scene itself is the list of lines: a pair is found by looking at
/// the connectors under either end (or under the holder the line was put in).
/// </summary>
public static class ConnectTwoObjects
{
    public const string ConnectorName = "DynamicConnector";

    /// <summary>
    /// Joins two objects with a line of the colour and width (world units for world objects,
    /// reference pixels for interface ones). The line lies under <paramref name="holder"/> (by
    /// default the first object), which decides what it is drawn over. None when an end is missing.
    /// </summary>
    public static Component? Connect(SceneObject? obj1, SceneObject? obj2, Color lineColor, float width, Transform? holder = null)
    {
        if (!obj1.Exists() || !obj2.Exists()) return null;
        if (Find(obj1, obj2, holder) is { } existing)
        {
            obj1.loop.Log.Warning("Objects " + obj1.name + " and " + obj2.name + " are already connected");
            return existing.Line;
        }
        if (lineColor.r * lineColor.r + lineColor.g * lineColor.g + lineColor.b * lineColor.b + lineColor.a * lineColor.a < 1e-10f) lineColor = Color.White;

        var parent = holder.Exists() ? holder! : obj1.transform;
        var o = new SceneObject(ConnectorName, obj1.loop, parent) { layer = HudSpace.UiLayer };
        var updater = o.AddComponent<ConnectionUpdater>();
        updater.target1 = obj1;
        updater.target2 = obj2;
        if (obj1.GetComponent<RectTransform>() is not null && obj2.GetComponent<RectTransform>() is not null)
        {
            var rt = o.AddComponent<RectTransform>();
            rt.sizeDelta = Vector2.Zero;
            var line = o.AddComponent<InterfaceLine>();
            line.width = width;
            updater.uiLine = line;
        }
        else
        {
            var line = o.AddComponent<LineRenderer>();
            line.positionCount = 2;
            line.startWidth = line.endWidth = width;
            line.sortingLayerName = GameLayers.Front;
            updater.worldLine = line;
        }
        updater.SetColor(lineColor);
        updater.Follow();
        return updater.Line;
    }

    /// <summary>Removes the line between two objects; a warning when there is none.</summary>
    public static void Disconnect(SceneObject? obj1, SceneObject? obj2, Transform? holder = null)
    {
        if (obj1 is null || obj2 is null) return;
        var found = Find(obj1, obj2, holder);
        if (found is null)
        {
            obj1.loop.Log.Warning("No active connection between " + obj1.name + " and " + obj2.name);
            return;
        }
        found.Drop();
    }

    /// <summary>Recolours the line between two objects; false when they are not joined.</summary>
    public static bool UpdateConnectionColor(SceneObject? obj1, SceneObject? obj2, Color newColor, Transform? holder = null)
    {
        if (obj1 is null || obj2 is null || Find(obj1, obj2, holder) is not { } found) return false;
        found.SetColor(newColor);
        return true;
    }

    /// <summary>The colour of the line between two objects, or false and clear.</summary>
    public static bool GetConnectionColor(SceneObject? obj1, SceneObject? obj2, out Color currentColor, Transform? holder = null)
    {
        currentColor = new Color(0f, 0f, 0f, 0f);
        if (obj1 is null || obj2 is null || Find(obj1, obj2, holder) is not { } found) return false;
        currentColor = found.CurrentColor;
        return true;
    }

    private static ConnectionUpdater? Find(SceneObject a, SceneObject b, Transform? holder)
    {
        foreach (var place in new[] { holder, a.Exists() ? a.transform : null, b.Exists() ? b.transform : null })
        {
            if (!place.Exists()) continue;
            foreach (var child in place.children)
            {
                if (child.sceneObject.IsDestroyed || child.sceneObject.IsDestroyPending || child.sceneObject.GetComponent<ConnectionUpdater>() is not { } u || u.IsDestroyed) continue;
                if ((u.target1 == a && u.target2 == b) || (u.target1 == b && u.target2 == a)) return u;
            }
        }
        return null;
    }

    /// <summary>Keeps a line's ends on its two objects; the line goes when either of them does.</summary>
    public class ConnectionUpdater : Behaviour
    {
        public SceneObject? target1;
        public SceneObject? target2;
        public InterfaceLine? uiLine;
        public LineRenderer? worldLine;
        public Color CurrentColor;

        public Component? Line => (Component?)uiLine ?? worldLine;

        public override void LateUpdate() => Follow();

        public void Follow()
        {
            if (!target1.Exists() || !target2.Exists() || IsDestroyed)
            {
                Drop();
                return;
            }
            if (uiLine is not null)
            {
                uiLine.from = Centre(target1);
                uiLine.to = Centre(target2);
            }
            else if (worldLine is not null)
            {
                worldLine.SetPosition(0, target1.transform.position);
                worldLine.SetPosition(1, target2.transform.position);
            }
        }

        public void SetColor(Color c)
        {
            CurrentColor = c;
            if (uiLine is not null) uiLine.color = c;
            if (worldLine is not null) worldLine.startColor = worldLine.endColor = c;
        }

        public void Drop()
        {
            if (!sceneObject.IsDestroyed && !sceneObject.IsDestroyPending) gameLoop.Destroy(sceneObject);
        }

        private static Vector2 Centre(SceneObject o)
        {
            var rt = o.GetComponent<RectTransform>()!;
            return rt.GetScreenRect().center / HudSpace.Scale(o);
        }
    }
}
