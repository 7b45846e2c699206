/*
 * Checks the transform hierarchy: how local and world poses relate through a parent, what
 * reparenting preserves, how siblings are ordered, and that a cycle is refused. The objects are
 * built while a HeadlessHost is alive, and positions are compared through Near, which leaves room
 * for rounding.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.eulerZ = 90;
        p.localScale = new Vector3(2, 2, 1);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: local (1, 0, 0) grows to (2, 0, 0),
        // turns to (0, 2, 0) and moves to (10, 2, 0). InverseTransformPoint undoes the same chain.
        Near(new Vector3(10, 2, 0), c.position);
        Assert.Equal(90f, c.eulerZ, 3);
        Near(new Vector3(1, 0, 0), p.InverseTransformPoint(c.position));

        p.position = new Vector3(0, 0, 0); // child follows
        Near(new Vector3(0, 2, 0), c.position);
    }

    [Fact]
    public void ReparentKeepsWorldPoseUnlessAskedNot()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        a.position = new Vector3(5, 5, 0);
        a.eulerZ = 30;
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 2, 0);
        c.SetParent(a, true);
        Near(new Vector3(1, 2, 0), c.position);
        // World rotation stays 0 under a parent turned by 30 degrees, so the local rotation has to
        // make up for those 30.
        Assert.Equal(0f, c.eulerZ, 3);
        var d = new GameObject("d").transform;
        d.localPosition = new Vector3(1, 0, 0);
        d.SetParent(a, false);
        Near(new Vector3(1, 0, 0), d.localPosition);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").transform;
        var kids = Enumerable.Range(0, 3).Select(i => { var t = new GameObject("k" + i).transform; t.SetParent(p); return t; }).ToArray();
        kids[2].SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, p.Children.Select(t => t.name));
        kids[2].SetSiblingIndex(1);
        // Index 1 turns k2, k0, k1 into k0, k2, k1; sending k0 to the end then gives k2, k1, k0.
        Assert.Equal(1, kids[2].GetSiblingIndex());
        kids[0].SetAsLastSibling();
        Assert.Equal(new[] { "k2", "k1", "k0" }, p.Children.Select(t => t.name));
    }

    [Fact]
    public void CannotParentUnderOwnDescendant()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
