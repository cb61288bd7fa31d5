using System.Buffers.Binary;
using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Writes recorded frames as changes from the frame before: one byte of flags per frame, then only the fields that
/// changed. A delta that is a whole number of microseconds (as the window host measures them) is written as the
/// change in microseconds, any other as its exact bits; a frame like the one before is one byte.
/// </summary>
public sealed class FrameEncoder
{
    /// <summary>Bytes one frame can take at most: flags, the delta's bits, pointer, buttons, wheel, both key sets, screen.</summary>
    public const int MaxBytesPerFrame = 1 + 9 + 8 + 1 + 4 + 2 * (1 + KeyMask.Capacity) + 2 * 5 + 1 + 5 + 8;

    internal const int DeltaFlag = 1, PointerFlag = 2, ButtonsFlag = 4, WheelFlag = 8, KeysDownFlag = 16, KeysWentDownFlag = 32, ScreenFlag = 64, NoteFlag = 128;

    private byte[] buffer;
    private int length;
    private FrameState previous = FrameState.Initial;

    public FrameEncoder(int initialBytes = 1 << 16) => buffer = new byte[Math.Max(initialBytes, MaxBytesPerFrame)];

    public int FrameCount { get; private set; }

    /// <summary>The frames written so far.</summary>
    public ReadOnlySpan<byte> Bytes => buffer.AsSpan(0, length);

    public void Clear()
    {
        length = 0;
        FrameCount = 0;
        previous = FrameState.Initial;
    }

    public void Add(in RecordedFrame frame)
    {
        if (buffer.Length - length < MaxBytesPerFrame) Array.Resize(ref buffer, buffer.Length * 2);
        int flagsAt = length++;
        int flags = 0;
        if (BitConverter.DoubleToInt64Bits(frame.DeltaSeconds) != BitConverter.DoubleToInt64Bits(previous.Delta))
        {
            flags |= DeltaFlag;
            if (FrameState.WholeMicroseconds(frame.DeltaSeconds) is long micros)
            {
                WriteVarint(ZigZag(micros - previous.Micros) << 1);
                previous.Micros = micros;
            }
            else
            {
                WriteVarint(1);
                BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), BitConverter.DoubleToInt64Bits(frame.DeltaSeconds));
                length += 8;
            }
            previous.Delta = frame.DeltaSeconds;
        }
        if (!SameBits(frame.PointerPosition, previous.Pointer))
        {
            flags |= PointerFlag;
            WriteFloat(frame.PointerPosition.X);
            WriteFloat(frame.PointerPosition.Y);
            previous.Pointer = frame.PointerPosition;
        }
        byte buttons = FrameState.Buttons(frame);
        if (buttons != previous.ButtonBits)
        {
            flags |= ButtonsFlag;
            buffer[length++] = buttons;
            previous.ButtonBits = buttons;
        }
        if (BitConverter.SingleToInt32Bits(frame.WheelDelta) != 0)
        {
            flags |= WheelFlag;
            WriteFloat(frame.WheelDelta);
        }
        if (!frame.KeysDown.Equals(previous.KeysDown))
        {
            flags |= KeysDownFlag;
            WriteKeys(frame.KeysDown);
            previous.KeysDown = frame.KeysDown;
        }
        if (!frame.KeysWentDown.IsEmpty)
        {
            flags |= KeysWentDownFlag;
            WriteKeys(frame.KeysWentDown);
        }
        if (frame.ScreenWidth != previous.ScreenWidth || frame.ScreenHeight != previous.ScreenHeight)
        {
            flags |= ScreenFlag;
            WriteVarint((ulong)frame.ScreenWidth);
            WriteVarint((ulong)frame.ScreenHeight);
            previous.ScreenWidth = frame.ScreenWidth;
            previous.ScreenHeight = frame.ScreenHeight;
        }
        if (!frame.Note.IsEmpty)
        {
            flags |= NoteFlag;
            buffer[length++] = frame.Note.Kind;
            WriteVarint(ZigZag(frame.Note.A));
            BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), BitConverter.DoubleToInt64Bits(frame.Note.B));
            length += 8;
        }
        buffer[flagsAt] = (byte)flags;
        FrameCount++;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    private void WriteVarint(ulong value)
    {
        while (value >= 0x80)
        {
            buffer[length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[length++] = (byte)value;
    }

    private void WriteFloat(float value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), BitConverter.SingleToInt32Bits(value));
        length += 4;
    }

    private void WriteKeys(KeyMask keys)
    {
        buffer[length++] = (byte)keys.Count;
        for (int code = 1; code < KeyMask.Capacity; code++)
            if (keys.Contains((Key)code)) buffer[length++] = (byte)code;
    }
}

/// <summary>What the frame codec carries from one frame to the next.</summary>
internal struct FrameState
{
    public double Delta;
    public long Micros;
    public Vector2 Pointer;
    public byte ButtonBits;
    public KeyMask KeysDown;
    public int ScreenWidth;
    public int ScreenHeight;

    public const byte DownBit = 1, WentDownBit = 2, WentUpBit = 4, FocusedBit = 8;

    /// <summary>Before the first frame: a focused window, nothing held, no size yet (the first frame always writes one).</summary>
    public static FrameState Initial => new() { ButtonBits = FocusedBit };

    public static byte Buttons(in RecordedFrame f) => (byte)((f.PointerDown ? DownBit : 0) | (f.PointerWentDown ? WentDownBit : 0)
        | (f.PointerWentUp ? WentUpBit : 0) | (f.Focused ? FocusedBit : 0));

    /// <summary>The delta as whole microseconds when that is exactly what it is, else null.</summary>
    public static long? WholeMicroseconds(double seconds)
    {
        if (!(seconds >= 0 && seconds < 1e6)) return null;
        long micros = (long)Math.Round(seconds * 1e6);
        return micros / 1e6 == seconds ? micros : null;
    }
}
