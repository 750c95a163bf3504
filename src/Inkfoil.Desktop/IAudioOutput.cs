namespace Inkfoil.Desktop;

/// <summary>The desktop's sound output, driven by the window loop.</summary>
public interface IAudioOutput
{
    void Init();
    void Update();
    void Shutdown();
}
