namespace Orvandel.Platform;

public sealed partial class World
{
    private readonly Dictionary<Type, Component> singletons = new();

    /// <summary>
    /// This world's registered component of type <typeparamref name="T"/>, or null when none is registered or the
    /// registered one has been destroyed. Another world's components are never returned.
    /// </summary>
    public T? Singleton<T>() where T : Component =>
        singletons.TryGetValue(typeof(T), out var found) && found.IsAlive ? (T)found : null;

    /// <summary>Registers <paramref name="component"/> as this world's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void SetSingleton<T>(T component) where T : Component => singletons[typeof(T)] = component;

    /// <summary>
    /// Registers <paramref name="component"/> as this world's <typeparamref name="T"/> unless a live one is already
    /// registered; then the newcomer's object destroys itself and the result is false. For objects kept through
    /// scene loads, whose later scenes bring a second copy.
    /// </summary>
    public bool KeepFirstSingleton<T>(T component) where T : Component
    {
        var existing = Singleton<T>();
        if (existing is not null && existing != component)
        {
            SceneObject.Destroy(component.SceneObject);
            return false;
        }
        singletons[typeof(T)] = component;
        return true;
    }

    /// <summary>
    /// Whether the device can reach the internet, as the host or whatever connects the game reports it; null
    /// counts as unreachable.
    /// </summary>
    public Func<bool>? Reachability { get; set; }
}
