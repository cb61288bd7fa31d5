using Orvandel.Platform;

// Makes the edited copies of a recorded run that verification must refuse, as a cheater would make them:
//   raise-score IN OUT     the header's score raised by 10
//   move-press IN OUT      the first press of the pointer one frame later
//   change-delta IN OUT    one frame in the middle a millisecond longer
//   other-build IN OUT     the header names another build
// With --rehash the frames' hash in the header is made to fit the edit, so only the replay can tell.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: raise-score|move-press|change-delta|other-build IN OUT [--rehash]");
    return 2;
}
bool rehash = args.Contains("--rehash");
var (header, encoded) = RunFile.Read(File.ReadAllBytes(args[1]));
var frames = new List<RecordedFrame>();
var decoder = new FrameDecoder(encoded);
while (decoder.Next(out var f)) frames.Add(f);

switch (args[0])
{
    case "raise-score":
        header = header with { Outcome = header.Outcome with { Score = header.Outcome.Score + 10 } };
        break;
    case "move-press":
        int at = frames.FindIndex(f => f.PointerWentDown);
        if (at < 0 || at + 1 >= frames.Count) { Console.Error.WriteLine("the run holds no press to move"); return 1; }
        var before = at > 0 ? frames[at - 1] : frames[at] with { PointerDown = false };
        frames[at] = frames[at] with { PointerDown = before.PointerDown, PointerWentDown = false, PointerPosition = before.PointerPosition };
        frames[at + 1] = frames[at + 1] with { PointerWentDown = true };
        break;
    case "change-delta":
        int middle = frames.Count / 2;
        frames[middle] = frames[middle] with { DeltaSeconds = frames[middle].DeltaSeconds + 0.001 };
        break;
    case "other-build":
        header = header with { Start = header.Start with { Build = header.Start.Build + "-other" } };
        break;
    default:
        Console.Error.WriteLine($"unknown edit '{args[0]}'");
        return 2;
}

var encoder = new FrameEncoder();
foreach (var f in frames) encoder.Add(f);
if (rehash) header = header with { FrameCount = encoder.FrameCount, FramesHash = RunFile.HashFrames(encoder.Bytes) };
File.WriteAllBytes(args[2], RunFile.Write(header, encoder.Bytes));
return 0;
