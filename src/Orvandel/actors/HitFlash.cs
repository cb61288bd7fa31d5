using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The short flash of a character's body when it is struck (or, for the player, when gold is collected), with
/// the hit sound; the pose reads <see cref="IsHit"/> to recoil.
/// </summary>
public sealed class HitFlash
{
    private const float FlashSeconds = 0.07f;

    /// <summary>Whether the body shows the flash of a blow right now.</summary>
    public bool IsHit { get; private set; }

    /// <summary>Ends any flash at once, as a new body shows none.</summary>
    public void Reset() => IsHit = false;

    /// <summary>
    /// Puts <paramref name="flash"/> on <paramref name="renderer"/>, sounds the hit and puts <paramref name="normal"/>
    /// back after a moment. <paramref name="fromBlow"/> tells a blow from a gold flash.
    /// </summary>
    public IEnumerator<Wait> FlashIE(Renderer? renderer, Material? flash, Material? normal, bool fromBlow)
    {
        if (renderer is not null && flash is not null)
        {
            renderer.Material = flash;
            IsHit = fromBlow;
        }
        AudioController.instance?.PlayGethit();
        yield return Wait.Seconds(FlashSeconds);
        if (renderer is not null && normal is not null)
        {
            renderer.Material = normal;
            IsHit = false;
        }
    }
}
