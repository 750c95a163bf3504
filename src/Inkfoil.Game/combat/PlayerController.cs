namespace Inkfoil.Game;

/// <summary>The player's fighter. Enabled when a section starts; the fighting itself comes later.</summary>
public sealed class PlayerController : MonoBehaviour
{
}
