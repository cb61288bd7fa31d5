/*
 * Draws the game's icon at several sizes, encodes each as PNG and saves the results; the command's
 * action only passes the parsed folder and error writer to Write, which does the work.
 */
using System.CommandLine;
using Orvandel.Platform;
using Orvandel.Services.Local;

namespace Orvandel;

/// <summary>
/// "icons FOLDER" (not listed in the help): writes the game's icon as orvandel.png (256 × 256) and orvandel.ico
/// (16 to 256) into a folder, for the packages; packaging/ keeps the files written so.
/// </summary>
public static class IconsCommand
{
    public static Command Create()
    {
        var folder = new Argument<string>("folder") { Description = "The folder to write orvandel.png and orvandel.ico into." };
        var command = new Command("icons", "Write the game's icon files.") { folder };
        command.Hidden = true;
        // The argument is required, so a line without a folder fails in parsing and never gets
        // here; Write's result becomes the command's exit code.
        command.SetAction(parsed => Write(parsed.GetValue(folder)!, parsed.InvocationConfiguration.Error));
        return command;
    }

    public static int Write(string folder, TextWriter error)
    {
        try
        {
            // Does nothing when the folder already exists; files of the same names are
            // overwritten.
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "orvandel.png"), Png(GameIcon.Draw(256)));
            var pictures = new List<(int, byte[])>();
            foreach (int size in new[] { 16, 32, 48, 256 }) pictures.Add((size, Png(GameIcon.Draw(size))));
            // The PNG is already on disk by now, so a failure here leaves it behind without a
            // matching icon file.
            File.WriteAllBytes(Path.Combine(folder, "orvandel.ico"), GameIcon.IcoFile(pictures));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"Cannot write the icons into '{folder}': {e.Message}");
            return 1;
        }
    }

    private static byte[] Png(Texture2D picture) => PngWriter.Encode(picture.Width, picture.Height, picture.Pixels);
}
