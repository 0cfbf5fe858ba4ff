using Tidewrack.Engine;

namespace Tidewrack.Game.Quests;

/// <summary>Placeholder until quest scripts are built; quests carry the template and its running copy.</summary>
public class CQuestBaseScript : Component
{
}
