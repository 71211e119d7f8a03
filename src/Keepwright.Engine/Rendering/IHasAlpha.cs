namespace Keepwright.Engine.Rendering;

/// <summary>Something drawn with an opacity that animators and tweens may drive (0 clear .. 1 opaque).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
