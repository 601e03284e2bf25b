using Raylib_cs;

namespace Rickshaw.Backend.Window;

/// <summary>
/// The look of the frames the window draws before the first scene is ready: the game's title on its
/// backdrop colour, with a thin bar of the preparation's progress. The title's size is in units of a
/// 1920 × 1080 screen.
/// </summary>
public sealed record StartupScreen(string Title, float TitleSize, Color Background, Color Foreground, Color BarTrack);
