namespace TreatmentRoom.Desktop;

/// <summary>
/// The window's size held to what can show it: a window larger than the screen shows only part of the game, and
/// one larger than the driver's largest drawing surface cannot be drawn at all, while a software driver spends
/// seconds and gigabytes on every frame of a 16384×16384 one before anyone sees it.
/// </summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>This size held to <paramref name="limit"/> side by side (a side of 0 or less sets no limit), with one
    /// line saying so when it had to shrink: "16384x16384 is more than the screen holds (1920x1080): the window is 1920x1080".</summary>
    public WindowSize Within(WindowSize limit, string holder, out string? note)
    {
        var fitted = new WindowSize(
            limit.Width > 0 ? Math.Min(Width, limit.Width) : Width,
            limit.Height > 0 ? Math.Min(Height, limit.Height) : Height);
        note = fitted == this ? null
            : $"{this} is more than {holder} holds ({limit}): the window is {fitted}";
        return fitted;
    }

    public override string ToString() => $"{Width}x{Height}";
}
