/*
 * Finds the first component on the named object whose runtime type has the step's type name, short
 * or with namespace, and fails the step when there is none or its Enabled differs from the wanted
 * value.
 */
namespace Curbside.Platform.Scenario;

/// <summary><c>expect enabled</c>: a component's own switch, which <c>expect active</c> (the object's) does not see.</summary>
public sealed partial class ScenarioRunner
{
    private void ExpectEnabled(ExpectEnabledStep e)
    {
        var go = Object(e.Name);
        Component? found = null;
        foreach (var c in go.Components)
        {
            // The name must equal the component's own type; a base class's name finds nothing.
            var t = c.GetType();
            if (t.Name == e.TypeName || t.FullName == e.TypeName) { found = c; break; }
        }
        if (found == null)
            throw new Failed($"{go.Path} has no {e.TypeName} (it has {(go.Components.Count == 0 ? "no components" : string.Join(", ", go.Components.Select(c => c.GetType().Name)))})");
        if (found.Enabled != e.Enabled)
            throw new Failed($"{e.TypeName} on {go.Path} is {(found.Enabled ? "enabled" : "disabled")}");
    }
}
