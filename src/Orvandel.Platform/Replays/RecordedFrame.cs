using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// One frame of a recorded run: the real delta the host handed the world and the input it sampled, exactly as the
/// world saw them once every input source had spoken.
/// </summary>
public struct RecordedFrame
{
    /// <summary>The real seconds the host passed to the frame; the clock caps it as it always does.</summary>
    public double DeltaSeconds;

    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerWentDown;
    public bool PointerWentUp;
    public bool Focused;

    /// <summary>Wheel notches turned in the frame.</summary>
    public float WheelDelta;

    public KeyMask KeysDown;
    public KeyMask KeysWentDown;

    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>Something from outside the run that reached it in this frame (an overlay shown, say); kind 0 for nothing.</summary>
    public FrameNote Note;

    /// <summary>The frame as the world sees it after its input sources filled <paramref name="input"/>.</summary>
    public static RecordedFrame Sample(double deltaSeconds, InputFrame input, ScreenInfo screen) => new()
    {
        DeltaSeconds = deltaSeconds,
        PointerPosition = input.PointerPosition,
        PointerDown = input.PointerDown,
        PointerWentDown = input.PointerWentDown,
        PointerWentUp = input.PointerWentUp,
        Focused = input.Focused,
        WheelDelta = input.WheelDelta,
        KeysDown = KeyMask.Of(input.KeysDown),
        KeysWentDown = KeyMask.Of(input.KeysWentDown),
        ScreenWidth = screen.Width,
        ScreenHeight = screen.Height,
    };

    /// <summary>Writes this frame's input over everything in <paramref name="input"/>.</summary>
    public readonly void ApplyTo(InputFrame input)
    {
        input.PointerPosition = PointerPosition;
        input.PointerDown = PointerDown;
        input.PointerWentDown = PointerWentDown;
        input.PointerWentUp = PointerWentUp;
        input.Focused = Focused;
        input.WheelDelta = WheelDelta;
        KeysDown.CopyTo(input.KeysDown);
        KeysWentDown.CopyTo(input.KeysWentDown);
    }
}

/// <summary>
/// A note the game attaches to a recorded frame: something that came from outside the run (a service's reply
/// shown over it) and must come again at the same frame when the run is replayed. The kinds are the game's.
/// </summary>
public readonly record struct FrameNote(byte Kind, int A, double B)
{
    public bool IsEmpty => Kind == 0;
}

/// <summary>A set of keys as two words of bits, so a frame's keys are kept and compared without allocating.</summary>
public struct KeyMask : IEquatable<KeyMask>
{
    /// <summary>Key codes below this fit in a mask.</summary>
    public const int Capacity = 128;

    public ulong Low;
    public ulong High;

    static KeyMask()
    {
        foreach (var key in Enum.GetValues<Key>())
            if ((int)key >= Capacity) throw new InvalidOperationException($"The key {key} does not fit a recorded frame's key set.");
    }

    public readonly bool IsEmpty => Low == 0 && High == 0;

    public readonly bool Contains(Key key) => (int)key < 64 ? (Low & (1UL << (int)key)) != 0 : (High & (1UL << ((int)key - 64))) != 0;

    public void Add(Key key)
    {
        if ((int)key < 64) Low |= 1UL << (int)key;
        else High |= 1UL << ((int)key - 64);
    }

    public static KeyMask Of(HashSet<Key> keys)
    {
        var mask = new KeyMask();
        foreach (var key in keys) mask.Add(key);
        return mask;
    }

    public readonly int Count => BitOperations.PopCount(Low) + BitOperations.PopCount(High);

    /// <summary>Makes <paramref name="keys"/> hold exactly this set.</summary>
    public readonly void CopyTo(HashSet<Key> keys)
    {
        keys.Clear();
        for (int code = 1; code < Capacity; code++)
            if (Contains((Key)code)) keys.Add((Key)code);
    }

    public readonly bool Equals(KeyMask other) => Low == other.Low && High == other.High;
    public override readonly bool Equals(object? obj) => obj is KeyMask other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Low, High);
}
