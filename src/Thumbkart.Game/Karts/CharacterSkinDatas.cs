using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Karts;

/// <summary>On the root of every driver model: the animator the kart controllers send steering and events to.</summary>
/// <remarks>
/// The animator offers the float "Blend" (steering, −1 … 1), the triggers "IdleHead", "Boost", "slow", "Idle"
/// and "CoinBox", and one display pose state named after the driver (see <see cref="GeneralFunctions.SetRightPose"/>).
/// </remarks>
public sealed class CharacterSkinDatas : Behaviour
{
    /// <summary>The driver's animator.</summary>
    public Animator skinAnimator = null!;
}
