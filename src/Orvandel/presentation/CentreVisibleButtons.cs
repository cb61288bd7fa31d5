using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Keeps a row of buttons centred on their panel whichever of them are shown: the leaderboard's Menu, Restart and
/// Share buttons sit side by side, and hiding one closes the gap instead of leaving the row off-centre.
/// </summary>
public sealed class CentreVisibleButtons : Component, ILateUpdate
{
    public RectTransform[] buttons = [];

    /// <summary>Space between two neighbouring buttons, in interface units.</summary>
    public float gap = 40f;

    public void LateUpdate()
    {
        float width = 0f;
        int shown = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i].SceneObject.ActiveSelf) continue;
            width += buttons[i].SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        width += gap * (shown - 1);
        float left = -width / 2f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (!b.SceneObject.ActiveSelf) continue;
            var at = new Vector2(left + b.SizeDelta.X / 2f, b.AnchoredPosition.Y);
            if (b.AnchoredPosition != at) b.AnchoredPosition = at;
            left += b.SizeDelta.X + gap;
        }
    }
}
