using Microsoft.Xna.Framework;

namespace Brakko.Desktop;

/// <summary>Where the window goes and how large it may be on the display it opens on.</summary>
public static class WindowPlacement
{
    /// <summary>Room kept beside a fitted window for the frame a window manager draws around it (a title bar and
    /// borders), which is only known once the window shows.</summary>
    public const int FrameWidth = 16;

    public const int FrameHeight = 48;

    /// <summary>The size scaled down, keeping its shape, until it fits the area; unchanged when it fits already.</summary>
    public static (int w, int h) Fit(int width, int height, int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0 || (width <= areaWidth && height <= areaHeight))
        {
            return (width, height);
        }
        double scale = Math.Min(areaWidth / (double)width, areaHeight / (double)height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>The display's usable area (less its panels and docks), and the room in it for the window inside its frame.</summary>
    public static (int areaW, int areaH, int roomW, int roomH)? RoomForWindow(GameWindow window)
    {
        if (SdlWindow.UsableArea(window.Handle) is not var (_, _, w, h))
        {
            return null;
        }
        return (w, h, Math.Max(1, w - FrameWidth), Math.Max(1, h - FrameHeight));
    }

    /// <summary>Where a window fitted to the usable area goes so its frame is on it too, or null to leave it to the system.
    /// Under X the corner asked for before the window shows is the frame's (see <see cref="KeptPosition"/>); elsewhere
    /// it is the inside's, and the system's own centring keeps the frame on the display.</summary>
    public static Point? FittedPosition(GameWindow window, int width, int height)
    {
        if (SdlWindow.VideoDriver != "x11" || SdlWindow.UsableArea(window.Handle) is not var (x, y, w, h))
        {
            return null;
        }
        return new Point(x + Math.Max(0, (w - width - FrameWidth) / 2), y + Math.Max(0, (h - height - FrameHeight) / 2));
    }

    /// <summary>The corner a window is placed by. Under X a window placed before it shows is placed by its frame's corner
    /// (the window manager puts the frame where the window was asked to go), while its position reads as that of its
    /// inside: the frame's corner is the one kept, or the window would come back one title bar lower each start.
    /// Elsewhere the inside's corner places the window and is kept.</summary>
    public static Point KeptPosition(GameWindow window)
    {
        var at = window.Position;
        if (SdlWindow.VideoDriver == "x11" && SdlWindow.Borders(window.Handle) is var (left, top))
        {
            at = new Point(at.X - left, at.Y - top);
        }
        return at;
    }
}
