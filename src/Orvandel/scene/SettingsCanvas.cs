using System.Numerics;
using Orvandel.Platform;
using static Orvandel.UiBuilder;

namespace Orvandel;

/// <summary>
/// The settings panel: one row per setting (a caption on the left, its value and buttons on the right), the game's
/// version, and a Back button. It covers the whole screen and takes every press, so it serves the menu and the
/// pause panel alike.
/// </summary>
internal static class SettingsCanvas
{
    private static readonly Color Toggle = new(0.55f, 0.75f, 0.95f);
    private const float RowHeight = 66f;

    /// <summary>The rows, top to bottom: object name and caption.</summary>
    public static readonly (string Name, string Caption)[] Rows =
    [
        ("Music", "Music volume"),
        ("Effects", "Effects volume"),
        ("Sound", "Sound (M)"),
        ("Full Screen", "Full screen (F11)"),
        ("Frame Cap", "Frame cap"),
        ("Frame Time", "Frame time (F)"),
    ];

    public static SceneObject Build(Transform root)
    {
        var panel = Fill("Settings Panel", root);
        Paint(panel, new Color(0.1f, 0.12f, 0.2f, 0.97f), catchesPointer: true);
        var t = panel.Transform;
        TextAt("Title", t, "Settings", 52, ButtonColor, Top, new Vector2(0, -70), new Vector2(600, 70), bold: true);
        var list = Rect("Rows", t, Centre, new Vector2(0, 10), new Vector2(720, Rows.Length * RowHeight));
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rect(Rows[i].Name, list.Transform, Top, new Vector2(0, -RowHeight / 2 - i * RowHeight), new Vector2(720, RowHeight - 8));
            var r = row.Transform;
            TextAt("Caption", r, Rows[i].Caption, 28, Cream, Left, new Vector2(0, 0), new Vector2(340, 50), alignment: TextAlignment.Left, pivot: new Vector2(0f, 0.5f));
            bool stepped = Rows[i].Name is "Music" or "Effects" or "Frame Cap";
            if (stepped)
            {
                Button("Down Button", r, Rows[i].Name == "Frame Cap" ? "<" : "-", Right, new Vector2(-330, 0), new Vector2(60, 50), fontSize: 30);
                TextAt("Value", r, "", 28, Cream, Right, new Vector2(-180, 0), new Vector2(230, 50), bold: true);
                Button("Up Button", r, Rows[i].Name == "Frame Cap" ? ">" : "+", Right, new Vector2(-30, 0), new Vector2(60, 50), fontSize: 30);
            }
            else
            {
                Button("Toggle Button", r, "Off", Right, new Vector2(-180, 0), new Vector2(360, 50), Toggle, 26);
            }
        }
        TextAt("Version", t, "Orvandel " + GameVersion.Text, 22, new Color(0.75f, 0.75f, 0.8f), Bottom, new Vector2(0, 130), new Vector2(600, 30));
        Button("Back Button", t, "Back", Bottom, new Vector2(0, 70), new Vector2(220, 64));
        // The keyboard's focus stays inside the panel while it is up.
        panel.AddComponent<FocusScope>();
        panel.AddComponent<SettingsPanel>();
        return panel;
    }
}
