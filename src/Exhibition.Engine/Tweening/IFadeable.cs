namespace Exhibition.Engine.Tweening;

/// <summary>Anything with an opacity that a fade can drive (canvas groups, images, materials).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
