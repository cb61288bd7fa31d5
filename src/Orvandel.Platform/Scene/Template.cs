using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A named builder of an object tree with its components and set values. A copy of the template runs the
/// builder again; initialisation of the new components runs once the whole tree exists.
/// </summary>
public class Template
{
    private readonly Func<SceneObject> build;

    public string Name { get; }

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>Makes a copy at the top of the scene or under <paramref name="parent"/> (local pose as built).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current;
        SceneObject obj;
        using (world.Construct())
        {
            obj = build();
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
            obj = build();
            if (parent is not null) obj.Transform.SetParent(parent, false);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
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

    private T Component(SceneObject obj) =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root.");
}
