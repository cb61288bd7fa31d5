using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The game's music and sound effects, made in code: two looping tunes for the playlist, a success and a defeat
/// jingle, a button click, the coin pickup and the hit. Each clip is made once and shared.
/// </summary>
internal static class GameSounds
{
    private const float Beat = 0.25f;

    // The tunes are long: they are rendered away from the frame when something first listens. The clips a tune
    // or a jingle is built from are written straight into its samples, which are the only ones kept.
    private static readonly Lazy<AudioClip[]> music = new(() => [Synth.Deferred("Meadow", MeadowTune), Synth.Deferred("March", MarchTune)]);
    private static readonly Lazy<AudioClip[]> success = new(() => [Synth.Rendered(Success)]);
    private static readonly Lazy<AudioClip[]> end = new(() => [Synth.Rendered(Defeat), Synth.Rendered(DefeatLow)]);
    private static readonly Lazy<AudioClip[]> click = new(() => [Synth.Tone("Click", 1300f, 0.035f, 0.45f, Waveform.Square, 0.001f, 0.02f)]);
    private static readonly Lazy<AudioClip[]> coin = new(() => [Coin("Coin A", 83, 88), Coin("Coin B", 86, 91)]);
    private static readonly Lazy<AudioClip[]> hit = new(() => [Synth.Rendered(() => Hit("Hit A", 1, 320f)), Synth.Rendered(() => Hit("Hit B", 7, 260f))]);

    public static AudioClip[] Music => music.Value;
    public static AudioClip[] SuccessJingles => success.Value;
    public static AudioClip[] EndJingles => end.Value;
    public static AudioClip[] Click => click.Value;
    public static AudioClip[] CoinGet => coin.Value;
    public static AudioClip[] GetHit => hit.Value;

    /// <summary>Notes by MIDI number and length in beats; 0 is a rest.</summary>
    private static (float, float)[] Notes(params (int Note, float Beats)[] notes)
    {
        var result = new (float, float)[notes.Length];
        for (int i = 0; i < notes.Length; i++)
            result[i] = (notes[i].Note == 0 ? 0f : Synth.NoteHz(notes[i].Note), notes[i].Beats * Beat);
        return result;
    }

    /// <summary>A light tune in C major over a walking bass, about sixteen seconds.</summary>
    private static AudioClip MeadowTune()
    {
        var melodyA = Notes((72, 1), (76, 1), (79, 1), (76, 1), (77, 1), (76, 1), (74, 2),
                            (72, 1), (74, 1), (76, 1), (72, 1), (74, 2), (67, 2),
                            (72, 1), (76, 1), (79, 1), (81, 1), (79, 1), (77, 1), (76, 2),
                            (74, 1), (76, 1), (74, 1), (71, 1), (72, 4));
        var melodyB = Notes((81, 1), (79, 1), (77, 1), (76, 1), (77, 2), (74, 2),
                            (79, 1), (77, 1), (76, 1), (74, 1), (76, 2), (72, 2),
                            (74, 1), (76, 1), (77, 1), (79, 1), (81, 2), (79, 2),
                            (77, 1), (76, 1), (74, 1), (71, 1), (72, 4));
        var bass = Notes((48, 2), (55, 2), (53, 2), (55, 2), (48, 2), (52, 2), (50, 2), (43, 2),
                         (48, 2), (55, 2), (53, 2), (57, 2), (50, 2), (55, 2), (48, 4));
        var lead = Synth.Concat("Meadow lead",
            Synth.Sequence("a", melodyA, 0.22f, Waveform.Triangle), Synth.Sequence("b", melodyB, 0.22f, Waveform.Triangle));
        var low = Synth.Concat("Meadow bass", Synth.Sequence("a", bass, 0.16f, Waveform.Square), Synth.Sequence("b", bass, 0.16f, Waveform.Square));
        return Synth.Mix("Meadow", lead, low, Drums(lead.Length));
    }

    /// <summary>A minor-key march for the harder levels, about fourteen seconds.</summary>
    private static AudioClip MarchTune()
    {
        var melody = Notes((69, 1), (69, 0.5f), (71, 0.5f), (72, 1), (69, 1), (76, 2), (74, 1), (72, 1),
                           (71, 1), (71, 0.5f), (72, 0.5f), (74, 1), (71, 1), (72, 2), (69, 2),
                           (69, 1), (72, 1), (76, 1), (77, 1), (76, 1), (74, 1), (72, 1), (71, 1),
                           (69, 1), (68, 1), (69, 1), (71, 1), (69, 4));
        var bass = Notes((45, 1), (52, 1), (45, 1), (52, 1), (45, 1), (52, 1), (43, 1), (50, 1),
                         (44, 1), (52, 1), (44, 1), (52, 1), (45, 1), (52, 1), (45, 1), (52, 1),
                         (41, 1), (48, 1), (41, 1), (48, 1), (43, 1), (50, 1), (43, 1), (50, 1),
                         (40, 1), (47, 1), (40, 1), (44, 1), (45, 4));
        var lead = Synth.Sequence("March lead", melody, 0.2f, Waveform.Saw, 0.01f, 0.05f);
        var twice = Synth.Concat("March lead twice", lead, lead);
        var low = Synth.Sequence("March bass", bass, 0.18f, Waveform.Triangle);
        return Synth.Mix("March", twice, Synth.Concat("March bass twice", low, low), Drums(twice.Length));
    }

    /// <summary>A soft kick on every beat and a hat between them, for <paramref name="seconds"/>.</summary>
    private static AudioClip Drums(float seconds)
    {
        int beats = (int)(seconds / Beat / 2f);
        var kick = Synth.Sweep("Kick", 140f, 45f, 0.12f, 0.35f, Waveform.Sine, 0.002f, 0.06f);
        var hat = Synth.Noise("Hat", 0.04f, 0.06f, 3, 0.001f, 0.03f);
        var restAfterKick = Synth.Tone("Rest", 0f, Beat - kick.Length, 0f);
        var restAfterHat = Synth.Tone("Rest", 0f, Beat - hat.Length, 0f);
        var bar = Synth.Concat("Beat", kick, restAfterKick, hat, restAfterHat);
        var all = new AudioClip[beats];
        Array.Fill(all, bar);
        return Synth.Concat("Drums", all);
    }

    private static AudioClip Success() => Synth.Mix("Success",
        Synth.Sequence("Success lead", Notes((72, 0.5f), (76, 0.5f), (79, 0.5f), (84, 2.5f)), 0.4f, Waveform.Square),
        Synth.Sequence("Success bass", Notes((48, 1.5f), (60, 2.5f)), 0.25f, Waveform.Triangle));

    private static AudioClip Defeat() => Synth.Mix("Defeat",
        Synth.Sequence("Defeat lead", Notes((67, 1), (63, 1), (60, 1), (55, 3)), 0.35f, Waveform.Triangle, 0.01f, 0.1f),
        Synth.Sequence("Defeat bass", Notes((43, 3), (36, 3)), 0.3f, Waveform.Square, 0.01f, 0.2f));

    private static AudioClip DefeatLow() => Synth.Mix("Defeat low",
        Synth.Sequence("Defeat low lead", Notes((64, 1), (62, 1), (59, 1), (56, 1), (52, 3)), 0.35f, Waveform.Saw, 0.01f, 0.12f),
        Synth.Sweep("Defeat low sweep", 220f, 80f, 1.75f, 0.2f, Waveform.Sine, 0.02f, 0.4f));

    private static AudioClip Coin(string name, int first, int second) =>
        Synth.Sequence(name, [(Synth.NoteHz(first), 0.06f), (Synth.NoteHz(second), 0.16f)], 0.35f, Waveform.Square, 0.002f, 0.08f);

    private static AudioClip Hit(string name, int seed, float pitch) => Synth.Mix(name,
        Synth.Noise(name + " crack", 0.09f, 0.45f, seed, 0.001f, 0.07f),
        Synth.Sweep(name + " thud", pitch, pitch * 0.35f, 0.14f, 0.5f, Waveform.Sine, 0.002f, 0.08f));
}
