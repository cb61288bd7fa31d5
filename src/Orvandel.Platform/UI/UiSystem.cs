using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Lays out and hit-tests every canvas, turns the pointer into enter, exit and click events at the start of each
/// frame, and lists the interface for drawing.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private ITextMeasurer textMeasurer = FixedAdvanceTextMeasurer.Instance;

    internal UiSystem(World world) => this.world = world;

    /// <summary>Measures text for laying labels out; setting null goes back to the fixed-advance measurer.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? FixedAdvanceTextMeasurer.Instance;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The pixel centre of an object's rectangle on screen, where a player would touch it.</summary>
    public Vector2 ScreenCenterOf(SceneObject obj) => UiLayout.ScreenRectOf(obj).Center;

    /// <summary>
    /// Fills <see cref="ordered"/> with the enabled outermost canvases in drawing order: by sort order, then by
    /// the order they were made. Insertion sort: it is stable and there are only a few canvases.
    /// </summary>
    private void OrderCanvases()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || UiLayout.HasCanvasAbove(canvas.SceneObject)) continue;
            int at = ordered.Count;
            while (at > 0 && DrawsAfter(ordered[at - 1], canvas)) at--;
            ordered.Insert(at, canvas);
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.Serial > b.Serial);
}
