namespace MeadowDash.Desktop;

/// <summary>Measures text for layout: the width of a run of characters at a font size.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float fontSize);
}
