namespace SquadTrail.Desktop;

/// <summary>A screen (monitor) in the desktop's pixel space.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>Where a remembered window may open again: on a screen that is still there, and no larger than it.</summary>
public static class WindowPlacement
{
    /// <summary>How much of the window's top strip (where its title bar is) must lie on a screen to be reachable.</summary>
    public const int GripPixels = 48;

    /// <summary>
    /// The remembered place when its top strip lies on one of <paramref name="screens"/>, with the size cut
    /// to that screen; null when it lies on none (a screen since removed), so the window opens as new.
    /// </summary>
    public static WindowPlace? Reopen(WindowPlace remembered, IReadOnlyList<ScreenArea> screens)
    {
        foreach (var screen in screens)
        {
            int left = Math.Max(remembered.X, screen.X);
            int right = Math.Min(remembered.X + remembered.Width, screen.X + screen.Width);
            bool topOnScreen = remembered.Y >= screen.Y && remembered.Y < screen.Y + screen.Height - GripPixels / 2;
            if (right - left < GripPixels || !topOnScreen) continue;
            int width = Math.Min(remembered.Width, screen.Width);
            int height = Math.Min(remembered.Height, screen.Height);
            return remembered with { Width = width, Height = height };
        }
        return null;
    }
}
