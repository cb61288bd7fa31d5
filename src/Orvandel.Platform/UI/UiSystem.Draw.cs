/*
 * Turns the interface into a flat list of draw entries measured in pixels. BuildDraw sets the
 * target list, screen height and per-canvas scale in fields, then DrawWalk recurses from each
 * canvas, placing an object inside its parent's rectangle in interface units and converting to
 * pixels for its graphics and focus ring. The image, label and ring methods append to the shared
 * target, so they may run only while BuildDraw is active. List order is paint order, so moving a
 * call changes what covers what.
 */
namespace Orvandel.Platform;

public sealed partial class UiSystem
{
    /// <summary>
    /// Non-null only while BuildDraw runs; the appending methods rely on that when they use it
    /// without a check.
    /// </summary>
    private List<UiDraw>? drawTarget;
    private float drawScale;
    private int drawScreenHeight;

    /// <summary>
    /// Appends the interface to <paramref name="draws"/> in drawing order: canvases by sort order, and in each one
    /// its objects depth first in child order, so later siblings come on top. Transparent graphics, disabled
    /// components and inactive objects are left out. Allocates nothing once every label has been laid out.
    /// </summary>
    internal void BuildDraw(List<UiDraw> draws)
    {
        OrderCanvases();
        drawTarget = draws;
        drawScreenHeight = world.Screen.Height;
        try
        {
            for (int i = 0; i < ordered.Count; i++)
            {
                var canvas = ordered[i];
                // Sane also protects the next line, where the screen size is divided by this
                // scale.
                drawScale = UiLayout.Sane(canvas.OwnScaleFactor(world.Screen));
                DrawWalk(canvas.Transform, UiLayout.ScreenRect(world.Screen, drawScale), isCanvas: true);
            }
        }
        finally
        {
            // Runs after an exception too, so the caller's list is not held; entries added before
            // the failure stay in that list.
            drawTarget = null;
        }
    }

    /// <summary>
    /// With isCanvas set, the object takes the given rectangle whole and its own RectTransform is
    /// ignored. A canvas met deeper in the walk is placed like any other object.
    /// </summary>
    private void DrawWalk(Transform t, UiRect parentRect, bool isCanvas)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rect = isCanvas ? parentRect : UiLayout.Place(obj.GetComponent<RectTransform>(), parentRect);
        var components = obj.Components;
        Color? tint = null;
        bool focusRing = false;
        // A separate pass before drawing, so the tint also reaches graphics listed ahead of the
        // button. It stays local to this object: children are not tinted.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsActiveAndEnabled: true } button)
            {
                tint = button.CurrentTint;
                focusRing = ShowsFocus(button);
                break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var pixels = UiLayout.ToPixels(rect, drawScale, drawScreenHeight);
            if (g is Image image) DrawImage(image, pixels, tint);
            else if (g is Label label) DrawLabel(label, pixels, tint);
        }
        for (int i = 0; i < t.ChildCount; i++) DrawWalk(t.GetChild(i), rect, isCanvas: false);
        if (focusRing) DrawFocusRing(UiLayout.ToPixels(rect, drawScale, drawScreenHeight));
    }

    /// <summary>A frame just outside the focused button, over its label, so the keyboard's place shows on any colour.</summary>
    private void DrawFocusRing(PixelRect r)
    {
        // Rounded to whole pixels, never thinner than 2: scale 1.5 gives 6, scale 0.25 gives 1 and
        // is raised to 2.
        float w = MathF.Max(2f, MathF.Round(4f * drawScale));
        float x = r.X - w, y = r.Y - w, width = r.Width + 2 * w, height = r.Height + 2 * w;
        AddRect(x, y, width, w);
        AddRect(x, y + height - w, width, w);
        // The side strips leave out the corners, which the top and bottom strips already cover, so
        // a translucent ring colour is not blended twice there.
        AddRect(x, y + w, w, height - 2 * w);
        AddRect(x + width - w, y + w, w, height - 2 * w);
    }

    private void AddRect(float x, float y, float width, float height) =>
        drawTarget!.Add(new UiDraw { Kind = UiDrawKind.Rect, X = x, Y = y, Width = width, Height = height, Color = FocusRingColor });

    /// <summary>A colour times a button's state tint, each channel kept within 0 to 1.</summary>
    private static Color Tinted(Color c, Color? tint)
    {
        if (tint is not Color t) return c;
        return new Color(Math.Clamp(c.R * t.R, 0f, 1f), Math.Clamp(c.G * t.G, 0f, 1f), Math.Clamp(c.B * t.B, 0f, 1f), Math.Clamp(c.A * t.A, 0f, 1f));
    }

    private void DrawImage(Image image, PixelRect r, Color? tint)
    {
        var color = Tinted(image.Color, tint);
        if (color.A <= 0f) return;
        drawTarget!.Add(new UiDraw
        {
            Kind = image.Sprite is null ? UiDrawKind.Rect : UiDrawKind.Sprite,
            X = r.X, Y = r.Y, Width = r.Width, Height = r.Height,
            Color = color,
            Sprite = image.Sprite,
        });
    }

    private void DrawLabel(Label label, PixelRect r, Color? tint)
    {
        var color = Tinted(label.Color, tint);
        if (color.A <= 0f) return;
        float basePixels = label.FontSize * drawScale;
        if (!float.IsFinite(basePixels) || basePixels <= 0f) return;

        var layout = label.Layout;
        layout.Update(label.Text, basePixels, label.Bold, textMeasurer);
        // Centres the block of lines; text taller than the rectangle spills equally at both ends.
        // With top 100, height 40 and text 60, the first line starts at 90.
        float lineTop = r.Y + (r.Height - layout.TotalHeight) / 2f;
        // Carries on across lines instead of restarting, which requires the layout's pieces to be
        // stored in line order.
        int piece = 0;
        for (int line = 0; line < layout.LineCount; line++)
        {
            float lineHeight = layout.LineHeight[line];
            float x = label.Alignment switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Width - layout.LineWidth[line],
                _ => r.X + (r.Width - layout.LineWidth[line]) / 2f,
            };
            for (; piece < layout.Pieces.Count && layout.PieceLine[piece] == line; piece++)
            {
                var run = layout.Pieces[piece];
                float size = LabelLayout.PieceSize(run, basePixels);
                float width = layout.PieceWidth[piece];
                // A run's own colour replaces the label's tinted red, green and blue, but its
                // alpha is multiplied by the label's, so fading the label fades every run: 0.5 on
                // 0.5 gives 0.25.
                var runColor = run.Color is Color c ? c.WithAlpha(c.A * color.A) : color;
                if (runColor.A > 0f && size > 0f)
                {
                    drawTarget!.Add(new UiDraw
                    {
                        Kind = UiDrawKind.Text,
                        X = x,
                        // Runs of one line share its bottom; a raised run hangs from its top.
                        Y = run.Superscript ? lineTop : lineTop + lineHeight - size,
                        Width = width,
                        Height = size,
                        Color = runColor,
                        Text = run.Text,
                        FontSize = size,
                        Bold = label.Bold || run.Bold,
                    });
                }
                // Advances even when the piece was not drawn, so invisible runs keep their space.
                x += width;
            }
            lineTop += lineHeight + LabelLayout.LineGap * basePixels;
        }
    }
}
