using Tidewrack.Engine;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>A game scene's island is a copy of its template; its saves wait with the saving message as any other.</summary>
public sealed class SavingMessageTests : SaveGameTest
{
    [Fact]
    public void A_world_copied_from_its_template_shows_the_saving_message_for_a_second_and_a_half_before_it_writes()
    {
        var copy = GameObject.Instantiate(World.GameObject).GetComponent<CWorld>()!;
        World.GameObject.SetActive(false);
        copy.CreateCells(Size);
        Hub.world = copy;

        copy.SaveGame();
        Host.StepSeconds(1.4f);
        Assert.True(SavingMessage.ActiveSelf);
        Assert.False(File.Exists(WorldFile()));

        Assert.True(StepUntil(() => File.Exists(WorldFile()) && !CWorld.SaveIsPending && !SavingMessage.ActiveSelf, 60));
    }
}
