namespace Orvandel.Platform;

/// <summary>Advances every enabled particle system once per frame by the frame's game-time delta.</summary>
public sealed class ParticleWorld
{
    private readonly CallbackList<ParticleSystem> systems = new();

    /// <summary>The enabled systems, in the order they were enabled; entries may be null during a walk.</summary>
    internal CallbackList<ParticleSystem> Systems => systems;

    internal void Add(ParticleSystem s) => systems.Add(s);
    internal void Remove(ParticleSystem s) => systems.Remove(s);

    internal void Advance(float deltaSeconds)
    {
        systems.BeginWalk();
        for (int i = 0; i < systems.WalkCount; i++)
        {
            var s = systems[i];
            if (s is null) continue;
            s.Advance(deltaSeconds);
            if (s.Trigger is { Participates: true } && s.IsActiveAndEnabled) Tell(s);
        }
        systems.EndWalk();
    }

    private static void Tell(ParticleSystem s)
    {
        var components = s.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IParticleTriggerReceiver r && components[i].IsActiveAndEnabled) r.OnParticleTrigger(s);
    }
}
