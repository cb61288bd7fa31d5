using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Opens the sound device and learns the rate it plays at. Raylib tells the rate only in its start-up report, so the
/// report is read through a log callback while the device opens; nothing of it is printed, and raylib's errors go to
/// the game's log.
/// </summary>
internal static unsafe class DeviceRate
{
    private static int heard;

    // The device being opened on a worker thread while the window opens (BeginOpening).
    private static Task<int>? opening;

    /// <summary>
    /// Starts opening the device on a worker thread: it needs no window, so it goes on while the window opens.
    /// <see cref="TakeOpened"/> gives its rate.
    /// </summary>
    public static void BeginOpening() => opening ??= Task.Run(OpenDevice);

    /// <summary>The rate of the device opened ahead (waiting for it if need be), or opens it now when nothing was begun.</summary>
    public static int TakeOpened()
    {
        var task = opening;
        opening = null;
        if (task is null) return OpenDevice();
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: the device could not be opened ahead ({e.Message}).");
            return Raylib.IsAudioDeviceReady() ? 0 : OpenDevice();
        }
    }

    /// <summary>Opens the device; returns the rate it plays at, or 0 when the report did not say.</summary>
    public static int OpenDevice()
    {
        heard = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Note);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return heard;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Note(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((nint)text, (nint)args);
            if (level >= (int)TraceLogLevel.Error) Log.Warning("Audio: " + line.Trim());
            else if (ReadRate(line) is int rate) heard = rate;
        }
        catch (Exception)
        {
            // Nothing may cross back into native code; a report not read leaves the mix at its own rate.
        }
    }

    /// <summary>The device's rate from the report's line "&gt; Sample rate: A -&gt; B" (A, what the device is fed).</summary>
    internal static int? ReadRate(string line)
    {
        const string Key = "Sample rate:";
        int at = line.IndexOf(Key, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = line.AsSpan(at + Key.Length).TrimStart();
        int digits = 0;
        while (digits < rest.Length && char.IsAsciiDigit(rest[digits])) digits++;
        return int.TryParse(rest[..digits], NumberStyles.None, CultureInfo.InvariantCulture, out int rate) && rate > 0 ? rate : null;
    }
}
