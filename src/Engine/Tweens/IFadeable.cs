namespace Tallyfoss.Engine;

/// <summary>Anything with an opacity a fade tween can drive (sprites, images, texts, canvas groups).</summary>
public interface IFadeable
{
    float alpha { get; set; }
}
