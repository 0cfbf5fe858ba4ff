/*
 * Checks the loading view's changing line and its single tip while CGameManager.manager is null,
 * so the language comes from the stored setting. The Shower and Tips helpers each build an
 * inactive object, fill in the component's fields and only then switch it on, so the component
 * starts with its data in place. The tests then advance the simulated time through Host and read
 * the labels.
 */
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The loading view's random lines and tip, where no game scene runs (as in the loading scenes).</summary>
public sealed class LoadingTextsTests : EngineTest
{
    public LoadingTextsTests()
    {
        // The manager is static and may still be set from an earlier test.
        CGameManager.manager = null;
        Settings.SetString("Language", "EN");
    }

    /// <summary>
    /// Gives the Russian and Chinese lists one line each, so the shown text tells which list was
    /// used. "scene text" marks a label that has not been written to.
    /// </summary>
    private CLoadingTextsShower Shower(params string[] english)
    {
        var shower = new GameObject("Lines");
        shower.SetActive(false);
        var lines = shower.AddComponent<CLoadingTextsShower>();
        lines.textMesh = shower.AddComponent<Text>();
        lines.textMesh.Value = "scene text";
        lines.loadingTexts_EN = english.ToList();
        lines.loadingTexts = ["Русская строка"];
        lines.loadingTexts_CN = ["中文"];
        shower.SetActive(true);
        return lines;
    }

    [Theory]
    [InlineData("only")]
    [InlineData("first|second")]
    [InlineData("a|b|c|d")]
    public void EveryLineOfTheListComesUp(string list)
    {
        var english = list.Split('|');
        var lines = Shower(english);
        var seen = new HashSet<string>();

        // Samples 40 simulated seconds every 0.2 s, so a random pick among four lines has ample
        // chances to show each one.
        for (var i = 0; i < 200; i++)
        {
            Host.StepSeconds(0.2f);
            seen.Add(lines.textMesh!.Value);
        }

        // Sorted, because the order of appearance is random. Equality also shows that "scene text"
        // was gone by the first sample.
        Assert.Equal(english.Order(), seen.Order());
    }

    [Theory]
    [InlineData("RU", "Русская строка")]
    [InlineData("CN", "中文")]
    public void WithoutAHubTheStoredLanguageChoosesTheList(string language, string shown)
    {
        // Must come before Shower, which activates the component.
        Settings.SetString("Language", language);
        var lines = Shower("English");

        Host.StepSeconds(0.3f);

        Assert.Equal(shown, lines.textMesh!.Value);
    }

    [Fact]
    public void AnEmptyListLeavesTheLabelAlone()
    {
        // The other two lists still hold a line, so an empty English list must not fall back to
        // them.
        var lines = Shower();

        Host.StepSeconds(1f);

        Assert.Equal("scene text", lines.textMesh!.Value);
    }

    [Fact]
    public void SwitchedOffAndOnTheLinesStartOverAFifthOfASecondLater()
    {
        var lines = Shower("line");
        // Time waited before the switch must not count: 0.1 + 0.15 s exceeds a fifth of a second,
        // yet the label still reads "off" then. Only 0.25 s after the second activation is the
        // line there.
        Host.StepSeconds(0.1f);
        lines.GameObject.SetActive(false);
        lines.textMesh!.Value = "off";
        Host.StepSeconds(1f);
        Assert.Equal("off", lines.textMesh.Value);

        lines.GameObject.SetActive(true);
        Host.StepSeconds(0.15f);
        Assert.Equal("off", lines.textMesh.Value);
        Host.StepSeconds(0.1f);
        Assert.Equal("line", lines.textMesh.Value);
    }

    private CLoadingTooltipText Tips(params CLoadingTooltipTextAndModel[] tips)
    {
        var holder = new GameObject("Tips");
        holder.SetActive(false);
        var texts = holder.AddComponent<BIItemCollectionTranslations>();
        texts.setsOfTranslations.Add(new BIItemCollectionTranslationsSet
        {
            id = 5,
            translations = [new TextAutoTranslateParameters { languageTag = TextAutoTranslateLanguageTag.EN, name = "Chop trees for wood." }],
        });
        var tooltip = holder.AddComponent<CLoadingTooltipText>();
        tooltip.translations = texts;
        tooltip.textObject = new GameObject("TipText").AddComponent<Text>();
        tooltip.textMesh = new GameObject("TipWorldText").AddComponent<Text>();
        tooltip.objectPlace = new GameObject("ModelPlace").Transform;
        tooltip.tooltips = tips.ToList();
        holder.SetActive(true);
        return tooltip;
    }

    /// <summary>
    /// Ids 0 and -1 keep the scene's text and 5 is found in the table. 6 is missing from it, which
    /// gives an empty label, not the scene's text.
    /// </summary>
    [Theory]
    [InlineData(0, "as the scene wrote it")]
    [InlineData(-1, "as the scene wrote it")]
    [InlineData(5, "Chop trees for wood.")]
    [InlineData(6, "")]
    public void ATipTakesItsTranslationWhenItHasAnId(int id, string shown)
    {
        var tips = Tips(new CLoadingTooltipTextAndModel { toolTipText = "as the scene wrote it", translationID = id });

        Host.Step();

        Assert.Equal(shown, tips.textObject!.Value);
        Assert.Equal(shown, tips.textMesh!.Value);
    }

    [Fact]
    public void AnyTipCanBeChosenAndItsModelStandsAtItsPlace()
    {
        var model = GameObject.CreateTemplate("TipModel");
        var seen = new HashSet<string>();
        // Each round builds its own tooltip and model place, so the child count below belongs to
        // that round's tip alone.
        for (var seed = 0; seed < 30; seed++)
        {
            Rand.Seed(seed);
            var tips = Tips(
                new CLoadingTooltipTextAndModel { toolTipText = "one" },
                new CLoadingTooltipTextAndModel { toolTipText = "two", obj = model });
            Host.Step();
            seen.Add(tips.textObject!.Value);
            Assert.Equal(tips.shown!.obj == null ? 0 : 1, tips.objectPlace!.ChildCount);
        }

        Assert.Equal(new[] { "one", "two" }, seen.Order());
    }

    [Fact]
    public void NoTipsShowNothing()
    {
        var tips = Tips();
        tips.textObject!.Value = "kept";

        Host.Step();

        Assert.Equal("kept", tips.textObject.Value);
        Assert.Null(tips.shown);
        Assert.Empty(LogCapture.Errors);
    }
}
