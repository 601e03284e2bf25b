namespace Rickshaw.Backend.Window;

/// <summary>How the window opens. Multisampling and vsync cannot change once it is open.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Rickshaw Hills";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Vsync { get; init; } = true;

    /// <summary>
    /// Frames per second at most when vsync is off or not honoured by the display (see <see cref="FramePacer"/>);
    /// 0 for no cap.
    /// </summary>
    public int FrameRateCap { get; init; } = DefaultFrameRateCap;

    /// <summary>The cap a fresh setting gets: the common display rate, plenty for menus and driving alike.</summary>
    public const int DefaultFrameRateCap = 60;

    /// <summary>0 (off) or 4 samples.</summary>
    public int Msaa { get; init; } = 4;

    /// <summary>A hidden window still draws and can be captured (tests, benchmarks).</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the audio device (off for benchmarks and scripted runs that must stay silent).</summary>
    public bool Audio { get; init; } = true;
}
