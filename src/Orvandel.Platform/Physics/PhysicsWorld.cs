namespace Orvandel.Platform;

/// <summary>
/// Ray casts against the world's colliders and the trigger contacts of each fixed step. Colliders are walked in the
/// order they were last switched on, so ties (two hits at one distance, two colliders entering one trap in the same
/// step) go the same way whatever came and went before.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    // Colliders that are enabled on active objects, in the order they were switched on; switched-off ones wait
    // outside, so a level's unused shapes cost nothing.
    private readonly JoinOrderList<Collider> colliders = new(static (c, slot) => c.PhysicsIndex = slot);
    // This step's shapes and their world boxes side by side, so the search for pairs runs over plain boxes and
    // looks at a collider only when its box meets the trigger's.
    private Collider[] stepColliders = new Collider[64];
    private Bounds[] stepBounds = new Bounds[64];
    private int stepCount;
    private readonly List<int> stepTriggers = new();
    // The triggers' boxes sorted along X, and the shapes each trigger meets this step.
    private readonly BoxSweep sweep = new();
    private Bounds[] triggerBounds = new Bounds[16];
    private List<int>[] matches = new List<int>[16];
    // The pairs of the last step and this one, in the order they were found, with their keys for look-ups.
    private List<Pair> previous = new();
    private List<Pair> current = new();
    private HashSet<long> previousKeys = new();
    private HashSet<long> currentKeys = new();
    private readonly List<Pair> scratch = new();
    private readonly List<ITriggerReceiver> receivers = new();
    private int nextSequence;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>The number of colliders that can take part now (enabled, on active objects).</summary>
    public int ActiveColliderCount => colliders.Count;

    /// <summary>
    /// A trigger and another collider that overlap, each as it was switched on then: one that was switched off and
    /// on again since is another collider to its pairs, which leave and enter afresh.
    /// </summary>
    private readonly record struct Pair(Collider Trigger, Collider Other, long Key);

    private static long KeyOf(Collider trigger, Collider other) => ((long)trigger.PhysicsSequence << 32) | (uint)other.PhysicsSequence;

    internal void Register(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        c.PhysicsSequence = ++nextSequence;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.PhysicsIndex < 0) return;
        colliders.RemoveAt(c.PhysicsIndex);
    }

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>; of two at the same distance, the one switched on first.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.SlotCount; i++)
        {
            var c = colliders[i];
            if (c is null || !c.Participates || !Layers.InMask(c.SceneObject.Layer, layerMask)) continue;
            if (!c.Raycast(ray, maxDistance, out float d) || d >= best) continue;
            best = d;
            hit.Collider = c;
            hit.Distance = d;
            hit.Point = ray.GetPoint(d);
        }
        return hit.Collider is not null;
    }

    /// <summary>Finds this step's overlapping pairs with a trigger and reports enter, stay and leave; colliders for ray casts only are left out.</summary>
    internal void Step()
    {
        // Each shape's world box once per step, then every shape against the triggers near it along X.
        colliders.Compact();
        stepTriggers.Clear();
        stepCount = 0;
        if (stepColliders.Length < colliders.SlotCount)
        {
            int size = Math.Max(colliders.SlotCount, 2 * stepColliders.Length);
            stepColliders = new Collider[size];
            stepBounds = new Bounds[size];
        }
        for (int i = 0; i < colliders.SlotCount; i++)
        {
            var c = colliders[i]!;
            if (c.RaysOnly || !c.Participates) continue;
            if (c.IsTrigger) stepTriggers.Add(stepCount);
            stepColliders[stepCount] = c;
            stepBounds[stepCount] = c.WorldBounds;
            stepCount++;
        }

        current.Clear();
        currentKeys.Clear();
        var boxes = stepBounds.AsSpan(0, stepCount);
        int triggerCount = stepTriggers.Count;
        if (triggerCount > 0)
        {
            // The triggers are few: each shape in turn looks for the triggers near it, so every trigger's pairs come
            // out in the order the shapes were switched on.
            if (triggerBounds.Length < triggerCount)
            {
                triggerBounds = new Bounds[Math.Max(triggerCount, 2 * triggerBounds.Length)];
                Array.Resize(ref matches, triggerBounds.Length);
            }
            for (int k = 0; k < triggerCount; k++)
            {
                triggerBounds[k] = boxes[stepTriggers[k]];
                (matches[k] ??= new List<int>()).Clear();
            }
            var triggerBoxes = triggerBounds.AsSpan(0, triggerCount);
            sweep.Build(triggerBoxes);
            for (int j = 0; j < boxes.Length; j++)
            {
                var o = stepColliders[j];
                foreach (int k in sweep.Near(boxes[j], triggerBoxes))
                {
                    var t = stepColliders[stepTriggers[k]];
                    if (!triggerBoxes[k].Intersects(boxes[j]) || o == t) continue;
                    // Two triggers make one pair, counted from the one switched on first.
                    if (o.IsTrigger && o.PhysicsSequence < t.PhysicsSequence) continue;
                    if (o.SceneObject == t.SceneObject || !t.Overlaps(o)) continue;
                    matches[k].Add(j);
                }
            }
            for (int k = 0; k < triggerCount; k++)
            {
                var t = stepColliders[stepTriggers[k]];
                foreach (int j in matches[k])
                {
                    var pair = new Pair(t, stepColliders[j], KeyOf(t, stepColliders[j]));
                    current.Add(pair);
                    currentKeys.Add(pair.Key);
                }
            }
        }
        // Nothing of this step is held on to past it.
        Array.Clear(stepColliders, 0, stepCount);

        // Leave: pairs gone since the last step, also when a collider was switched off, deactivated or destroyed.
        scratch.Clear();
        foreach (var pair in previous) if (!currentKeys.Contains(pair.Key)) scratch.Add(pair);
        foreach (var pair in scratch) Report(pair.Trigger, pair.Other, Contact.Exit);

        // A leave above may have switched off a collider of a pair found this step: that pair leaves or never enters.
        scratch.Clear();
        scratch.AddRange(current);
        current.Clear();
        foreach (var pair in scratch)
        {
            bool before = previousKeys.Contains(pair.Key);
            if (!pair.Trigger.Participates || !pair.Other.Participates)
            {
                currentKeys.Remove(pair.Key);
                if (before) Report(pair.Trigger, pair.Other, Contact.Exit);
                continue;
            }
            current.Add(pair);
            Report(pair.Trigger, pair.Other, before ? Contact.Stay : Contact.Enter);
        }

        (previous, current) = (current, previous);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
    }

    /// <summary>Closes the gaps left in the list by colliders switched off since the last step.</summary>
    internal void CompactList() => colliders.Compact();

    /// <summary>Reports the leaving of every pair a destroyed or shelved collider was part of (called at destruction).</summary>
    internal void ReleaseDestroyed()
    {
        int kept = 0;
        scratch.Clear();
        for (int i = 0; i < previous.Count; i++)
        {
            var pair = previous[i];
            if (Leaves(pair.Trigger) || Leaves(pair.Other))
            {
                scratch.Add(pair);
                previousKeys.Remove(pair.Key);
                continue;
            }
            previous[kept++] = pair;
        }
        if (scratch.Count == 0) return;
        previous.RemoveRange(kept, previous.Count - kept);
        foreach (var pair in scratch) Report(pair.Trigger, pair.Other, Contact.Exit);
    }

    private static bool Leaves(Collider c) => c.IsDestroyed || c.SceneObject.IsShelved;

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
