using System.Numerics;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

internal sealed class Linked : Component
{
    public Transform? Target;
    public GameObject? Outside;
    public int Value;
}

internal abstract class LinkedBase : Component
{
    private GameObject? _owner;
    public GameObject? Owner { get => _owner; set => _owner = value; }
}

/// <summary>Every way a component holds references: read-only, in a base class, in arrays and lists, behind
/// declared types that are no array or list.</summary>
internal sealed class Wired : LinkedBase
{
    public readonly Transform?[] Slots = new Transform?[3];
    public List<Component> Peers = new();
    public readonly List<float> Weights = new() { 1f };
    public object? Anything;
    public IList<Transform> ReadOnlyView = Array.Empty<Transform>();
    public Wired? Twin;
}

public sealed class ObjectTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine = new();
    public void Dispose() => _engine.Shutdown();

    [Fact]
    public void CopyOfATemplateHasItsOwnChildrenAndRemappedReferences()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("board") { Tag = "Mark" };
        var child = new GameObject("label", template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var link = template.AddComponent<Linked>();
        link.Target = child.Transform;
        link.Outside = outside;
        link.Value = 5;

        var copy = GameObject.Instantiate(template);
        var copiedLink = copy.GetComponent<Linked>()!;
        var copiedChild = copy.Transform.Find("label")!;
        Assert.NotSame(child.Transform, copiedChild);
        Assert.Same(copiedChild, copiedLink.Target);        // inside the copy: points at the copy's child
        Assert.Same(outside, copiedLink.Outside);           // outside: kept
        Assert.Equal(5, copiedLink.Value);
        Assert.Equal("Mark", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.LocalPosition);
    }

    [Fact]
    public void EveryCopyPointsIntoItselfAndTheTemplateKeepsItsOwnArraysAndLists()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("board");
        var child = new GameObject("label", template.Transform);
        var w = template.AddComponent<Wired>();
        var twin = child.AddComponent<Wired>();
        w.Owner = template;
        w.Slots[0] = child.Transform; w.Slots[1] = outside.Transform;
        var far = outside.AddComponent<Linked>();
        w.Peers.Add(twin); w.Peers.Add(far);
        w.Anything = new[] { child.Transform };   // no declared array: kept as it is
        w.ReadOnlyView = new[] { child.Transform };
        w.Twin = twin;
        var slots = w.Slots;
        var peers = w.Peers;

        // Twice: the second copy's references lead into the second copy, not the first.
        foreach (var copy in new[] { GameObject.Instantiate(template), GameObject.Instantiate(template) })
        {
            var cw = copy.GetComponent<Wired>()!;
            var cchild = copy.Transform.Find("label")!;
            var ctwin = cchild.GameObject.GetComponent<Wired>()!;
            Assert.Same(copy, cw.Owner);
            Assert.Equal(new Transform?[] { cchild, outside.Transform, null }, cw.Slots);
            Assert.Equal(new Component[] { ctwin, far }, cw.Peers);
            Assert.Same(ctwin, cw.Twin);
            Assert.Same(w.Anything, cw.Anything);
            Assert.Same(w.ReadOnlyView, cw.ReadOnlyView);
            Assert.Same(w.Weights, cw.Weights);       // nothing in it to remap
        }
        Assert.Same(slots, w.Slots);
        Assert.Equal(new Transform?[] { child.Transform, outside.Transform, null }, w.Slots);
        Assert.Same(peers, w.Peers);
        Assert.Equal(new Component[] { twin, far }, w.Peers);
        Assert.Same(template, w.Owner);
    }

    [Fact]
    public void FindByNameTagAndTypeSeesOnlyActiveObjectsAndDestroyIsImmediate()
    {
        var a = new GameObject("SlideEnd") { Tag = "Slide" };
        var hidden = new GameObject("Hidden") { Tag = "Land" };
        hidden.AddComponent<Linked>();
        hidden.SetActive(false);

        Assert.Same(a, GameObject.Find("SlideEnd"));
        Assert.Same(a, GameObject.FindWithTag("Slide"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.FindObjectOfType<Linked>());
        Assert.NotNull(GameObject.FindObjectOfType<Linked>(includeInactive: true));

        GameObject.Destroy(a);
        Assert.Null(GameObject.Find("SlideEnd"));
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void WorldAndLocalTransformsCompose()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var world = child.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), world) < 1e-4f, world.ToString());

        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
    }
}
