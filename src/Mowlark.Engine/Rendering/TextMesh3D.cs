namespace Mowlark.Engine;

/// <summary>A line of text placed in the world (labels over field objects), drawn facing the camera.</summary>
public sealed class TextMesh3D : Component, IColorable
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public bool Visible { get; set; } = true;
}
