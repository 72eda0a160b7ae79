using Mowlark.Engine.UI;

namespace Mowlark.Desktop.Ui;

/// <summary>Text metrics of what the renderer draws, for hit tests in game code (links in a label); follows the fonts once loaded.</summary>
public sealed class RendererTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, bool bold) => UiRenderer.Measurer.MeasureWidth(text, fontSize, bold);
    public float LineHeight(float fontSize) => UiRenderer.Measurer.LineHeight(fontSize);
}
