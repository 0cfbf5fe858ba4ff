/*
 * Four text styles: plain, bold, italic, and bold with italic.
 */
namespace Tidewrack.Engine;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}
