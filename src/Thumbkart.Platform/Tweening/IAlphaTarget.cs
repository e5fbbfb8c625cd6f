namespace Thumbkart.Platform.Tweening;

/// <summary>Anything with an opacity a tween can fade (images, labels).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
