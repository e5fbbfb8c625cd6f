using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Karts;

/// <summary>On the root of a driver model: the animator the kart controllers drive.</summary>
public sealed class CharacterSkinDatas : Behaviour
{
    public Animator skinAnimator = null!;
}
