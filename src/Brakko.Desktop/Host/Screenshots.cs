using Brakko.Engine;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Brakko.Desktop;

/// <summary>Screenshots: asked for by F12, a script or --screenshot, saved from the next drawn frame.</summary>
sealed class Screenshots
{
    string? pending;
    bool pendingInDataFolder;
    bool pendingAnnounced;

    /// <summary>A shot is waiting for the next frame, which is then drawn even if it looks like the last one.</summary>
    public bool Pending => pending != null;

    public void Request(string? file, bool inDataFolder)
    {
        pending = file ?? NextName();
        pendingInDataFolder = inDataFolder;
        // F12's shots (no name given) say so on screen; the frames a script or --screenshot names stay as drawn.
        pendingAnnounced = file == null;
        if (pendingAnnounced)
        {
            // A quick second F12 would otherwise picture the first one's notice.
            AppHost.HideNotice();
        }
    }

    /// <summary>Saves the waiting shot from the frame just drawn.</summary>
    public void TakePending(GraphicsDevice device)
    {
        if (pending == null)
        {
            return;
        }
        bool saved = Save(device, pending, pendingInDataFolder);
        if (pendingAnnounced)
        {
            // After the shot, so the notice is not in the picture it announces.
            AppHost.ShowNotice(saved ? "Screenshot saved" : "The screenshot could not be saved", Path.GetFileName(pending), !saved);
        }
        pending = null;
    }

    static string NextName()
    {
        string dir = DataPaths.PersistentDataPath;
        for (int n = 1; ; n++)
        {
            string name = "screenshot-" + n + ".png";
            if (!File.Exists(Path.Combine(dir, name)))
            {
                return name;
            }
        }
    }

    static bool Save(GraphicsDevice device, string file, bool inDataFolder)
    {
        string path = file;
        try
        {
            path = inDataFolder && !Path.IsPathRooted(file) ? Path.Combine(DataPaths.PersistentDataPath, file) : Path.GetFullPath(file);
            // Only a PNG of its own: never one of the game's files (the progress would be lost), never a pipe or a link.
            string? refused = CommandLine.ScreenshotNameProblem(path)
                ?? (Brakko.Game.DataLoaderUtil.IsOwnFile(path) ? "it is one of the game's own files" : null);
            if (refused != null)
            {
                Log.Error("Screenshot refused: " + path + ": " + refused + ".");
                return false;
            }
            var pp = device.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new XColor[w * h];
            device.GetBackBufferData(data);
            for (int i = 0; i < data.Length; i++)
            {
                data[i].A = 255;
            }
            using var tex = new Texture2D(device, w, h);
            tex.SetData(data);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using (var f = SafeFile.OpenWrite(path, false, out string? problem) ?? throw new IOException(problem))
            {
                tex.SaveAsPng(f, w, h);
            }
            Log.Info("Screenshot saved: " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot failed: " + path + ". Message = " + e.Message);
            return false;
        }
    }
}
