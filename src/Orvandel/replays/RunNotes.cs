using Orvandel.Platform;

namespace Orvandel;

/// <summary>The notes the game puts on recorded frames, and how a replay brings each back.</summary>
public static class RunNotes
{
    /// <summary>A house interstitial came up over the run in this frame's update: its number, and the seconds before it can be closed.</summary>
    public const byte Interstitial = 1;

    /// <summary>A house interstitial was on screen as the run began: its number, and the seconds left before it can be closed.</summary>
    public const byte InterstitialUp = 2;

    /// <summary>Brings back in a replaying world what <paramref name="note"/> says reached the run in this frame.</summary>
    public static void Replay(FrameNote note)
    {
        switch (note.Kind)
        {
            case Interstitial:
                HouseInterstitialScript.instance?.ShowRecorded(note.A, note.B, now: false);
                break;
            case InterstitialUp:
                HouseInterstitialScript.instance?.ShowRecorded(note.A, note.B, now: true);
                break;
            default:
                Log.Warning($"A recorded frame holds a note of a kind this build does not know ({note.Kind}); it is left out.");
                break;
        }
    }
}
