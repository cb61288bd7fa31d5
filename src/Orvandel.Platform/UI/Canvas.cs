using System.Numerics;

namespace Orvandel.Platform;

/// <summary>How a canvas turns the screen size into its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The smaller of the width and height ratios to the reference resolution: the canvas is at least the reference
    /// size on both axes, so an interface laid out within the reference is never cut off, at any aspect ratio.
    /// </summary>
    Expand,

    /// <summary>The width and height ratios blended in logarithmic space by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a user interface: lays its rectangles out for the screen, scaled from a reference resolution,
/// and is drawn over the world in <see cref="SortOrder"/> (canvases of equal order in the order they were made).
/// Its rectangle is the whole screen in interface units (screen pixels divided by <see cref="ScaleFactor"/>);
/// the object's own <see cref="RectTransform"/>, if any, is ignored. A canvas inside another canvas is laid out
/// by its rectangle and drawn in its place as part of the outer one; its sort order does not count.
/// </summary>
public sealed class Canvas : Component
{
    private static long nextSerial;

    /// <summary>Increases with every canvas made; breaks ties of <see cref="SortOrder"/>.</summary>
    internal readonly long Serial = Interlocked.Increment(ref nextSerial);

    /// <summary>The screen size in pixels at which one interface unit is one pixel.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>How the screen size gives the scale; <see cref="CanvasScaleMode.Expand"/> keeps every panel on screen.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the width, 1 with the height, between them a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Drawing order among canvases: higher orders are drawn later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The factor from interface units to pixels for the current screen, by <see cref="ScaleMode"/>. A canvas
    /// inside another uses the outer one's factor.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (SceneObject is null) return 1f;
            var root = UiLayout.RootCanvasOf(SceneObject) ?? this;
            return root.OwnScaleFactor(SceneObject.World.Screen);
        }
    }

    internal float OwnScaleFactor(ScreenInfo screen)
    {
        var reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f)) return 1f;
        // A blend of the ratios can be larger than the height ratio on a wide screen (or the width ratio on a tall
        // one), which pushes a panel of the reference's full height past the screen's edge.
        if (ScaleMode == CanvasScaleMode.Expand) return UiLayout.Sane(MathF.Min(screen.Width / reference.X, screen.Height / reference.Y));
        float logWidth = MathF.Log(screen.Width / reference.X);
        float logHeight = MathF.Log(screen.Height / reference.Y);
        float match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 0.5f;
        return UiLayout.Sane(MathF.Exp(logWidth + (logHeight - logWidth) * match));
    }

    protected internal override void OnEnable() => SceneObject.World.Ui.AddCanvas(this);

    protected internal override void OnDisable() => SceneObject.World.Ui.RemoveCanvas(this);
}
