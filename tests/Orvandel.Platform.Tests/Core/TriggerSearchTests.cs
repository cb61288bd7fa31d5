using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

/// <summary>The trigger search looks only near each trigger along X: it must still find every shape that meets one.</summary>
public class TriggerSearchTests
{
    private static SceneObject Box(string name, float x, float width, bool trigger, List<string> heard)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, 1f);
        box.IsTrigger = trigger;
        if (!trigger) return o;
        var probe = o.AddComponent<Probe>();
        probe.Label = name;
        probe.Shared = heard;
        return o;
    }

    [Fact]
    public void Every_shape_meeting_a_trigger_is_found_however_wide_either_is_in_the_order_they_were_switched_on()
    {
        using var world = new World();
        var heard = new List<string>();
        // A long trigger (-6 to 6), a middling one (18.5 to 21.5) and a thin one (29.75 to 30.25).
        Box("long", 0f, 12f, trigger: true, heard);
        Box("mid", 20f, 3f, trigger: true, heard);
        Box("thin", 30f, 0.5f, trigger: true, heard);
        // Unit boxes made out of order along X; "beam" runs from 21.5 to 30.5 and just touches the middling trigger.
        (string Name, float X, float Width)[] shapes =
        [
            ("past-thin", 30.8f, 1f), ("mid-right-edge", 21.9f, 1f), ("long-inside", 0f, 1f), ("beam", 26f, 9f),
            ("long-left-edge", -6.4f, 1f), ("between", 14f, 1f), ("thin-left", 29.3f, 1f), ("mid-left-edge", 18.2f, 1f),
            ("long-right-edge", 5.8f, 1f), ("past-mid", 22.1f, 1f),
        ];
        foreach (var (name, x, width) in shapes) Box(name, x, width, trigger: false, heard);

        world.Run(0.05);

        Assert.Equal(
        [
            "long:enter long-inside", "long:enter long-left-edge", "long:enter long-right-edge",
            "mid:enter mid-right-edge", "mid:enter beam", "mid:enter mid-left-edge",
            "thin:enter beam", "thin:enter thin-left",
        ], heard.Where(h => h.Contains(":enter ")));
    }
}
