namespace Mowlark.Engine;

/// <summary>Anything with a tint that animation clips can key (materials, UI images, texts).</summary>
public interface IColorable
{
    Color Color { get; set; }
}
