/*
 * Makes one change to a small tree of root, middle and leaf, and checks that the leaf's world
 * matrix reflects it. The matrix is read once beforehand so that a kept value exists, which the
 * change must then make invalid. Afterwards a few points are sent through both LocalToWorld and
 * TransformPoint, and the two results must agree.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Core;

/// <summary>The world matrix is kept between frames: every change above a transform must show in it at once.</summary>
public class TransformWorldMatrixTests
{
    /// <summary>
    /// Each text must match a case label in the switch below, as it both selects the change and
    /// names it in a failure.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move the root", "turn the middle", "scale the root", "move the leaf", "reparent the middle",
        "reparent the middle, keeping its local pose", "unparent the middle", "reorder siblings", "copy the tree",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_shows_in_the_world_matrix(string change)
    {
        _ = new HeadlessHost();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(1, 2, 3);
        var mid = new SceneObject("Mid", root.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 1, 2);
        mid.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var leaf = new SceneObject("Leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var other = new SceneObject("Other");
        // Moved and turned, so a middle hung under it takes on a clearly different pose.
        other.Transform.Position = new Vector3(-4, 0, 7);
        other.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        _ = leaf.Transform.LocalToWorld; // worked out once, before the change

        var t = leaf.Transform;
        switch (change)
        {
            case "move the root": root.Transform.Position += new Vector3(3, 0, -1); break;
            case "turn the middle": mid.Transform.LocalEulerAngles = new Vector3(10, 75, 0); break;
            case "scale the root": root.Transform.LocalScale = new Vector3(2, 1, 0.5f); break;
            case "move the leaf": t.LocalPosition = new Vector3(0, 3, 1); break;
            case "reparent the middle": mid.Transform.SetParent(other.Transform); break;
            case "reparent the middle, keeping its local pose": mid.Transform.SetParent(other.Transform, false); break;
            case "unparent the middle": mid.Transform.SetParent(null, false); break;
            case "reorder siblings": new SceneObject("Sibling", root.Transform).Transform.SetAsFirstSibling(); break;
            case "copy the tree":
                var copy = EngineObject.Instantiate(root, other.Transform);
                // The source tree has not moved, so the check switches to the copied leaf under
                // its new parent.
                t = copy.Transform.Find("Mid/Leaf")!;
                break;
        }

        var m = t.LocalToWorld;
        // The origin shows only an error in position; the other two points also reveal wrong
        // rotation or scale.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 2, -1) })
        {
            var viaMatrix = Vector3.Transform(p, m);
            var viaChain = t.TransformPoint(p);
            // The tolerance covers float rounding only. A matrix left over from before "move the
            // root" would be off by (3, 0, -1), more than 3 units.
            Assert.True(Vector3.Distance(viaMatrix, viaChain) < 1e-4f, $"{change}: {p} went to {viaMatrix}, not {viaChain}");
        }
    }
}
