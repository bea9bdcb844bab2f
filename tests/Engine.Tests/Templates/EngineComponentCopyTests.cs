/*
 * Runs over the concrete component types of the engine assembly and checks that each can be added,
 * copied and stepped once without an exception, and is still on the copy. New component types are
 * picked up by reflection without a change here.
 */
using Kolvex.Engine;

namespace Engine.Tests.Templates;

public class EngineComponentCopyTests
{
    [Fact]
    public void Every_engine_component_can_be_copied_and_lives_on_in_the_copy()
    {
        var host = new HeadlessHost();
        var problems = new List<string>();
        foreach (var t in typeof(Component).Assembly.GetTypes())
        {
            // Transforms are skipped because a scene object brings its own, and a type needs a
            // public parameterless constructor.
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            try
            {
                var o = new SceneObject("O", null, ui: true);
                o.AddComponent(t);
                var c = EngineObject.Instantiate(o);
                // The step lets the copy live through a frame before it is checked.
                host.Step();
                // Failures are collected so that one run names all the failing types.
                if (c.GetComponent(t) == null) problems.Add(t.Name + ": missing");
            }
            catch (Exception e) { problems.Add(t.Name + ": " + e.Message); }
        }
        Assert.Empty(problems);
    }
}
