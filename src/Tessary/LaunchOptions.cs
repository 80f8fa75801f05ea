/*
 * Carries one start's choices into Launcher.Run.
 */
using Tessary;
using Tessary.Engine.Raylib;

/// <summary>
/// Headless also needs Desktop.Frames; a null Popup opens none.
/// </summary>
internal sealed record LaunchOptions(bool Headless, string Scene, string? Popup, bool SkipTutorial, ServerSettings Server, DesktopOptions Desktop);
