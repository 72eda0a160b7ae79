namespace Mowlark.Engine;

/// <summary>
/// Surface settings of a renderer: a tint multiplied with the vertex colours, lighting and blending
/// flags, and named float and colour parameters that game code keys (such as "_FillAmount").
/// </summary>
public sealed class Material : IColorable
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();

    public Material() { }

    public Material(Color color) => Color = color;

    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Ignore the light: draw the colour as it is.</summary>
    public bool Unlit { get; set; }
    /// <summary>Blend with what is behind, drawn after the opaque objects, back to front.</summary>
    public bool Transparent { get; set; }
    /// <summary>Draw back faces too (thin leaves, flags, grass blades).</summary>
    public bool DoubleSided { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name, float defaultValue = 0f) => floats.TryGetValue(name, out var v) ? v : defaultValue;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Color.White;
    public bool HasColor(string name) => colors.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => floats;

    public Material Clone()
    {
        var m = new Material { Name = Name, Color = Color, Unlit = Unlit, Transparent = Transparent, DoubleSided = DoubleSided };
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in colors) m.colors[k] = v;
        return m;
    }
}
