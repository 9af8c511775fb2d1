namespace Castaway.Platform.Services;

/// <summary>
/// The window the game is shown in, as far as the game's settings may change it. A headless run has
/// none, so the game asks for it and offers the setting only when there is one.
/// </summary>
public interface IGameWindow
{
    bool Fullscreen { get; }

    /// <summary>Goes fullscreen on the window's monitor or back to the window it was; the host keeps the choice.</summary>
    void SetFullscreen(bool on);
}
