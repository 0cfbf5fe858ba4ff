/*
 * Pins down how a world object's parameters are copied from saved ones, and how the object itself
 * handles building surfaces, health changes and a pending destruction. The CopyFrom tests work on
 * plain parameter objects: rows are copied by value into the live array, and two creature fields
 * deliberately stay as they were. The remaining tests need a component on a GameObject. HookProbe
 * counts activation hooks, so that a skipped hook can be told from one that ran.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.Tests.Core;

public sealed class WorldObjectBaseTests : EngineTest
{
    /// <summary>
    /// Row i has count i * 10, durability i and one repair, so row 4 has count 40 and no field of a
    /// non-zero row is zero.
    /// </summary>
    private static BIITemShort[] Rows(params int[] ids) => ids.Select(i => new BIITemShort(i, i * 10, i, 1)).ToArray();

    [Fact]
    public void CopyFromIntoALongerLiveArrayKeepsTheTail()
    {
        var live = new CWorldObjectBaseParameters { ItemsContentById = Rows(1, 2, 3, 4, 5), creatureType = 7 };
        var saved = new CWorldObjectBaseParameters { ItemsContentById = Rows(11, 12, 13), creatureType = 2, health = 9 };
        live.CopyFrom(saved);
        // Three saved rows overwrite the first three of five, and rows 4 and 5 keep their content.
        // The array is not shortened to the saved length.
        Assert.Equal(new[] { 11, 12, 13, 4, 5 }, live.ItemsContentById!.Select(r => r.id));
        // The live array must not share row objects with the saved data, or later changes to one
        // would show up in the other.
        Assert.NotSame(saved.ItemsContentById![0], live.ItemsContentById[0]);
        Assert.Equal(7, live.creatureType);
        Assert.Equal(9, live.health);
    }

    [Fact]
    public void CopyFromIntoAShorterLiveArrayMakesFreshRows()
    {
        var live = new CWorldObjectBaseParameters { ItemsContentById = Rows(1, 2) };
        var oldRow = live.ItemsContentById![0];
        live.CopyFrom(new CWorldObjectBaseParameters { ItemsContentById = Rows(11, 12, 13) });
        Assert.Equal(new[] { 11, 12, 13 }, live.ItemsContentById!.Select(r => r.id));
        // Growing the array builds new rows, so a reference taken to an old row before the copy
        // still reads 1.
        Assert.Equal(1, oldRow.id);
    }

    /// <summary>
    /// A null array and an empty one are treated alike: the live array keeps its length and each
    /// row is reset to zeros.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CopyFromWithoutRowsZeroesTheLiveRows(bool emptyArray)
    {
        var live = new CWorldObjectBaseParameters { ItemsContentById = Rows(1, 2, 3) };
        live.CopyFrom(new CWorldObjectBaseParameters { ItemsContentById = emptyArray ? Array.Empty<BIITemShort>() : null });
        Assert.Equal(3, live.ItemsContentById!.Length);
        Assert.All(live.ItemsContentById, r => Assert.Equal((0, 0, 0f, 0), (r.id, r.count, r.durability, r.repairsDone)));
    }

    [Fact]
    public void CopyFromTakesEveryFieldButTheCreatureKindAndNoise()
    {
        var saved = new CWorldObjectBaseParameters { ItemsContentById = Rows(4) };
        var n = 1;
        // Fields are walked by reflection, so one added later is covered at once, and one of an
        // unhandled type throws until it gets a test value. The counter starts at 2, which gives
        // numeric fields distinct values that are not zero. The rows are left out because they are
        // compared by content at the end.
        foreach (var f in typeof(CWorldObjectBaseParameters).GetFields().Where(f => f.FieldType != typeof(BIITemShort[])))
        {
            n++;
            f.SetValue(saved, f.FieldType switch
            {
                var t when t == typeof(int) => n,
                var t when t == typeof(float) => n + 0.5f,
                var t when t == typeof(bool) => true,
                var t when t == typeof(string) => "s" + f.Name,
                var t when t.IsEnum => Enum.ToObject(t, 2),
                _ => throw new InvalidOperationException("no test value for " + f.Name),
            });
        }

        var live = new CWorldObjectBaseParameters();
        live.CopyFrom(saved);
        foreach (var f in typeof(CWorldObjectBaseParameters).GetFields().Where(f => f.FieldType != typeof(BIITemShort[])))
        {
            var keeps = f.Name is nameof(CWorldObjectBaseParameters.creatureType) or nameof(CWorldObjectBaseParameters.creatureNoise);
            // The exclusive or demands the opposite result for the two kept fields: they must
            // differ from the saved values, and all other fields must be equal to them.
            Assert.True(keeps ^ Equals(f.GetValue(saved), f.GetValue(live)), f.Name);
        }

        Assert.Equal((4, 40), (live.ItemsContentById![0].id, live.ItemsContentById[0].count));
    }

    [Fact]
    public void CopyFromNothingChangesNothing()
    {
        var live = new CWorldObjectBaseParameters { health = 4 };
        live.CopyFrom(null);
        Assert.Equal(4, live.health);
    }

    /// <summary>
    /// An empty list accepts surface 0 but still refuses -1. With 1 and 3 listed, 3 passes and 2
    /// does not, so the list is a set of values and not a range.
    /// </summary>
    [Theory]
    [InlineData(new float[0], -1f, false)]
    [InlineData(new float[0], 0f, true)]
    [InlineData(new[] { 1f, 3f }, 2f, false)]
    [InlineData(new[] { 1f, 3f }, 3f, true)]
    public void BuildSurfaceCheck(float[] allowed, float surface, bool expected)
    {
        var go = new GameObject("wall");
        var w = go.AddComponent<CWorldObjectBase>();
        w.allowedSurfacesToBuild = allowed.ToList();
        Assert.Equal(expected, w.CheckIfCanBuildOnThisSurface(surface));
    }

    [Fact]
    public void AddHealthAppliesNoBoundAndRaisesTheEvent()
    {
        var hitter = new GameObject("player");
        var w = new GameObject("zombie").AddComponent<CWorldObjectBase>();
        w.parameters.health = 3;
        (float, GameObject?) seen = default;
        w.eventHealthChanged.AddListener((amount, from) => seen = (amount, from));
        w.AddHealth(-5, hitter);
        // 3 - 5 gives -2: health is not held at zero, so a reader must expect negative values.
        Assert.Equal(-2, w.parameters.health);
        Assert.Equal((-5f, hitter), seen);
    }

    [Fact]
    public void ADestroyedObjectHidesItselfOnEveryActivationAndSkipsItsHook()
    {
        var template = GameObject.CreateTemplate("chest");
        var probe = template.AddComponent<HookProbe>();
        // The flag is set on the template and copied along, so the new object finds it during its
        // very first activation.
        probe.parameters.destroyNeeded = true;
        var copy = GameObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        // Activating it again repeats the check and hides the object once more, without the hook
        // having run either time.
        copy.SetActive(true);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<HookProbe>()!.hooks);

        // With the flag cleared the object stays active, and two activations run the hook twice:
        // it belongs to each activation, not just the first.
        copy.GetComponent<HookProbe>()!.parameters.destroyNeeded = false;
        copy.SetActive(true);
        copy.SetActive(false);
        copy.SetActive(true);
        Assert.Equal(2, copy.GetComponent<HookProbe>()!.hooks);
    }

    private sealed class HookProbe : CWorldObjectBase
    {
        public int hooks;

        public override void AfterAwake() => hooks++;
    }
}
