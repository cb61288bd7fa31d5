/*
 * Replays the encoder's byte stream as whole frames. Each call to `Next` reads one flag byte, then
 * the flagged fields in the order the encoder wrote them, and merges them into a running state
 * that supplies the fields left out. The wheel, the newly pressed keys and the note are not
 * carried over; without their flag they are empty. Position and state only move forward, so a
 * second pass needs a new decoder, and after an exception both stand partway through a frame.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Reads frames written by <see cref="FrameEncoder"/>, one at a time and without allocating. The bytes may come
/// from anyone: a field out of range or bytes cut short throw <see cref="RunFileException"/>.
/// </summary>
public sealed class FrameDecoder
{
    /// <summary>Longest real delta a recorded frame may hold, in seconds.</summary>
    public const double MaxDeltaSeconds = 3600;

    /// <summary>Widest and tallest window a recorded frame may report, in pixels.</summary>
    public const int MaxScreenPixels = 16384;

    private const float MaxPointerPixels = 1e6f;

    private readonly byte[] bytes;
    private int position;
    /// <summary>
    /// Must start equal to the encoder's state, since the first frame too is stored as changes from
    /// it.
    /// </summary>
    private FrameState state = FrameState.Initial;

    /// <summary>
    /// The array is kept, not copied, so it must not change while frames are being read.
    /// </summary>
    public FrameDecoder(byte[] bytes) => this.bytes = bytes;

    /// <summary>Frames read so far.</summary>
    public int FramesRead { get; private set; }

    /// <summary>Reads the next frame into <paramref name="frame"/>; false at the end of the frames.</summary>
    public bool Next(out RecordedFrame frame)
    {
        frame = default;
        // Bytes that end between frames are the normal end; bytes that end inside one make `Take`
        // throw.
        if (position >= bytes.Length) return false;
        int flags = bytes[position++];
        if ((flags & FrameEncoder.DeltaFlag) != 0)
        {
            ulong tag = ReadVarint();
            if ((tag & 1) == 0)
            {
                // An even tag holds a zigzag change in microseconds, shifted left once. From 0 to
                // 16667 µs the tag is 66668: halved to 33334, unzigzagged to 16667, giving
                // 0.016667 s. The division matches the one the encoder tested, so the double comes
                // back bit for bit.
                long change = UnZigZag(tag >> 1);
                state.Micros += change;
                state.Delta = state.Micros / 1e6;
            }
            else if (tag == 1)
            {
                // `Micros` stays as it was, as in the encoder, so the next change counts from the
                // last whole-microsecond delta.
                state.Delta = BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64LittleEndian(Take(8)));
            }
            else throw Corrupt("an unknown delta form");
            // Written as a negation so that NaN, which raw bits can hold, fails too.
            if (!(state.Delta >= 0 && state.Delta <= MaxDeltaSeconds)) throw Corrupt("a delta out of range");
        }
        if ((flags & FrameEncoder.PointerFlag) != 0)
        {
            float x = ReadFloat(), y = ReadFloat();
            if (!(MathF.Abs(x) <= MaxPointerPixels && MathF.Abs(y) <= MaxPointerPixels)) throw Corrupt("a pointer out of range");
            state.Pointer = new Vector2(x, y);
        }
        if ((flags & FrameEncoder.ButtonsFlag) != 0)
        {
            byte buttons = Take(1)[0];
            if (buttons > 15) throw Corrupt("unknown button bits");
            state.ButtonBits = buttons;
        }
        float wheel = 0f;
        if ((flags & FrameEncoder.WheelFlag) != 0)
        {
            wheel = ReadFloat();
            if (!(MathF.Abs(wheel) <= 1e4f)) throw Corrupt("a wheel turn out of range");
        }
        if ((flags & FrameEncoder.KeysDownFlag) != 0) state.KeysDown = ReadKeys();
        var wentDown = (flags & FrameEncoder.KeysWentDownFlag) != 0 ? ReadKeys() : default;
        if ((flags & FrameEncoder.ScreenFlag) != 0)
        {
            ulong w = ReadVarint(), h = ReadVarint();
            // Checked while still `ulong`, so the casts below cannot wrap.
            if (w < 1 || h < 1 || w > MaxScreenPixels || h > MaxScreenPixels) throw Corrupt("a window size out of range");
            state.ScreenWidth = (int)w;
            state.ScreenHeight = (int)h;
        }
        // Width starts at 0 and a size that is read is at least 1, so this refuses a first frame
        // without a size.
        if (state.ScreenWidth == 0) throw Corrupt("no window size");
        var note = default(FrameNote);
        if ((flags & FrameEncoder.NoteFlag) != 0)
        {
            byte kind = Take(1)[0];
            long a = UnZigZag(ReadVarint());
            double b = BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64LittleEndian(Take(8)));
            if (kind == 0 || a < int.MinValue || a > int.MaxValue || !double.IsFinite(b)) throw Corrupt("a malformed note");
            note = new FrameNote(kind, (int)a, b);
        }

        frame = new RecordedFrame
        {
            DeltaSeconds = state.Delta,
            PointerPosition = state.Pointer,
            PointerDown = (state.ButtonBits & FrameState.DownBit) != 0,
            PointerWentDown = (state.ButtonBits & FrameState.WentDownBit) != 0,
            PointerWentUp = (state.ButtonBits & FrameState.WentUpBit) != 0,
            Focused = (state.ButtonBits & FrameState.FocusedBit) != 0,
            WheelDelta = wheel,
            KeysDown = state.KeysDown,
            KeysWentDown = wentDown,
            ScreenWidth = state.ScreenWidth,
            ScreenHeight = state.ScreenHeight,
            Note = note,
        };
        FramesRead++;
        return true;
    }

    /// <summary>
    /// `FramesRead` rises only after a whole frame, so the message counts frames from 0.
    /// </summary>
    private RunFileException Corrupt(string what) => new($"frame {FramesRead} holds {what}");

    private ReadOnlySpan<byte> Take(int count)
    {
        if (bytes.Length - position < count) throw Corrupt("bytes cut short");
        var span = bytes.AsSpan(position, count);
        position += count;
        return span;
    }

    private float ReadFloat()
    {
        float value = BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(Take(4)));
        if (!float.IsFinite(value)) throw Corrupt("a number that is not finite");
        return value;
    }

    /// <summary>
    /// Seven bits a byte, lowest first; a byte under 0x80 ends the number. AC 02 gives 44 + (2
    /// &lt;&lt; 7) = 300. Ten bytes are the limit.
    /// </summary>
    private ulong ReadVarint()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Take(1)[0];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw Corrupt("a number too long");
    }

    /// <summary>
    /// Undoes zigzag, where the low bit carries the sign: 0, 1, 2, 3 become 0, -1, 1, -2.
    /// </summary>
    private static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    private KeyMask ReadKeys()
    {
        // A count of 0 is valid: it is how the release of the last held key is stored.
        int count = Take(1)[0];
        var keys = new KeyMask();
        for (int i = 0; i < count; i++)
        {
            int code = Take(1)[0];
            // Defined keys lie below `KeyMask.Capacity`, which the mask's static constructor
            // enforces, so `Add` gets a code that fits.
            if (code == 0 || !Enum.IsDefined((Key)code)) throw Corrupt("an unknown key");
            keys.Add((Key)code);
        }
        return keys;
    }
}
