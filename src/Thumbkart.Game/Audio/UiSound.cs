namespace Thumbkart.Audio;

/// <summary>Menu sounds that screens ask for themselves (the director cannot see a carousel move or a purchase).</summary>
public enum UiSound
{
    Click,
    CarouselSlide,
    Purchase,
    NotEnoughCoins,
    SkinUnlocked,
    CoinTick,
}
