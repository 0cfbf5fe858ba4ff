namespace Tidewrack.Engine;

/// <summary>Text metrics of the host's font, for wrapping and preferred sizes. Sizes are pixels.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float size, bool bold, bool italic);

    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(float size);
}
