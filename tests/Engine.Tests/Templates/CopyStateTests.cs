/*
 * Checks the order in which Instantiate works: fields are filled across the whole copied tree
 * before any Awake runs. Panel records in Awake the label it sees then, so a copy that woke too
 * early would record something other than its final label.
 */
using Kolvex.Engine;

namespace Engine.Tests.Templates;

public class CopyStateTests
{
    // A property that is state, not a designer value: setting it shows or hides the object.
    private sealed class Panel : Behaviour
    {
        public string label = "";
        public string seenAtAwake = "unset";

        /// <summary>
        /// The setter activates the object. Were it copied like a field, it could wake the copy
        /// while labels were still missing.
        /// </summary>
        [NotCopied]
        public bool Shown { get => SceneObject.ActiveSelf; set => SceneObject.SetActive(value); }

        protected override void Awake() => seenAtAwake = label;
    }

    [Fact]
    public void A_copy_wakes_only_after_every_field_is_filled_even_with_a_state_property_on_the_root()
    {
        var host = new HeadlessHost();
        var original = new SceneObject("Panel");
        var panel = original.AddComponent<Panel>();
        // Set after AddComponent, so the label reaches the copy's Awake only by being copied.
        panel.label = "hello";
        var childPanel = new SceneObject("Child", original.Transform).AddComponent<Panel>();
        childPanel.label = "child";

        var copy = EngineObject.Instantiate(panel);
        var copiedChild = copy.SceneObject.Transform.Find("Child")!.SceneObject.GetComponent<Panel>()!;
        host.Step();

        Assert.Equal("hello", copy.seenAtAwake);
        Assert.Equal("child", copiedChild.seenAtAwake);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
    }
}
