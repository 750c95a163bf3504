namespace Inkfoil.Desktop;

/// <summary>The desktop's sound output, driven by the window loop.</summary>
public interface IAudioOutput
{
    void Init();
    void Update();
    void Shutdown();

    /// <summary>Holds the music still while the game is frozen (window out of focus) and resumes it after.</summary>
    void SetPaused(bool paused) { }
}
