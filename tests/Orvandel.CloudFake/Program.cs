/*
 * Runs the fake from the command line until a signal ends it. The arguments are read first, then
 * the fake starts and the settings a client needs are printed. After that the main flow waits on
 * stop, which the Stop handler completes, and leaving the program disposes the fake.
 */
using Orvandel.CloudFake;

// The backend's stand-in as a program, so the game can be played against it:
//   dotnet run --project tests/Orvandel.CloudFake -- --port 5791 [--interval 1] [--names Ada,Brann,Cyra] [--manual]
// Every device login is agreed to at once by a new player unless --manual is given.
int port = 5791;
double interval = 1;
bool manual = false;
var names = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // A flag given last gets an empty value: "--port" then fails its parse and ends in the usage
    // text, while "--names" just adds none.
    string value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        // A value that fails its guard falls through to default, which exits with 1, so the 0 that
        // a failed TryParse leaves in port is never used. The i++ skips the value just taken.
        case "--port" when int.TryParse(value, out port) && port is >= 0 and <= 65535: i++; break;
        case "--interval" when double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out interval) && interval > 0: i++; break;
        case "--names": names.AddRange(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); i++; break;
        case "--manual": manual = true; break;
        default:
            Console.Error.WriteLine("usage: Orvandel.CloudFake [--port N] [--interval SECONDS] [--names A,B,C] [--manual]");
            return 1;
    }
}

// The callback runs before the port opens, so the first request already meets these settings.
await using var fake = await CloudFake.StartAsync(port, configure: f =>
{
    f.AutoApprove = !manual;
    f.DeviceInterval = interval;
    f.Log = line => Console.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss ") + line);
});
fake.AddPlayerNames(names);
Console.WriteLine($"Orvandel cloud fake listening on {fake.Address}");
Console.WriteLine("Play against it with these arguments:");
Console.WriteLine("  " + string.Join(' ', fake.ClientSettings().Select(p => $"--{p.Key}={p.Value}")));
Console.WriteLine("The operator's verifier (verify-board) also takes, never to be shared:");
Console.WriteLine("  " + fake.OperatorSetting());
Console.WriteLine("or with these in the environment:");
// Environment variable names write the ":" of a nested .NET configuration key as "__".
Console.WriteLine("  " + string.Join(' ', fake.ClientSettings().Select(p => $"ORVANDEL_{p.Key.Replace(":", "__")}={p.Value}")));
Console.WriteLine("Ctrl+C stops it.");
var stop = new TaskCompletionSource();
using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
using var hangUp = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, Stop);
await stop.Task;
Console.WriteLine("Orvandel cloud fake stopped.");
return 0;

void Stop(System.Runtime.InteropServices.PosixSignalContext context)
{
    // Cancelling the signal's default action keeps the process alive, so the code after the wait
    // can run and the fake is disposed. TrySetResult lets a second signal pass without an
    // exception.
    context.Cancel = true;
    stop.TrySetResult();
}
