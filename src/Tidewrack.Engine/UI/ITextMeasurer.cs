namespace Tidewrack.Engine;

/// <summary>Text metrics of the host's font, for wrapping and preferred sizes. Sizes are pixels.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float size, bool bold, bool italic);

    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(float size);

    /// <summary>Goes up whenever measures may have changed (the host's font rebuilt with new characters), so laid-out
    /// labels kept from an earlier frame are laid out again.</summary>
    int Version => 0;
}
