namespace Orvandel.Platform;

/// <summary>Ray casts against the world's colliders and the trigger contacts of each fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    // Colliders that are enabled on active objects; switched-off ones wait outside, so a level's unused shapes cost nothing.
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> stepColliders = new();
    private readonly List<Bounds> stepBounds = new();
    private readonly List<int> stepTriggers = new();
    private HashSet<(Collider Trigger, Collider Other)> previous = new();
    private HashSet<(Collider Trigger, Collider Other)> current = new();
    private readonly List<(Collider Trigger, Collider Other)> scratch = new();
    private readonly List<ITriggerReceiver> receivers = new();
    private int nextId;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>The number of colliders that can take part now (enabled, on active objects).</summary>
    public int ActiveColliderCount => colliders.Count;

    internal void Register(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        // The id is kept for life: the older of two triggers counts their pair, however often they are switched.
        if (c.PhysicsId == 0) c.PhysicsId = ++nextId;
        c.PhysicsIndex = colliders.Count;
        colliders.Add(c);
    }

    private readonly Stack<StandInCollider> spareStandIns = new();
    private readonly List<Collider> leaving = new();

    /// <summary>
    /// Puts a stand-in in the collider's place in the list and takes the collider out without moving anything, so
    /// the list changes later, when the stand-in goes, as it would have if the collider had been destroyed then.
    /// The collider's pairs leave at the end of the frame, as a destroyed collider's do.
    /// </summary>
    internal Collider StandIn(Collider c)
    {
        var standIn = spareStandIns.Count > 0 ? spareStandIns.Pop() : new StandInCollider();
        standIn.PhysicsIndex = c.PhysicsIndex;
        colliders[c.PhysicsIndex] = standIn;
        c.PhysicsIndex = -1;
        if (!c.LeavesAtEndOfFrame)
        {
            c.LeavesAtEndOfFrame = true;
            leaving.Add(c);
        }
        return standIn;
    }

    /// <summary>Takes a stand-in out of the list, as the destruction of the collider it stood for would have.</summary>
    internal void RemoveStandIn(Collider standIn)
    {
        Unregister(standIn);
        spareStandIns.Push((StandInCollider)standIn);
    }

    internal void Unregister(Collider c)
    {
        int i = c.PhysicsIndex;
        if (i < 0) return;
        if (SwapRemove.At(colliders, i) is { } moved) moved.PhysicsIndex = i;
        c.PhysicsIndex = -1;
    }

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Participates || !Layers.InMask(c.SceneObject.Layer, layerMask)) continue;
            if (!c.Raycast(ray, maxDistance, out float d) || d >= best) continue;
            best = d;
            hit.Collider = c;
            hit.Distance = d;
            hit.Point = ray.GetPoint(d);
        }
        return hit.Collider is not null;
    }

    /// <summary>Finds this step's overlapping pairs with a trigger and reports enter, stay and leave.</summary>
    internal void Step()
    {
        // Each shape's world box once per step, then every trigger against every shape.
        stepColliders.Clear();
        stepBounds.Clear();
        stepTriggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Participates) continue;
            if (c.IsTrigger) stepTriggers.Add(stepColliders.Count);
            stepColliders.Add(c);
            stepBounds.Add(c.WorldBounds);
        }

        current.Clear();
        foreach (int ti in stepTriggers)
        {
            var t = stepColliders[ti];
            var tb = stepBounds[ti];
            for (int j = 0; j < stepColliders.Count; j++)
            {
                var o = stepColliders[j];
                if (o == t) continue;
                // Two triggers make one pair, counted from the older one.
                if (o.IsTrigger && o.PhysicsId < t.PhysicsId) continue;
                if (o.SceneObject == t.SceneObject) continue;
                if (!tb.Intersects(stepBounds[j]) || !t.Overlaps(o)) continue;
                current.Add((t, o));
            }
        }

        // Leave: pairs gone since the last step, also when a collider was switched off, deactivated or destroyed.
        scratch.Clear();
        foreach (var pair in previous) if (!current.Contains(pair)) scratch.Add(pair);
        foreach (var (t, o) in scratch) Report(t, o, Contact.Exit);

        scratch.Clear();
        foreach (var pair in current) scratch.Add(pair);
        foreach (var (t, o) in scratch)
        {
            if (!t.Participates || !o.Participates) { current.Remove((t, o)); if (previous.Contains((t, o))) Report(t, o, Contact.Exit); continue; }
            Report(t, o, previous.Contains((t, o)) ? Contact.Stay : Contact.Enter);
        }

        (previous, current) = (current, previous);
    }

    /// <summary>Reports the leaving of every pair a destroyed, shelved or renewed collider was part of (called at destruction).</summary>
    internal void ReleaseDestroyed()
    {
        scratch.Clear();
        foreach (var pair in previous)
            if (Leaves(pair.Trigger) || Leaves(pair.Other)) scratch.Add(pair);
        foreach (var (t, o) in scratch)
        {
            previous.Remove((t, o));
            Report(t, o, Contact.Exit);
        }
        for (int i = 0; i < leaving.Count; i++) leaving[i].LeavesAtEndOfFrame = false;
        leaving.Clear();
    }

    private static bool Leaves(Collider c) => c.IsDestroyed || c.LeavesAtEndOfFrame || c.SceneObject.IsShelved;

    private enum Contact { Enter, Stay, Exit }

    private void Report(Collider trigger, Collider other, Contact contact)
    {
        Deliver(trigger, other, contact);
        Deliver(other, trigger, contact);
    }

    private void Deliver(Collider self, Collider other, Contact contact)
    {
        if (self.SceneObject.IsDestroyed && contact != Contact.Exit) return;
        receivers.Clear();
        self.SceneObject.GetComponents(receivers);
        // Destroyed components are skipped by GetComponents; a leave still reaches the survivors.
        foreach (var r in receivers)
        {
            if (r is Component c && !c.Enabled && contact != Contact.Exit) continue;
            switch (contact)
            {
                case Contact.Enter: r.OnTriggerEnter(other); break;
                case Contact.Stay: r.OnTriggerStay(other); break;
                default: r.OnTriggerExit(other); break;
            }
        }
    }
}

/// <summary>Ray casts in the current world.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);
}
