using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Curbside.Platform;


namespace Curbside.Platform.Scenario;

/// <summary>
/// How a scenario names scene objects. A name is first read as <c>Field</c> or <c>Field[i]</c>: the
/// public field of that name on the first component in scene order (active or not) that has one
/// holding an object, a component or an array or list of them; a "/child/path" after it walks down
/// from there. Otherwise the name is an object path from a root ("HUD/ParaText"), a bare object name,
/// or a path from the first object anywhere with the path's first name.
/// </summary>
public static partial class ScenarioNames
{
    [GeneratedRegex(@"^(?<field>[A-Za-z_][A-Za-z0-9_]*)(\[(?<index>\d+)\])?$")]
    private static partial Regex FieldPattern();

    public static GameObject? Resolve(Scene scene, string name, out string problem)
    {
        problem = "";
        string head = name, rest = "";
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            head = name[..slash];
            rest = name[(slash + 1)..];
        }
        var m = FieldPattern().Match(head);
        if (m.Success)
        {
            string field = m.Groups["field"].Value;
            int? index = null;
            if (m.Groups["index"].Success)
            {
                if (!int.TryParse(m.Groups["index"].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i))
                {
                    problem = $"entry [{m.Groups["index"].Value}] of '{name}' is too large";
                    return null;
                }
                index = i;
            }
            foreach (var c in scene.AllComponents)
            {
                if (c.GameObject.IsDestroyed) continue;
                var f = c.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public);
                if (f == null || !HoldsObjects(f.FieldType, index.HasValue)) continue;
                var target = Pick(f.GetValue(c), index, $"{c.GetType().Name}.{field}", out problem);
                if (target == null) return null;
                if (rest.Length == 0) return target;
                var child = target.Find(rest);
                if (child == null) problem = $"{target.Path} has no child '{rest}'";
                return child;
            }
        }
        var found = scene.Find(name);
        if (found == null && slash > 0)
        {
            // a path may also start below the roots: "TruckSilhouette/Cab"
            foreach (var o in scene.Objects)
            {
                if (o.IsDestroyed || o.Name != head) continue;
                found = o.Find(rest);
                if (found != null) break;
            }
        }
        if (found == null) problem = $"no object named '{name}' in scene {scene.BuildIndex} ({scene.Name})";
        return found;
    }

    private static bool IsObjectType(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    private static bool HoldsObjects(Type t, bool indexed)
    {
        if (!indexed) return IsObjectType(t);
        if (t.IsArray) return IsObjectType(t.GetElementType()!);
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>) && IsObjectType(i.GetGenericArguments()[0])) return true;
        return false;
    }

    private static GameObject? Pick(object? value, int? index, string where, out string problem)
    {
        problem = "";
        if (index is int i)
        {
            if (value is not IList list)
            {
                problem = $"{where} is not set";
                return null;
            }
            if (i >= list.Count)
            {
                problem = $"{where} has {list.Count} entries; there is no [{i}]";
                return null;
            }
            value = list[i];
        }
        var go = value switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            Transform t => t.GameObject,
            _ => null,
        };
        if (go == null) problem = $"{where}{(index is int j ? $"[{j}]" : "")} is not set";
        return go;
    }

    /// <summary>The first component of the type (by class name) in scene order, active or not.</summary>
    public static Component? FindComponent(Scene scene, string typeName)
    {
        foreach (var c in scene.AllComponents)
        {
            if (c.GameObject.IsDestroyed) continue;
            var t = c.GetType();
            if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }
}
