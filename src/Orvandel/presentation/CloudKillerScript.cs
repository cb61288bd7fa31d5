using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// On the cloud particle system: fades the clouds inside the cloud killer's volume a step per frame so they never
/// hide the character, brings fully faded ones back at half opacity once they have drifted out of it, and changes
/// how many clouds the sky may hold every few seconds.
/// </summary>
public sealed class CloudKillerScript : Component, IParticleTriggerReceiver
{
    /// <summary>Opacity taken from a cloud inside the volume at each report.</summary>
    public const float FadeStep = 0.01f;

    /// <summary>Opacity given back to a fully faded cloud outside the volume.</summary>
    public const float ReturnStep = 0.5f;

    public ParticleSystem? ps;
    public int numInside;
    public int numOutside;
    public Color color;
    public Particle particle;

    private RoutineHandle? changeRoutine;

    protected override void OnEnable()
    {
        ps = GetComponent<ParticleSystem>();
        changeRoutine = StartRoutine(ChangeIE());
    }

    protected override void OnDisable() => StopRoutine(changeRoutine);

    /// <summary>Draws a new cloud count from 0 to 99, then keeps it for 5 to 29 seconds of game time.</summary>
    public IEnumerator<Wait> ChangeIE()
    {
        while (true)
        {
            if (ps is not null) ps.MaxParticles = PresentationRng.Range(0, 99);
            yield return Wait.Seconds(PresentationRng.Range(5, 29));
        }
    }

    public void OnParticleTrigger(ParticleSystem system)
    {
        if (ps is null || !ps.IsAlive) return;
        numInside = 0;
        numOutside = 0;
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            particle = particles[i];
            // Colours are kept to 8 bits a channel, so a cloud faded step by step reaches exactly zero.
            var start = particle.StartColor;
            color = Color.FromBytes(start.R8, start.G8, start.B8, start.A8);
            if (ps.IsInsideTrigger(particle.Position))
            {
                numInside++;
                if (start.A8 == 0) continue;
                color.A -= FadeStep;
            }
            else
            {
                numOutside++;
                if (start.A8 != 0) continue;
                color.A += ReturnStep;
            }
            color = Color.FromBytes(color.R8, color.G8, color.B8, color.A8);
            particle.StartColor = color;
            particles[i] = particle;
        }
    }
}
