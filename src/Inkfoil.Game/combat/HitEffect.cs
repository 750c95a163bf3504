namespace Inkfoil.Game;

/// <summary>Impact effect with debris and a flash.</summary>
public sealed class HitEffect : MonoBehaviour
{
    public ParticleSystem? DebriParticles;
    public ParticleSystem? FlashParticles;

    public void Play(Color color) { }
}
