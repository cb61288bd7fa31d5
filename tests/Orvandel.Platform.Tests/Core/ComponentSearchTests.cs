/*
 * Builds a small tree with active, inactive and destroyed components, then runs the two-list
 * GetComponentsInChildren and compares its lists with those of two single searches. List equality
 * covers order as well as content, so the combined walk must visit objects and their components in
 * the same order.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

/// <summary>The search for two kinds of component in one walk finds what two searches would.</summary>
public class ComponentSearchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_walk_for_two_kinds_finds_what_two_searches_find(bool includeInactive)
    {
        using var world = new World();
        var root = new SceneObject("root");
        root.AddComponent<BoxCollider>();
        var a = new SceneObject("a", root.Transform);
        a.AddComponent<NavModifier>();
        a.AddComponent<BoxCollider>().Center = new Vector3(1f, 0f, 0f);
        var off = new SceneObject("off", root.Transform);
        off.AddComponent<BoxCollider>();
        off.AddComponent<NavModifier>();
        off.SetActive(false);
        var deep = new SceneObject("deep", a.Transform);
        // Destroyed below while a second BoxCollider stays on the same object, so the search has
        // to pass over one and still find the other.
        var gone = deep.AddComponent<BoxCollider>();
        deep.AddComponent<NavModifier>();
        deep.AddComponent<BoxCollider>();
        Component.Destroy(gone);
        world.Tick(1.0 / 60.0);

        var colliders = new List<Collider>();
        var modifiers = new List<NavModifier>();
        root.GetComponentsInChildren(colliders, modifiers, includeInactive);
        var expectedColliders = new List<Collider>();
        var expectedModifiers = new List<NavModifier>();
        root.GetComponentsInChildren(expectedColliders, includeInactive);
        root.GetComponentsInChildren(expectedModifiers, includeInactive);

        Assert.Equal(expectedColliders, colliders);
        Assert.Equal(expectedModifiers, modifiers);
        // A fixed count catches a mistake that both kinds of search share: root, a and deep give
        // 3, and the inactive object adds the fourth.
        Assert.Equal(includeInactive ? 4 : 3, colliders.Count);
        Assert.DoesNotContain(gone, colliders);
    }
}
