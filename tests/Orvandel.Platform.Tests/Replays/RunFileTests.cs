/*
 * Checks that a recorded run survives being written and read, stays small, and is refused with a
 * RunFileException when its bytes do not hold together. FileOf encodes frames and writes them
 * behind a header whose count and hash match them; Decode turns the frame bytes that RunFile.Read
 * returns back into frames. The damage tests start from such a good file and change one aspect of
 * it. Their helpers rely on the layout: a 12-byte prefix with the format at offset 6 and the
 * header length at offset 8, then the JSON header, then the brotli-packed frames.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Orvandel.Platform.Tests;

public sealed class RunFileTests
{
    /// <summary>
    /// The 250 ms in the start time make the header comparison fail if the file keeps whole seconds
    /// only.
    /// </summary>
    private static readonly RunStart Start = new("orvandel test build", 42, 3, new DateTime(2026, 12, 25, 23, 59, 58, 250, DateTimeKind.Utc), "user-1", "Ada");

    /// <summary>
    /// Nothing links down to the went-down and went-up flags, so callers set those with a with
    /// expression on the frames where the state changes.
    /// </summary>
    internal static RecordedFrame Frame(double delta, float x = 0, float y = 0, bool down = false, int width = 1280, int height = 720) =>
        new() { DeltaSeconds = delta, PointerPosition = new Vector2(x, y), PointerDown = down, Focused = true, ScreenWidth = width, ScreenHeight = height };

    /// <summary>Frames that use every field and every delta form: whole microseconds, exact bits, repeats, zero.</summary>
    private static List<RecordedFrame> VariedFrames()
    {
        var frames = new List<RecordedFrame>();
        frames.Add(Frame(1.0 / 60.0));
        frames.Add(Frame(1.0 / 60.0));
        // 0.016671 s is exactly 16,671 microseconds, whereas 1/60 s above is no whole number of
        // them and needs its exact bits.
        frames.Add(Frame(0.016671, 10.5f, 20.25f, down: true) with { PointerWentDown = true });
        frames.Add(Frame(0.016402, 11f, 20.25f, down: true));
        frames.Add(Frame(0.0, 11f, 20.25f) with { PointerWentUp = true, WheelDelta = -2f });
        frames.Add(Frame(1.0 / 3.0 + 1e-12, width: 800, height: 600) with { Focused = false });
        var keys = new KeyMask();
        keys.Add(Key.Space);
        keys.Add(Key.Alt);
        keys.Add(Key.F12);
        frames.Add(Frame(0.017, width: 800, height: 600) with { KeysDown = keys, KeysWentDown = keys });
        frames.Add(Frame(0.017, width: 800, height: 600) with { KeysDown = keys, Note = new FrameNote(2, -7, 4.25) });
        // Press and release both fall within this frame, so both flags are set while PointerDown
        // is false; the position also lies outside the window.
        frames.Add(Frame(3599.5, -5f, 1e5f, width: 800, height: 600) with { PointerWentDown = true, PointerWentUp = true });
        return frames;
    }

    internal static byte[] FileOf(IEnumerable<RecordedFrame> frames, RunOutcome outcome, bool finished = true)
    {
        var encoder = new FrameEncoder();
        foreach (var f in frames) encoder.Add(f);
        // Count and hash come from the same encoder bytes that are written, so the file is
        // consistent and a test can break one thing at a time.
        return RunFile.Write(new RunHeader
        {
            FormatVersion = RunFile.CurrentFormat,
            Start = Start,
            Outcome = outcome,
            Finished = finished,
            FrameCount = encoder.FrameCount,
            FramesHash = RunFile.HashFrames(encoder.Bytes),
        }, encoder.Bytes);
    }

    /// <summary>
    /// Takes the frame bytes as RunFile.Read returns them, not a whole file.
    /// </summary>
    private static List<RecordedFrame> Decode(byte[] frames)
    {
        var decoder = new FrameDecoder(frames);
        var list = new List<RecordedFrame>();
        while (decoder.Next(out var f)) list.Add(f);
        return list;
    }

    [Fact]
    public void Every_field_of_every_frame_and_the_header_come_back_exactly()
    {
        var frames = VariedFrames();

        var (header, encoded) = RunFile.Read(FileOf(frames, new RunOutcome(17, 4, 7), finished: false));

        Assert.Equal(Start, header.Start);
        Assert.Equal(new RunOutcome(17, 4, 7), header.Outcome);
        Assert.False(header.Finished);
        Assert.Equal(frames.Count, header.FrameCount);
        var back = Decode(encoded);
        Assert.Equal(frames.Count, back.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            // Bit for bit: the clock must see the very same double.
            Assert.Equal(BitConverter.DoubleToInt64Bits(frames[i].DeltaSeconds), BitConverter.DoubleToInt64Bits(back[i].DeltaSeconds));
            Assert.Equal(frames[i], back[i]);
        }
    }

    [Fact]
    public void A_minute_of_window_frames_with_jittering_times_and_a_moving_finger_stays_small()
    {
        // The fixed seed gives the same frames on each run, so the size limit below does not pass
        // or fail by chance.
        var random = new Random(5);
        var frames = new List<RecordedFrame>();
        var pointer = new Vector2(640, 360);
        bool down = false;
        for (int i = 0; i < 60 * 60; i++)
        {
            // Next excludes its upper bound, so deltas run from 15,767 to 17,566 whole
            // microseconds.
            double delta = (16_667 + random.Next(-900, 900)) / 1e6;
            if (i % 20 == 0) pointer = new Vector2(random.Next(0, 1280), random.Next(0, 720));
            bool wasDown = down;
            // The state flips at frame 0 too, so the recording opens with a press; wasDown, taken
            // just before, yields the edge flags.
            if (i % 45 == 0) down = !down;
            frames.Add(Frame(delta, pointer.X, pointer.Y, down) with { PointerWentDown = down && !wasDown, PointerWentUp = !down && wasDown });
        }

        byte[] file = FileOf(frames, new RunOutcome(0, 0, null));

        // 20 KiB over 3,600 frames allows under 6 bytes a frame, header included.
        Assert.InRange(file.Length, 1, 20 * 1024);
        Assert.Equal(frames, Decode(RunFile.Read(file).Frames));
    }

    /// <summary>Changes one recorded frame after the fact and packs the file again, keeping the header (and its hash) as it was.</summary>
    internal static byte[] EditFrames(byte[] file, Func<List<RecordedFrame>, List<RecordedFrame>> edit, bool rehash = false)
    {
        var (header, encoded) = RunFile.Read(file);
        var encoder = new FrameEncoder();
        foreach (var f in edit(Decode(encoded))) encoder.Add(f);
        // The frame count always follows the edit, so a dropped frame leaves only the hash in
        // disagreement. With rehash the hash follows as well, and the file is consistent again
        // around the edited frames.
        var edited = header with { FrameCount = encoder.FrameCount, FramesHash = rehash ? RunFile.HashFrames(encoder.Bytes) : header.FramesHash };
        return RunFile.Write(edited, encoder.Bytes);
    }

    public static TheoryData<string> FrameEdits => new() { "delta", "press moved", "frame dropped" };

    [Theory]
    [MemberData(nameof(FrameEdits))]
    public void Frames_changed_after_the_file_was_written_are_refused_before_any_replay(string edit)
    {
        var frames = new List<RecordedFrame>();
        // The press covers frames 40 to 49, with its down edge at 40 and its up edge at 50.
        for (int i = 0; i < 100; i++) frames.Add(Frame(1.0 / 60.0, 5, 5, down: i is >= 40 and < 50) with { PointerWentDown = i == 40, PointerWentUp = i == 50 });
        byte[] file = FileOf(frames, new RunOutcome(3, 1, null));

        byte[] edited = EditFrames(file, list =>
        {
            switch (edit)
            {
                case "delta": list[70] = list[70] with { DeltaSeconds = 1.0 / 30.0 }; break;
                case "press moved":
                    // Moves the down edge from frame 40 to 41 and clears the held state at 40, so
                    // the edited input is still a plausible press, one frame shorter.
                    list[40] = list[40] with { PointerDown = false, PointerWentDown = false };
                    list[41] = list[41] with { PointerWentDown = true };
                    break;
                case "frame dropped": list.RemoveAt(99); break;
            }
            return list;
        });

        var e = Assert.Throws<RunFileException>(() => RunFile.Read(edited));
        Assert.Contains("hash", e.Message);
        // The header alone is still readable, so the refusal can say what was claimed.
        Assert.Equal(3, RunFile.ReadHeader(edited).Outcome.Score);
    }

    /// <summary>
    /// Each row pairs a damage name, which must match an arm of the switch in the test, with text
    /// the refusal message must contain.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "empty", "not a recorded run" },
        { "other magic", "not a recorded run" },
        { "later format", "format 2" },
        { "header longer than the file", "cut short" },
        { "header not JSON", "cannot be read" },
        { "score negative", "score" },
        { "death after the last frame", "death_frame" },
        { "no hash", "hash" },
        { "frames cut short", "" },
        { "frames not brotli", "" },
        { "more frames than claimed", "" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_damaged_or_hostile_file_is_refused_with_a_reason_never_an_exception_of_another_kind(string damage, string reason)
    {
        var frames = Enumerable.Range(0, 50).Select(i => Frame(1.0 / 60.0, i, i)).ToList();
        // Death at frame 49 is the last valid index of 50 frames, so changing it to 50 is the
        // smallest step out of range.
        byte[] good = FileOf(frames, new RunOutcome(5, 2, 49));
        // The header edits replace exact JSON text; if the spelling or spacing changed, the
        // replacement would do nothing and the test would fail for want of an exception. Claiming
        // one frame also moves the death to frame 0, since 49 would then be out of range and could
        // be refused for that instead.
        byte[] bad = damage switch
        {
            "empty" => [],
            "other magic" => Encoding.ASCII.GetBytes("PNG\r\n\u001a\n-this-is-a-picture"),
            "later format" => Patch(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), 2)),
            "header longer than the file" => Patch(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), b.Length)),
            "header not JSON" => WithHeader(good, "{\"build\": nope"),
            "score negative" => WithHeader(good, HeaderText(good).Replace("\"score\":5", "\"score\":-5")),
            "death after the last frame" => WithHeader(good, HeaderText(good).Replace("\"death_frame\":49", "\"death_frame\":50")),
            "no hash" => WithHeader(good, HeaderText(good).Replace("\"frames_sha256\"", "\"frames_md5\"")),
            "frames cut short" => good[..^6],
            "frames not brotli" => [.. good[..FramesAt(good)], .. Enumerable.Repeat((byte)0xFF, 64)],
            "more frames than claimed" => WithHeader(good, HeaderText(good).Replace("\"frames\":50", "\"frames\":1").Replace("\"death_frame\":49", "\"death_frame\":0")),
            _ => throw new ArgumentException(damage),
        };

        var e = Assert.Throws<RunFileException>(() => RunFile.Read(bad));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Frames_that_unpack_far_beyond_their_claimed_count_are_cut_off()
    {
        var frames = Enumerable.Range(0, 1).Select(_ => Frame(1.0 / 60.0)).ToList();
        byte[] good = FileOf(frames, new RunOutcome(0, 0, null));
        using var packed = new MemoryStream();
        // Disposing the brotli stream writes its final block, so it must close before packed is
        // read; leaveOpen keeps packed usable. The 50 MiB of zeros pack into very little, behind a
        // header that claims one frame.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(new byte[50 << 20]);

        var e = Assert.Throws<RunFileException>(() => RunFile.Read([.. good[..FramesAt(good)], .. packed.ToArray()]));
        Assert.Contains("unpack", e.Message);
    }

    /// <summary>
    /// Frames start after the prefix and the header: a header length of 300 puts them at 312.
    /// </summary>
    private static int FramesAt(byte[] file) => 12 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8));

    private static string HeaderText(byte[] file) => Encoding.UTF8.GetString(file, 12, FramesAt(file) - 12);

    /// <summary>
    /// Swaps the JSON and rewrites its length, leaving the rest of the prefix and the packed frames
    /// untouched, so a refusal comes from the header's content and not from a shifted layout.
    /// </summary>
    private static byte[] WithHeader(byte[] file, string json)
    {
        var header = Encoding.UTF8.GetBytes(json);
        // With a 1,000-byte file whose header grows from 300 to 310 bytes, this is 12 + 310 +
        // 1,000 - 312 = 1,010. The length is counted in UTF-8 bytes, not characters.
        var result = new byte[12 + header.Length + file.Length - FramesAt(file)];
        file.AsSpan(0, 12).CopyTo(result);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(8), header.Length);
        header.CopyTo(result, 12);
        file.AsSpan(FramesAt(file)).CopyTo(result.AsSpan(12 + header.Length));
        return result;
    }

    private static byte[] Patch(byte[] file, Action<byte[]> patch)
    {
        // The patch writes in place, so it gets a copy and the good file stays intact.
        var copy = (byte[])file.Clone();
        patch(copy);
        return copy;
    }
}
