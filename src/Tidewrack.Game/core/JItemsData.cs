/*
 * Groups the item rows by collection; each array starts empty rather than null, so a collection
 * that nothing fills can still be looped over without a null check.
 */
namespace Tidewrack.Game.Core;

/// <summary>The item database resource: one array of rows per database array.</summary>
public sealed class JItemsData
{
    public JItemData[] pickableCollection = Array.Empty<JItemData>();
    public JItemData[] weaponsCollection = Array.Empty<JItemData>();
    public JItemData[] structuresCollection = Array.Empty<JItemData>();
    public JItemData[] recipesCollection = Array.Empty<JItemData>();
    public JItemData[] questItemsCollection = Array.Empty<JItemData>();
    public JItemData[] petItemsCollection = Array.Empty<JItemData>();
    public JItemData[] clothesItemsCollection = Array.Empty<JItemData>();

}
