namespace Inkfoil.Game;

/// <summary>Impact effect with debris and a flash (the heal puff carries one).</summary>
public sealed class HitEffect : MonoBehaviour
{
    public ParticleSystem? DebriParticles;
    public ParticleSystem? FlashParticles;

    /// <summary>Plays the effect in its green; the colour argument is kept for authored callers and not used.</summary>
    public void Play(Color color)
    {
        var green = Color.green;
        if (DebriParticles != null) DebriParticles.startColor = new Color(green.r, green.g, green.b, 1f);
        if (FlashParticles != null) FlashParticles.startColor = new Color(green.r, green.g, green.b, 0.35f);
        DebriParticles?.Play();
    }
}
