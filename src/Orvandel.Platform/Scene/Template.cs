using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A named builder of an object tree with its components and set values. A copy of the template runs the
/// builder again; initialisation of the new components runs once the whole tree exists. Copies given back with
/// <see cref="SceneObject.Release"/> wait on the template's shelf and <see cref="Take(Transform?)"/> hands them out
/// again before it builds a new one.
/// </summary>
public class Template
{
    private readonly Func<SceneObject> build;
    private readonly List<SceneObject> shelf = new();

    public string Name { get; }

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>How many released copies wait to be handed out again.</summary>
    public int ShelvedCount => shelf.Count;

    /// <summary>Makes a copy at the top of the scene or under <paramref name="parent"/> (local pose as built).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current;
        SceneObject obj;
        using (world.Construct())
        {
            obj = Build();
            if (parent is not null) obj.Transform.SetParent(parent, false);
        }
        return obj;
    }

    /// <summary>Makes a copy at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = World.Current;
        SceneObject obj;
        using (world.Construct())
        {
            obj = Build();
            if (parent is not null) obj.Transform.SetParent(parent, false);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
        return obj;
    }

    /// <summary>
    /// A released copy switched on again at the top of the scene or under <paramref name="parent"/>, its root in
    /// the local pose it was built with; a new copy when none waits. What the copy's
    /// components changed on themselves and on the objects below the root is theirs to put back.
    /// </summary>
    public SceneObject Take(Transform? parent = null)
    {
        var obj = FromShelf();
        if (obj is null) return Instantiate(parent);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        var origin = obj.Origin!;
        obj.Transform.LocalPosition = origin.Position;
        obj.Transform.LocalRotation = origin.Rotation;
        obj.Transform.LocalScale = origin.Scale;
        return Activate(obj);
    }

    /// <summary>A released copy (or a new one) at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = FromShelf();
        if (obj is null) return Instantiate(position, rotation, parent);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalScale = obj.Origin!.Scale;
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return Activate(obj);
    }

    private static SceneObject Activate(SceneObject obj)
    {
        // A new copy joins the end of the scene's roots; one handed out again does the same.
        if (obj.Transform.Parent is null) obj.Transform.SetAsLastSibling();
        obj.IsShelved = false;
        obj.Life++;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>The last released copy of the running world that is still alive, taken off the shelf.</summary>
    private SceneObject? FromShelf()
    {
        var world = World.Current;
        for (int i = shelf.Count - 1; i >= 0; i--)
        {
            var obj = shelf[i];
            if (obj.IsDestroyed) { shelf.RemoveAt(i); continue; }
            if (obj.World != world) continue;
            shelf.RemoveAt(i);
            return obj;
        }
        return null;
    }

    internal void Shelve(SceneObject obj) => shelf.Add(obj);

    private SceneObject Build()
    {
        var obj = build();
        obj.Origin = new TemplateOrigin(this, obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale);
        return obj;
    }

    public override string ToString() => Name;
}

/// <summary>A template whose copies are known by one of their components.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Func<SceneObject> build) : base(name, build) { }

    public new T Instantiate(Transform? parent = null) => Component(base.Instantiate(parent));

    public new T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Component(base.Instantiate(position, rotation, parent));

    /// <summary>A released copy switched on again, or a new one (see <see cref="Template.Take(Transform?)"/>).</summary>
    public new T Take(Transform? parent = null) => Component(base.Take(parent));

    /// <summary>A released copy (or a new one) at a world position and rotation.</summary>
    public new T Take(Vector3 position, Quaternion rotation, Transform? parent = null) => Component(base.Take(position, rotation, parent));

    private T Component(SceneObject obj) =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root.");
}
