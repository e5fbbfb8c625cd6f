namespace Thumbkart.Karts;

/// <summary>The animator names, tween ids and scene object names that the karts share with their skins and
/// the other subsystems.</summary>
public static class KartNames
{
    // Driver animator parameters.
    public const string Blend = "Blend";
    public const string IdleHead = "IdleHead";
    public const string Boost = "Boost";
    public const string Slow = "slow";
    public const string Idle = "Idle";
    public const string CoinBox = "CoinBox";

    // Tween ids.
    public const string BumpPrefix = "Bump";
    public const string PlayerSpeedModifier = "PlayerSpeedModifier";
    public const string PlayerSpeedCoinModifier = "PlayerSpeedCoinModifier";
    public const string SpeedModifierPrefix = "SpeedModifier";

    /// <summary>Computer karts are named this followed by their grid index.</summary>
    public const string ComputerKartPrefix = "IA ";
}
