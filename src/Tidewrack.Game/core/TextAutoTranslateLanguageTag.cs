/*
 * Numbers the languages explicitly, so reordering the names keeps their values; EN is the default.
 */
namespace Tidewrack.Game.Core;

public enum TextAutoTranslateLanguageTag
{
    EN = 0,
    RU = 1,
    CN = 2,
}
